using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>The boards the operator opened, beside those the game itself names.</summary>
internal static class BoardRows
{
    public static async Task<bool> ExistsAsync(DbConnection c, string name) =>
        await Sql.ScalarAsync(c, null, "SELECT 1 FROM boards WHERE name = @n", ("@n", name)).ConfigureAwait(false) != null;

    /// <summary>Opens the board; false when it was open already.</summary>
    public static bool Add(DbConnection c, string name, long createdAt) =>
        Sql.Execute(c, null, "INSERT INTO boards (name, created_at) VALUES (@n, @t) ON CONFLICT DO NOTHING", ("@n", name), ("@t", createdAt)) == 1;

    /// <summary>Closes the board; false when it was not open.</summary>
    public static bool Remove(DbConnection c, string name) =>
        Sql.Execute(c, null, "DELETE FROM boards WHERE name = @n", ("@n", name)) == 1;

    public static List<string> All(DbConnection c)
    {
        var list = new List<string>();
        using var command = Sql.Command(c, null, "SELECT name FROM boards ORDER BY name");
        using var r = command.ExecuteReader();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }
}
