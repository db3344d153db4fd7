namespace Tavizo.Backend.Identity;

/// <summary>The token endpoint's refusal, with its error code cut to what may be printed.</summary>
public sealed class TokenEndpointRefused(int status, string error) : Exception($"the token endpoint answered {status} ({error})")
{
    public string Error { get; } = error;
}
