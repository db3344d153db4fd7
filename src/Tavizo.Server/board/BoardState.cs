using System.Data.Common;
using System.Globalization;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Leaderboard;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Board;

/// <summary>
/// One board inside a write transaction: its entries as read, the writes applied to them one after
/// another by the game's rules, and the rows that changed written back. An entry is on the board once
/// it has a score, and the board holds the best <see cref="BoardKeeper.Size"/> by the game's order
/// (<see cref="LeaderRanking"/>): the higher score, then the entry already on the board, then the
/// player id. A field that comes while its entry is not on the board (the name before the score, as
/// the game writes them) is kept aside, as are the fields of an entry trimmed off, so that the score
/// that brings the entry onto the board brings the fields acknowledged before it too.
/// </summary>
internal sealed class BoardState
{
    public const string Score = "Score";
    /// <summary>The tag of the checked run kept for the entry: written by the server with the score the
    /// run made, and gone with that score (a new score, the entry off the board).</summary>
    public const string Replay = "Replay";

    private readonly string boardPath;
    private readonly string board;
    // The entries' fields as read, and the rows under the board that are no entry's field.
    private readonly Dictionary<string, Dictionary<string, string>> before = new(StringComparer.Ordinal);
    private readonly List<string> strays = new();
    // The entries on the board, each with a score that reads.
    private readonly Dictionary<string, Dictionary<string, string>> listed = new(StringComparer.Ordinal);
    // What is kept aside for the players the writes concern, and whose of it changed.
    private readonly Dictionary<string, Dictionary<string, string>> aside;
    private readonly HashSet<string> asideChanged = new(StringComparer.Ordinal);

    private BoardState(string board, Dictionary<string, Dictionary<string, string>> aside)
    {
        this.board = board;
        boardPath = TreePath.Join(new[] { TreeAccess.Boards, board });
        this.aside = aside;
    }

    /// <summary>The board and what is kept aside for <paramref name="players"/>, read in the transaction.</summary>
    public static BoardState Load(DbConnection c, DbTransaction t, string board, IReadOnlyCollection<string> players)
    {
        var rows = TreeRows.Read(c, TreePath.Join(new[] { TreeAccess.Boards, board }), t);
        var entries = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        var stray = new List<string>();
        foreach (var (relative, value) in rows)
        {
            var keys = relative.Split('/');
            if (keys.Length != 2) { stray.Add(relative); continue; }
            if (!entries.TryGetValue(keys[0], out var fields)) entries[keys[0]] = fields = new(StringComparer.Ordinal);
            fields[keys[1]] = value;
        }
        // Entries without a score that reads were left on the board by writes from before these rules: aside with them.
        var unscored = entries.Where(e => ScoreOf(e.Value) == null).Select(e => e.Key).ToList();
        var state = new BoardState(board, BoardFieldRows.Read(c, t, board, players.Concat(unscored).Distinct(StringComparer.Ordinal).ToList()));
        state.strays.AddRange(stray);
        foreach (var (id, fields) in entries)
        {
            state.before[id] = fields;
            if (!unscored.Contains(id)) state.listed[id] = new(fields, StringComparer.Ordinal);
        }
        foreach (var id in unscored)
        {
            var kept = state.Aside(id);
            foreach (var (field, value) in entries[id].Where(f => f.Key is not (Score or Replay))) kept[field] = value;
            state.asideChanged.Add(id);
        }
        // A board over its size (left so by a server stopped between a write and its trim, before the
        // two were one transaction) is trimmed at its next write.
        state.Trim(null);
        return state;
    }

