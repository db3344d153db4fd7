using System.Security.Claims;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Tavizo.Server.Sessions;

/// <summary>
/// Short-lived access tokens: JWTs signed with HMAC-SHA256 under the store's newest signing key, whose
/// id stands in the header (<c>kid</c>), naming the account, the session and the account's session
/// generation, so that the session's end ends them too.
/// </summary>
internal sealed class AccessTokens
{
    public const string Issuer = "tavizo-server";
    public const string Audience = "tavizo-game";
    /// <summary>The longest lifetime the settings allow; a replaced key is kept at least this long.</summary>
    public static readonly TimeSpan MaxLifetime = TimeSpan.FromMinutes(60);

    private readonly SigningKeys keys;
    private readonly Func<DateTime> utcNow;
    /// <summary>
    /// With the handler's default times off, a token's times come only from Issue, which takes them
    /// from the injected clock.
    /// </summary>
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    public AccessTokens(SigningKeys keys, TimeSpan lifetime, Func<DateTime> utcNow)
    {
        this.keys = keys;
        Lifetime = lifetime;
        this.utcNow = utcNow;
    }

    public TimeSpan Lifetime { get; }

    public async Task<string> IssueAsync(string accountId, string sessionId, long generation)
    {
        var key = await keys.NewestAsync().ConfigureAwait(false);
        var now = utcNow();
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + Lifetime,
            Subject = new ClaimsIdentity(new[] { new Claim("sub", accountId), new Claim("sid", sessionId), new Claim("gen", generation.ToString(System.Globalization.CultureInfo.InvariantCulture)) }),
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
        });
    }

    /// <summary>How the server checks a token it signed: by any kept key, HMAC-SHA256 only, this issuer and
    /// <paramref name="audience"/>, unexpired by the server's clock, and valid from no later than
    /// <paramref name="notBeforeSkew"/> from now.</summary>
    internal static TokenValidationParameters Checking(IEnumerable<SecurityKey> kept, string audience, Func<DateTime> utcNow, TimeSpan notBeforeSkew) => new()
    {
        IssuerSigningKeys = kept,
        ValidIssuer = Issuer,
        ValidAudience = audience,
        ValidAlgorithms = new[] { SecurityAlgorithms.HmacSha256 },
        RequireSignedTokens = true,
        RequireExpirationTime = true,
        ValidateLifetime = true,
        ClockSkew = TimeSpan.Zero,
        LifetimeValidator = (notBefore, expires, _, _) => expires is { } x && x > utcNow() && (notBefore is not { } nb || nb <= utcNow() + notBeforeSkew),
    };

    /// <summary>The token's account, session and generation when its signature (by any kept key),
    /// issuer, audience and lifetime hold; null otherwise.</summary>
    public async Task<(string AccountId, string SessionId, long Generation)?> ReadAsync(string token)
    {
        if (token.Length > 4096 || !handler.CanReadToken(token)) return null;
        string? kid;
        try { kid = handler.ReadJsonWebToken(token).Kid; }
        catch (Exception e) when (e is ArgumentException or SecurityTokenException) { return null; }
        var kept = await keys.ForCheckAsync(kid).ConfigureAwait(false);
        var result = await handler.ValidateTokenAsync(token, Checking(kept, Audience, utcNow, TimeSpan.Zero)).ConfigureAwait(false);
        if (!result.IsValid) return null;
        string Claim(string name) => result.Claims.TryGetValue(name, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        return long.TryParse(Claim("gen"), out long gen) && Claim("sub") is { Length: > 0 } sub && Claim("sid") is { Length: > 0 } sid
            ? (sub, sid, gen) : null;
    }
}
