using System.Security.Cryptography;
using Microsoft.IdentityModel.Tokens;
using Tavizo.Backend;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Sessions;

/// <summary>
/// The access tokens' signing keys, kept in the store so that every server over one database signs
/// and checks alike. The newest key signs; every kept key checks, so a rotation signs nobody out: a
/// token signed with the previous key holds until it expires. A server reads the keys again every
/// <see cref="ReloadEvery"/>, and at once (at most once a second) when a token names a key it does
/// not know. A key is removed once no token it signed can still hold: when a newer key has been
/// there for a reload, the longest token or run ticket lifetime and a minute for the clocks of the machines.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The semaphore is only waited on asynchronously, so it never makes the wait handle that disposing would free.")]
internal sealed class SigningKeys(IStore store, Func<DateTime> utcNow)
{
    public static readonly TimeSpan ReloadEvery = TimeSpan.FromMinutes(1);
    public static readonly TimeSpan KeptAfterReplaced = ReloadEvery + Max(AccessTokens.MaxLifetime, Runs.RunTickets.Lifetime) + TimeSpan.FromMinutes(1);
    private static readonly TimeSpan UnknownKeyReloadGap = TimeSpan.FromSeconds(1);

    private sealed record Loaded(IReadOnlyList<SymmetricSecurityKey> Keys, DateTime At, long Tick);

    private Loaded? loaded;
    private readonly SemaphoreSlim loading = new(1, 1);

    /// <summary>Makes the store's first key when it has none: the earlier key of the settings or the
    /// data folder when there is one, else a new random one.</summary>
    public static async Task EnsureAsync(IStore store, DateTime now, byte[]? earlier)
    {
        await using var c = await store.OpenAsync().ConfigureAwait(false);
        await SigningKeyRows.InsertFirstAsync(c, NewKid(), Convert.ToBase64String(earlier ?? RandomNumberGenerator.GetBytes(SigningKey.Bytes)), Millis(now)).ConfigureAwait(false);
    }

    /// <summary>Makes a new key that servers sign with from their next reload on, and removes the
    /// keys whose tokens have all expired; gives the new key's id (never the key).</summary>
    public static async Task<string> RotateAsync(IStore store, DateTime now)
    {
        string kid = NewKid();
        await using var c = await store.OpenAsync().ConfigureAwait(false);
        // Newer than every kept key even when a machine's clock lags, so that it is the one that signs.
        long made = Math.Max(Millis(now), (await SigningKeyRows.AllAsync(c).ConfigureAwait(false)).Select(k => k.CreatedAt + 1).DefaultIfEmpty(0).Max());
        await SigningKeyRows.InsertAsync(c, kid, Convert.ToBase64String(RandomNumberGenerator.GetBytes(SigningKey.Bytes)), made).ConfigureAwait(false);
        await SigningKeyRows.DeleteSupersededAsync(c, Millis(now - KeptAfterReplaced)).ConfigureAwait(false);
        return kid;
    }

    /// <summary>The ids of the kept keys and when each was made, newest first.</summary>
    public static async Task<List<(string Kid, DateTime Made)>> ListAsync(IStore store)
    {
        await using var c = await store.OpenAsync().ConfigureAwait(false);
        return (await SigningKeyRows.AllAsync(c).ConfigureAwait(false))
            .Select(k => (k.Kid, DateTimeOffset.FromUnixTimeMilliseconds(k.CreatedAt).UtcDateTime)).ToList();
    }

    /// <summary>The key that signs now.</summary>
    public async Task<SymmetricSecurityKey> NewestAsync() => (await CurrentAsync(null).ConfigureAwait(false)).Keys[0];

    /// <summary>The kept keys, read again first when <paramref name="kid"/> names none of them.</summary>
    public async Task<IReadOnlyList<SymmetricSecurityKey>> ForCheckAsync(string? kid) => (await CurrentAsync(kid).ConfigureAwait(false)).Keys;

    private async Task<Loaded> CurrentAsync(string? wanted)
    {
        var now = utcNow();
        var l = Volatile.Read(ref loaded);
        if (l != null && Fresh(l, now) && (wanted == null || l.Keys.Any(k => k.KeyId == wanted) || Environment.TickCount64 - l.Tick < UnknownKeyReloadGap.TotalMilliseconds))
            return l;
        await loading.WaitAsync().ConfigureAwait(false);
        try
        {
            // Another request may have read them meanwhile.
            l = Volatile.Read(ref loaded);
            if (l != null && Fresh(l, now) && (wanted == null || l.Keys.Any(k => k.KeyId == wanted) || Environment.TickCount64 - l.Tick < UnknownKeyReloadGap.TotalMilliseconds))
                return l;
            await using var c = await store.OpenAsync().ConfigureAwait(false);
            await SigningKeyRows.DeleteSupersededAsync(c, Millis(now - KeptAfterReplaced)).ConfigureAwait(false);
            var rows = await SigningKeyRows.AllAsync(c).ConfigureAwait(false);
            if (rows.Count == 0) throw new InvalidOperationException("the store holds no token-signing key");
            var fresh = new Loaded(rows.Select(r => new SymmetricSecurityKey(Convert.FromBase64String(r.Secret)) { KeyId = r.Kid }).ToList(), now, Environment.TickCount64);
            Volatile.Write(ref loaded, fresh);
            return fresh;
        }
        finally { loading.Release(); }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private static bool Fresh(Loaded l, DateTime now) => now >= l.At && now - l.At < ReloadEvery;

    private static string NewKid() => RandomText.Hex(8);

    private static long Millis(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
}
