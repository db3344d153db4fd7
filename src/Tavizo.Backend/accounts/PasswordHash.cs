namespace Tavizo.Backend.Accounts;

/// <summary>A stored password: the derived key with everything needed to derive it again.</summary>
public sealed record PasswordHash(string Algorithm, int Iterations, string Salt, string Hash)
{
    /// <summary>No secret, not even the salt, in a printed record.</summary>
    public override string ToString() => $"{Algorithm} with {Iterations} iterations";
}
