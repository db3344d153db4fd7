using System.Buffers.Binary;
using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Runs;

/// <summary>
/// The tickets of survival runs: a JWT signed with the store's newest signing key (so every server of
/// a group issues and checks alike) for its own audience, naming the player, the board, a random run
/// id and when it was issued. The run's seed is derived from the token, so whichever server checks the
/// run recomputes it. A ticket is good for one accepted run (its run id is then marked used in the
/// store) within <see cref="Lifetime"/>.
/// </summary>
internal sealed class RunTickets(SigningKeys keys, Func<DateTime> utcNow)
{
    public const string Audience = "tavizo-run";
    /// <summary>The longest survival run the boards take (a whole day of it scores the most), with
    /// time for its pauses and for sending it.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(Rules.TreeAccess.MaxSurvivalScore * 10) + TimeSpan.FromHours(2);
    /// <summary>The longest token taken: the player id and the board name are short.</summary>
    public const int MaxTokenLength = 2048;

    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = false };

    /// <summary>What a valid ticket names.</summary>
    public readonly record struct Ticket(string Player, string Board, string RunId, DateTime Expires, ulong Seed);

    public async Task<(string Token, ulong Seed)> IssueAsync(string player, string board)
    {
        var key = await keys.NewestAsync().ConfigureAwait(false);
        var now = utcNow();
        string token = handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = AccessTokens.Issuer,
            Audience = Audience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + Lifetime,
            Subject = new ClaimsIdentity(new[] { new Claim("sub", player), new Claim("board", board), new Claim("jti", Backend.RandomText.Hex(16)) }),
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
        });
        return (token, SeedOf(token));
    }

    /// <summary>The run's random state: from the token's hash, never 0 (a generator's stuck state).</summary>
    public static ulong SeedOf(string token)
    {
        ulong seed = BinaryPrimitives.ReadUInt64LittleEndian(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
        return seed == 0 ? 1 : seed;
    }

    /// <summary>The ticket the token is, when its signature (by any kept key), audience and lifetime
    /// hold; null for anything else.</summary>
    public async Task<Ticket?> ReadAsync(string? token)
    {
        if (token is not { Length: > 0 and <= MaxTokenLength } || !handler.CanReadToken(token)) return null;
        string? kid;
        try { kid = handler.ReadJsonWebToken(token).Kid; }
        catch (Exception e) when (e is ArgumentException or SecurityTokenException) { return null; }
        // A minute's leeway on its start: the server that issued it may run a little ahead of this one.
        var kept = await keys.ForCheckAsync(kid).ConfigureAwait(false);
        var result = await handler.ValidateTokenAsync(token, AccessTokens.Checking(kept, Audience, utcNow, TimeSpan.FromMinutes(1))).ConfigureAwait(false);
        if (!result.IsValid) return null;
        string Claim(string name) => result.Claims.TryGetValue(name, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        return Claim("sub") is { Length: > 0 } sub && Claim("board") is { Length: > 0 } board && Claim("jti") is { Length: > 0 } jti
            ? new Ticket(sub, board, jti, result.SecurityToken.ValidTo, SeedOf(token)) : null;
    }
}
