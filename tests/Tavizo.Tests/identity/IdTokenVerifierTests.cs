/*
 * Checks which ID tokens OpenIdTokenVerifier accepts, and that it answers a bad one with null and
 * one report rather than an exception. TestOpenIdIssuer mints the tokens and serves the keys;
 * Forged bends one property of a good token at a time, so a refusal can be put down to that
 * property. The remaining tests cover the clock tolerance, the keeping of the issuer's keys and an
 * issuer that is gone. xUnit makes a new instance for each case, so issuer, verifier and reports
 * start fresh.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tavizo.Backend.Identity;

namespace Tavizo.Tests.Identity;

public class IdTokenVerifierTests : IDisposable
{
    private const string Nonce = "the-nonce-of-this-sign-in";
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly TestOpenIdIssuer issuer = new();
    private readonly List<string> reports = new();
    private readonly OpenIdTokenVerifier verifier;

    public IdTokenVerifierTests()
    {
        // The verifier returns null without a reason; the reason arrives through Reported and is
        // collected here.
        verifier = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId) { Reported = reports.Add };
    }

    public void Dispose() => issuer.Dispose();

    /// <summary>
    /// Joins header and payload and leaves the signature after the last dot empty.
    /// </summary>
    private static string Unsigned(string header, string payload) =>
        $"{Base64UrlEncoder.Encode(header)}.{Base64UrlEncoder.Encode(payload)}.";

    /// <summary>Each way a token may be made that must not sign anybody in.</summary>
    private string Forged(string how)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Every claim in it is good, so for the two cases that use it the refusal must come from
        // the signature or the algorithm.
        string payload = $$"""{"iss":"{{issuer.Issuer}}","aud":"{{TestOpenIdIssuer.ClientId}}","sub":"{{TestOpenIdIssuer.Subject}}","nonce":"{{Nonce}}","iat":{{now}},"exp":{{now + 600}}}""";
        switch (how)
        {
            case "signed by another key":
                // The foreign key carries the issuer's own key id. The verifier therefore finds
                // the real key by that id, and the signature itself has to fail, not the search
                // for a key.
                return issuer.MintIdToken(Nonce, t => t.SigningCredentials =
                    new SigningCredentials(new RsaSecurityKey(RSA.Create(2048)) { KeyId = issuer.KeyId }, SecurityAlgorithms.RsaSha256));
            case "another issuer": return issuer.MintIdToken(Nonce, t => t.Issuer = "https://issuer.example.org");
            case "another audience": return issuer.MintIdToken(Nonce, t => t.Audience = "another-game");
            case "expired":
                return issuer.MintIdToken(Nonce, t =>
                {
                    // The start moves back along with the end, since a token must not end before
                    // it starts. Ten minutes past the end is beyond the tolerated clock skew.
                    t.IssuedAt = t.NotBefore = DateTime.UtcNow.AddHours(-2);
                    t.Expires = DateTime.UtcNow.AddMinutes(-10);
                });
            // Properly signed, but for another sign-in: the nonce is what ties a token to the
            // attempt that asked for it.
            case "another nonce": return issuer.MintIdToken("a-nonce-of-another-sign-in");
            // The audience is still right here; azp names a different party as the one the token
            // was issued to.
            case "issued to another party": return issuer.MintIdToken(Nonce, t => t.Claims["azp"] = "another-game");
            case "no subject": return issuer.MintIdToken(Nonce, t => t.Claims.Remove("sub"));
            case "alg none": return Unsigned("""{"alg":"none","typ":"JWT"}""", payload);
            case "HS256 keyed with the public key":
                // The classic confusion: the published RSA key's bytes used as an HMAC secret.
                byte[] publicKey = ((RsaSecurityKey)issuer.Signer.Key).Rsa.ExportSubjectPublicKeyInfo();
                return new JsonWebTokenHandler().CreateToken(payload,
                    new SigningCredentials(new SymmetricSecurityKey(publicKey) { KeyId = issuer.KeyId }, SecurityAlgorithms.HmacSha256));
            case "not a token": return "not.a.token";
            // A misspelled case name fails its test instead of passing with some other token.
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("signed by another key", "InvalidSignature")]
    [InlineData("another issuer", "InvalidIssuer")]
    [InlineData("another audience", "InvalidAudience")]
    [InlineData("expired", "Expired")]
    [InlineData("another nonce", "another nonce")]
    [InlineData("issued to another party", "another party")]
    [InlineData("no subject", "no subject")]
    [InlineData("alg none", "InvalidSignature")]
    [InlineData("HS256 keyed with the public key", "InvalidSignature")]
    [InlineData("not a token", "could not be read")]
    public async Task A_token_that_fails_a_check_is_refused(string how, string reason)
    {
        string token = Forged(how);
        Assert.Null(await verifier.VerifyAsync(token, Nonce, default));
        // Exactly one report per refusal, and it names the check that failed, so a token cannot
        // pass this test by being refused for another reason.
        Assert.Contains(reason, Assert.Single(reports));
        // Reports may end up in a log, so they must not contain the token.
        Assert.DoesNotContain(reports, r => r.Contains(token));
    }

    [Fact]
    public async Task A_token_within_the_clock_skew_is_taken_and_an_unverified_email_is_dropped()
    {
        string token = issuer.MintIdToken(Nonce, t =>
        {
            t.IssuedAt = t.NotBefore = DateTime.UtcNow.AddMinutes(-20);
            // Thirty seconds past the end is still accepted, while the ten minutes of the expired
            // case are not.
            t.Expires = DateTime.UtcNow.AddSeconds(-30);
            t.Claims["email_verified"] = false;
        });

        var who = await verifier.VerifyAsync(token, Nonce, default);

        Assert.NotNull(who);
        // An unverified address comes back as an empty string and does not cause a refusal.
        Assert.Equal((TestOpenIdIssuer.Subject, ""), (who.Subject, who.Email));
    }

    [Fact]
    public async Task The_keys_are_kept_and_asked_for_again_when_a_token_names_an_unknown_key()
    {
        Assert.NotNull(await verifier.VerifyAsync(issuer.MintIdToken(Nonce), Nonce, default));
        Assert.NotNull(await verifier.VerifyAsync(issuer.MintIdToken(Nonce), Nonce, default));
        // Two tokens, one request: the second is checked with the keys already held.
        Assert.Equal(1, issuer.KeySetRequests);

        // The next token names a key that the verifier does not hold, which must lead to one more
        // request and not to a refusal.
        issuer.RotateKey();

        Assert.NotNull(await verifier.VerifyAsync(issuer.MintIdToken(Nonce), Nonce, default));
        Assert.Equal(2, issuer.KeySetRequests);
    }

    [Fact]
    public async Task An_issuer_that_cannot_be_reached_refuses_without_throwing()
    {
        string token = issuer.MintIdToken(Nonce);
        // The token is minted before the issuer goes away. The test's own Dispose calls this a
        // second time, so the issuer has to allow that.
        issuer.Dispose();
        // A new verifier holds no keys yet and must ask for them; one that had them could still
        // accept the token.
        var cold = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId);

        Assert.Null(await cold.VerifyAsync(token, Nonce, default));
    }
}
