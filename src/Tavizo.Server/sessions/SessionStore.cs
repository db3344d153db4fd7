using System.Security.Cryptography;
using System.Text;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Sessions;

/// <summary>
/// Sign-in sessions in the store, so that they outlive the server process and serve every server of
/// one database: each holds the hash of its current refresh token, which a refresh spends and replaces.
/// </summary>
internal sealed class SessionStore(IStore store, AccessTokens tokens, TimeSpan refreshLifetime, Func<DateTime> utcNow)
{
    public TokenPair Open(AccountRecord account)
    {
        string id = RandomToken(16), refresh = RandomToken(32);
        long now = Millis(utcNow());
        using var c = store.Open();
        // A sign-in now and then sweeps what can no longer serve.
        if (Random.Shared.Next(64) == 0) SessionRows.DeleteExpired(c, now);
        SessionRows.Insert(c, id, account.Id, Hash(refresh), account.SessionGeneration, now, now + (long)refreshLifetime.TotalMilliseconds);
        return Pair(account.Id, id, account.SessionGeneration, refresh);
    }

    /// <summary>A new pair for a refresh token that has not served yet; null for any other.</summary>
    public TokenPair? Refresh(string refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 200) return null;
        string next = RandomToken(32);
        long now = Millis(utcNow());
        using var c = store.Open();
        return SessionRows.Rotate(c, Hash(refreshToken), Hash(next), now, now + (long)refreshLifetime.TotalMilliseconds) is { } s
            ? Pair(s.AccountId, s.Id, s.Generation, next) : null;
    }

    public bool Holds(string sessionId, string accountId, long generation)
    {
        using var c = store.Open();
        return SessionRows.Holds(c, sessionId, accountId, generation, Millis(utcNow()));
    }

    public void Close(string sessionId)
    {
        using var c = store.Open();
        SessionRows.Delete(c, sessionId);
    }

    private TokenPair Pair(string accountId, string sessionId, long generation, string refresh) =>
        new(tokens.Issue(accountId, sessionId, generation), (int)tokens.Lifetime.TotalSeconds, refresh);

    private static string RandomToken(int bytes) => RandomText.Base64Url(bytes);

    /// <summary>Refresh tokens are long random values: one round of SHA-256 keeps a copy of the
    /// store from yielding them.</summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static long Millis(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}
