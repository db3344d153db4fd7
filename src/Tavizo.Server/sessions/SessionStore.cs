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
    public async Task<TokenPair> OpenAsync(AccountRecord account)
    {
        string id = RandomToken(16), refresh = RandomToken(32);
        long now = Millis(utcNow());
        await using (var c = await store.OpenAsync().ConfigureAwait(false))
            await SessionRows.InsertAsync(c, id, account.Id, Hash(refresh), account.SessionGeneration, now, now + (long)refreshLifetime.TotalMilliseconds).ConfigureAwait(false);
        return await PairAsync(account.Id, id, account.SessionGeneration, refresh).ConfigureAwait(false);
    }

    /// <summary>A new pair for a refresh token that has not served yet; null for any other.</summary>
    public async Task<TokenPair?> RefreshAsync(string refreshToken)
    {
        if (string.IsNullOrEmpty(refreshToken) || refreshToken.Length > 200) return null;
        string next = RandomToken(32);
        long now = Millis(utcNow());
        (string Id, string AccountId, long Generation)? s;
        await using (var c = await store.OpenAsync().ConfigureAwait(false))
            s = await SessionRows.RotateAsync(c, Hash(refreshToken), Hash(next), now, now + (long)refreshLifetime.TotalMilliseconds).ConfigureAwait(false);
        return s is { } session ? await PairAsync(session.AccountId, session.Id, session.Generation, next).ConfigureAwait(false) : null;
    }

    public async Task<bool> HoldsAsync(string sessionId, string accountId, long generation)
    {
        await using var c = await store.OpenAsync().ConfigureAwait(false);
        return await SessionRows.HoldsAsync(c, sessionId, accountId, generation, Millis(utcNow())).ConfigureAwait(false);
    }

    public async Task CloseAsync(string sessionId)
    {
        await using var c = await store.OpenAsync().ConfigureAwait(false);
        await SessionRows.DeleteAsync(c, sessionId).ConfigureAwait(false);
    }

    private async Task<TokenPair> PairAsync(string accountId, string sessionId, long generation, string refresh) =>
        new(await tokens.IssueAsync(accountId, sessionId, generation).ConfigureAwait(false), (int)tokens.Lifetime.TotalSeconds, refresh);

    private static string RandomToken(int bytes) => RandomText.Base64Url(bytes);

    /// <summary>Refresh tokens are long random values: one round of SHA-256 keeps a copy of the
    /// store from yielding them.</summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static long Millis(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}
