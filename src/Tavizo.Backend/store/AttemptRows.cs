using System.Data.Common;
using System.Globalization;

namespace Tavizo.Backend.Store;

/// <summary>
/// Attempts counted per key (an address, an account) and fixed window, in the store, so that every
/// server over one database counts the same attempts: one statement adds one and gives the count,
/// which the database makes atomic however many servers ask at once.
/// </summary>
internal static class AttemptRows
{
    /// <summary>Counts one attempt of <paramref name="key"/> in the window that starts at
    /// <paramref name="windowStart"/>; gives the window's count with it.</summary>
    public static async Task<long> TakeAsync(DbConnection c, string key, long windowStart) =>
        Convert.ToInt64(await Sql.ScalarAsync(c, null,
            "INSERT INTO attempts (attempt_key, window_start, count) VALUES (@k, @w, 1) " +
            "ON CONFLICT (attempt_key, window_start) DO UPDATE SET count = attempts.count + 1 RETURNING count",
            ("@k", key), ("@w", windowStart)).ConfigureAwait(false), CultureInfo.InvariantCulture);

    /// <summary>How long after its start a window is certainly over: no window is longer.</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromHours(1);

    /// <summary>Drops the windows that are over at <paramref name="now"/>.</summary>
    public static int DeleteOver(DbConnection c, long now) =>
        Sql.Execute(c, null, "DELETE FROM attempts WHERE window_start < @b", ("@b", now - (long)Longest.TotalMilliseconds));
}
