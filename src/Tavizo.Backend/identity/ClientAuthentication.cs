using Duende.IdentityModel.Client;

namespace Tavizo.Backend.Identity;

/// <summary>
/// How the game authenticates at the provider's token endpoint, by a method the discovery document
/// lists for it (<c>token_endpoint_auth_methods_supported</c>; a document that lists none takes
/// <c>client_secret_basic</c> alone, as OpenID Connect Discovery has it): without a secret, as a public
/// client whose proof is PKCE (<c>none</c>); with one, in the Authorization header where the provider
/// takes it, else in the form. The library sends the request; it takes no choice from the document.
/// </summary>
public static class ClientAuthentication
{
    public const string None = "none", SecretBasic = "client_secret_basic", SecretPost = "client_secret_post";

    /// <summary>The method to use, or null when the provider lists none that the game can use.</summary>
    public static string? Choose(ICollection<string> listed, bool hasSecret)
    {
        ICollection<string> methods = listed.Count > 0 ? listed : [SecretBasic];
        if (!hasSecret) return methods.Contains(None) ? None : null;
        return methods.Contains(SecretBasic) ? SecretBasic : methods.Contains(SecretPost) ? SecretPost : null;
    }

    /// <summary>Why no method fits, for the player's report (the listed names cut to printable ones).</summary>
    public static string Refusal(string issuer, ICollection<string> listed, bool hasSecret)
    {
        string names = listed.Count > 0
            ? string.Join(", ", listed.Take(8).Select(m => new string(m.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-').Take(40).ToArray())))
            : SecretBasic + " (no list: the standard's default)";
        return hasSecret
            ? $"{issuer} takes neither {SecretBasic} nor {SecretPost} at its token endpoint (it lists {names})"
            : $"{issuer} takes no client without a secret at its token endpoint (it lists {names}): set SignInClientSecret";
    }

    /// <summary>How the library is to send the client's credentials for <paramref name="method"/>; the
    /// client id that the back channel carries beside the Basic header, where one is sent (a public
    /// client is known by the id alone, and providers take it beside the header).</summary>
    public static (ClientCredentialStyle Style, Parameters BackChannel) For(string method, string clientId) => method switch
    {
        SecretBasic => (ClientCredentialStyle.AuthorizationHeader, new Parameters { { "client_id", clientId } }),
        _ => (ClientCredentialStyle.PostBody, new Parameters()),
    };
}
