using Tavizo.Backend.Store;

namespace Tavizo.Server.Rules;

/// <summary>
/// How many tree writes one account may make a minute. The count is kept in the store, one row an
/// account, so that several servers over one database hold the limit of one between them. Apart from
/// the sign-in attempt limits: those count addresses and e-mails before anyone is signed in.
/// </summary>
internal sealed class TreeWriteLimit(IStore store, int perMinute, Func<DateTime> utcNow)
{
    private const long WindowMs = 60_000;

    /// <summary>Counts the write; null when the account may make it, else the seconds until it may write again.</summary>
    public async Task<int?> RefusalAsync(string accountId, CancellationToken cancel)
    {
        long now = new DateTimeOffset(utcNow(), TimeSpan.Zero).ToUnixTimeMilliseconds();
        long window = now - now % WindowMs;
        long count = await store.RunAsync(c => WriteCountRows.AddAsync(c, accountId, window), cancel).ConfigureAwait(false);
        return count <= perMinute ? null : (int)Math.Max(1, (window + WindowMs - now + 999) / 1000);
    }
}
