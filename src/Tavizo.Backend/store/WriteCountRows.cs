using System.Data.Common;
using System.Globalization;

namespace Tavizo.Backend.Store;

/// <summary>How many tree writes each account made in its current window, one row an account, so
/// that every server over one database counts the same writes.</summary>
internal static class WriteCountRows
{
    /// <summary>Counts one more write of the account in the window that starts at
    /// <paramref name="windowStart"/> (a later window starts again at one); gives the window's count
    /// with it. One statement, so that writes counted at once on several servers all count.</summary>
    public static async Task<long> AddAsync(DbConnection c, string accountId, long windowStart) => Convert.ToInt64(await Sql.ScalarAsync(c, null,
        "INSERT INTO write_counts (account_id, window_start, writes) VALUES (@a, @w, 1) ON CONFLICT (account_id) DO UPDATE SET " +
        // A server whose clock lags behind another's counts into the later window, never back to an earlier one.
        "writes = CASE WHEN write_counts.window_start >= excluded.window_start THEN write_counts.writes + 1 ELSE 1 END, " +
        "window_start = CASE WHEN write_counts.window_start >= excluded.window_start THEN write_counts.window_start ELSE excluded.window_start END " +
        "RETURNING writes",
        ("@a", accountId), ("@w", windowStart)).ConfigureAwait(false), CultureInfo.InvariantCulture);

    public static void Delete(DbConnection c, DbTransaction? t, string accountId) =>
        Sql.Execute(c, t, "DELETE FROM write_counts WHERE account_id = @a", ("@a", accountId));
}
