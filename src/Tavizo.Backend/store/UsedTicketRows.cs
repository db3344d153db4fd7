using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>The run ids of the tickets whose runs were accepted, until the tickets expire: a ticket is good for one run.</summary>
internal static class UsedTicketRows
{
    /// <summary>Marks the ticket's run as taken; false when it was taken before.</summary>
    public static bool Use(DbConnection c, DbTransaction t, string runId, long expiresAt) =>
        Sql.Execute(c, t, "INSERT INTO used_run_tickets (run_id, expires_at) VALUES (@r, @e) ON CONFLICT DO NOTHING", ("@r", runId), ("@e", expiresAt)) == 1;

    public static async Task<bool> IsUsedAsync(DbConnection c, string runId) =>
        await Sql.ScalarAsync(c, null, "SELECT 1 FROM used_run_tickets WHERE run_id = @r", ("@r", runId)).ConfigureAwait(false) != null;

    public static int DeleteExpired(DbConnection c, long now) =>
        Sql.Execute(c, null, "DELETE FROM used_run_tickets WHERE expires_at <= @n", ("@n", now));
}
