using System.Globalization;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Services;

namespace Tavizo.Server.Rules;

/// <summary>
/// Keeps each board to its best <see cref="Size"/> entries by the game's own order (the higher score,
/// then the earlier entry, then the player id), after every write to it, so that a board stays trimmed
/// whether or not the client that wrote also trims it, and whatever the client may delete.
/// </summary>
internal sealed class BoardKeeper(IStore store)
{
    public const int Size = 50;

    // A board's write and its trim are one step for every request of this process.
    private readonly object gate = new();

    /// <summary>Writes the leaf and trims the board it lies on.</summary>
    public void Write(string board, string writer, IReadOnlyList<string> keys, string? text)
    {
        lock (gate)
        {
            // Whole again, read included, when a database shared with other server processes asks for it.
            store.Run(c =>
            {
                string boardPath = TreePath.Join(new[] { TreeAccess.Boards, board });
                bool wasListed = Entries(TreeRows.Read(c, boardPath)).Any(e => e.Scored && e.Data.LeaderID == writer);
                TreeRows.Write(c, TreePath.Join(keys), text);
                Trim(c, boardPath, writer, newEntry: !wasListed);
            });
        }
    }

    /// <summary>The board's scored entries in rank order, as the pages and the operator show it.</summary>
    public List<LeaderData> Ranked(string board)
    {
        using var c = store.Open();
        var draft = Entries(TreeRows.Read(c, TreePath.Join(new[] { TreeAccess.Boards, board }))).Where(e => e.Scored).Select(e => e.Data).ToList();
        var final = new List<LeaderData>();
        LeaderRanking.Rank(draft, final, int.MaxValue, null);
        return final;
    }

    /// <summary>
    /// An entry's fields arrive one write at a time, so the writer's own entry without a score yet is
    /// left alone; anyone else's entry without a score ranks below every score, and goes first when the
    /// board is over its size.
    /// </summary>
    private static void Trim(System.Data.Common.DbConnection c, string boardPath, string writer, bool newEntry)
    {
        var entries = Entries(TreeRows.Read(c, boardPath)).Where(e => e.Scored || e.Data.LeaderID != writer).ToList();
        var draft = entries.Select(e => e.Data).ToList();
        foreach (var e in entries.Where(e => !e.Scored)) e.Data.LeaderScore = int.MinValue;
        var final = new List<LeaderData>();
        LeaderRanking.Rank(draft, final, Size, newEntry ? draft.FirstOrDefault(e => e.LeaderID == writer) : null);
        foreach (var trimmed in draft) TreeRows.Write(c, boardPath + "/" + trimmed.LeaderID, null);
    }

    private sealed record Entry(LeaderData Data, bool Scored);

    private static List<Entry> Entries(List<(string Relative, string Value)> rows)
    {
        var byId = new Dictionary<string, LeaderData>(StringComparer.Ordinal);
        var scored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (relative, value) in rows)
        {
            var keys = relative.Split('/');
            if (keys.Length != 2) continue;
            if (!byId.TryGetValue(keys[0], out var entry)) byId[keys[0]] = entry = new LeaderData { LeaderID = keys[0] };
            switch (keys[1])
            {
                case "Score" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    entry.LeaderScore = s;
                    scored.Add(keys[0]);
                    break;
                case "Name": entry.leaderName = value; break;
                case "AvatarURL": entry.avURL = value; break;
                case "AvatarID" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a): entry.avID = a; break;
            }
        }
        return byId.Values.Select(e => new Entry(e, scored.Contains(e.LeaderID))).ToList();
    }
}
