namespace Tavizo.Backend.Identity;

/// <summary>The ID-token check where no identity provider is configured: every token is refused.</summary>
public sealed class RefusingIdTokenVerifier : IIdTokenVerifier
{
    public Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancel) =>
        Task.FromResult<VerifiedIdentity?>(null);
}
