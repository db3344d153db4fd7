using Tavizo.App;

namespace Tavizo.Backend.Identity;

/// <summary>The ID-token check of an installation: the configured issuer's, for the configured client.</summary>
public static class IdTokenVerifiers
{
    /// <summary>The verifier of the settings' issuer and client id; with no issuer set, one that
    /// refuses every token (no sign-in can have brought one).</summary>
    /// <param name="http">The HTTP client, made only when an issuer is set.</param>
    public static IIdTokenVerifier ForSettings(GameSettings settings, Func<HttpClient> http, Action<string>? reported = null) =>
        settings.SignInIssuer is { } issuer
            ? new OpenIdTokenVerifier(new OpenIdIssuer(issuer, http()), settings.SignInClientId) { Reported = reported }
            : new RefusingIdTokenVerifier();
}
