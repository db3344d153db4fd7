using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>The web pages' antiforgery keys, as the XML documents that ASP.NET Core's data protection
/// writes, one row each under the name it gives.</summary>
internal static class PageKeyRows
{
    public static List<string> All(DbConnection c)
    {
        var list = new List<string>();
        using var command = Sql.Command(c, null, "SELECT xml FROM page_keys ORDER BY name");
        using var r = command.ExecuteReader();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>Adds the document; one of the same name already there is kept, since a key once
    /// written never changes and a name is its key's own.</summary>
    public static void Add(DbConnection c, string name, string xml) =>
        Sql.Execute(c, null, "INSERT INTO page_keys (name, xml) VALUES (@n, @x) ON CONFLICT DO NOTHING", ("@n", name), ("@x", xml));
}