    /// <summary>Applies one write that the access rules let through: a field of the writer's entry, or
    /// with null the field or the whole entry removed.</summary>
    public void Apply(IReadOnlyList<string> keys, string? text)
    {
        string id = keys[2];
        if (keys.Count == 3)
        {
            if (text != null) throw new ArgumentException("an entry holds fields, not a text");
            listed.Remove(id);
            ClearAside(id);
            return;
        }
        string field = keys[3];
        if (listed.TryGetValue(id, out var entry))
        {
            // The run kept for the entry made its score, not the one written now.
            if (text != null && field == Score && entry.GetValueOrDefault(Score) != text) entry.Remove(Replay);
            if (text != null) entry[field] = text;
            else if (field == Score) MoveAside(id);
            else entry.Remove(field);
            return;
        }
        // A run's tag is not kept aside: the run goes with the entry.
        if (field == Replay) return;
        if (field != Score)
        {
            if (text != null) Aside(id)[field] = text;
            else if (!Aside(id).Remove(field)) return;
            asideChanged.Add(id);
            return;
        }
        if (text == null) return;
        // The score brings the entry onto the board, with what was kept aside for it; as the newest
        // entry it ranks below every equal score, so it is the one trimmed when it ties for the last place.
        var fields = new Dictionary<string, string>(Aside(id), StringComparer.Ordinal) { [Score] = text };
        ClearAside(id);
        listed[id] = fields;
        Trim(id);
    }

    /// <summary>Writes back the rows that the applied writes changed, as one command of a few statements.</summary>
    public void Save(DbConnection c, DbTransaction t)
    {
        // Every row under the board was read, so removing an entry is removing the rows read of it.
        var removed = strays.Select(r => r.Length == 0 ? boardPath : boardPath + "/" + r).ToList();
        var set = new List<object?[]>();
        foreach (var id in before.Keys.Union(listed.Keys, StringComparer.Ordinal))
        {
            string entryPath = boardPath + "/" + id;
            before.TryGetValue(id, out var was);
            listed.TryGetValue(id, out var now);
            if (was != null) removed.AddRange(was.Keys.Where(f => now == null || !now.ContainsKey(f)).Select(f => entryPath + "/" + f));
            if (now != null)
                set.AddRange(now.Where(f => was == null || !was.TryGetValue(f.Key, out var old) || old != f.Value)
                    .Select(f => new object?[] { entryPath + "/" + f.Key, f.Value }));
        }
        var batch = new SqlBatch();
        batch.AddRows("DELETE FROM tree_leaves WHERE path IN (", ")", removed.Select(p => new object?[] { p }).ToList());
        batch.AddRows("INSERT INTO tree_leaves (path, value) VALUES ", " ON CONFLICT (path) DO UPDATE SET value = excluded.value", set);
        BoardFieldRows.Replace(batch, board, asideChanged.ToDictionary(id => id, Aside, StringComparer.Ordinal));
        // A kept run stands while its entry is on the board naming it; the others go now.
        var unkept = KeptRunRows.Tags(c, t, board)
            .Where(k => !(listed.TryGetValue(k.Key, out var fields) && fields.GetValueOrDefault(Replay) == k.Value)).Select(k => k.Key).ToList();
        KeptRunRows.Delete(batch, board, unkept);
        batch.Execute(c, t);
    }

    private void Trim(string? newEntry)
    {
        if (listed.Count <= BoardKeeper.Size) return;
        var draft = listed.Select(e => new LeaderData { LeaderID = e.Key, LeaderScore = ScoreOf(e.Value)!.Value }).ToList();
        var final = new List<LeaderData>();
        LeaderRanking.Rank(draft, final, BoardKeeper.Size, newEntry == null ? null : draft.First(d => d.LeaderID == newEntry));
        foreach (var trimmed in draft) MoveAside(trimmed.LeaderID);
    }

    private void MoveAside(string id)
    {
        var kept = Aside(id);
        kept.Clear();
        foreach (var (field, value) in listed[id].Where(f => f.Key is not (Score or Replay))) kept[field] = value;
        listed.Remove(id);
        asideChanged.Add(id);
    }

    private void ClearAside(string id)
    {
        Aside(id).Clear();
        asideChanged.Add(id);
    }

    private Dictionary<string, string> Aside(string id)
    {
        if (!aside.TryGetValue(id, out var kept)) aside[id] = kept = new(StringComparer.Ordinal);
        return kept;
    }

    private static int? ScoreOf(Dictionary<string, string> fields) =>
        fields.TryGetValue(Score, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : null;
}
