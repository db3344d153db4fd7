namespace Tavizo.Backend.Identity;

/// <summary>
/// How an interactive sign-in asks the provider for a refresh token, so that later starts sign in
/// without the browser: the <c>offline_access</c> scope where the discovery document lists it (with
/// the consent prompt, which OpenID Connect asks for with it), and Google's own <c>access_type</c>
/// parameter there, whose document lists no such scope. Elsewhere nothing is asked, and a refresh
/// token is kept only if the provider gives one anyway.
/// </summary>
public static class OfflineAccess
{
    public const string Scope = "offline_access";
    public const string GoogleIssuer = "https://accounts.google.com";

    /// <summary>The extra scope (or null) and the extra authorization parameters.</summary>
    public static (string? Scope, IReadOnlyDictionary<string, string> Parameters) For(string issuer, IEnumerable<string> scopesSupported)
    {
        if (scopesSupported.Contains(Scope, StringComparer.Ordinal))
            return (Scope, new Dictionary<string, string> { ["prompt"] = "consent" });
        if (string.Equals(issuer.TrimEnd('/'), GoogleIssuer, StringComparison.Ordinal))
            // Google gives the refresh token only at a consent; a sign-out forgets it, so ask each time.
            return (null, new Dictionary<string, string> { ["access_type"] = "offline", ["prompt"] = "consent" });
        return (null, new Dictionary<string, string>());
    }
}
