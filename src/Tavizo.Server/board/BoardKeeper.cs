using System.Data;
using System.Globalization;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Leaderboard;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Board;

/// <summary>
/// Keeps each board to its best <see cref="Size"/> entries by the game's own order (see
/// <see cref="BoardState"/>), the trim in the same transaction as the write, so that a board stays
/// trimmed whether or not the client that wrote also trims it, whatever the client may delete, and
/// whenever a server stops.
/// </summary>
/// <remarks>
/// The writes to one board are made one after another: in the database, each transaction takes the
/// board's lock first (<see cref="SqlDialect.WriteLock"/>; a SQLite file has one writer anyway), so
/// that any number of server processes keep one board alike. In the process, one writer per board
/// takes every write that came while the one before committed and commits them together: a crowd
/// sending to one board waits for a few transactions, not for one transaction each.
/// </remarks>
internal sealed class BoardKeeper(IStore store, BoardWriting writing = BoardWriting.Batched)
{
    public const int Size = 50;

    /// <summary>The most writes one transaction takes, so that it holds the board's lock briefly.</summary>
    private const int MaxBatch = 256;

    private sealed record Write(string Writer, string[] Keys, string? Text, TaskCompletionSource Done, CheckedRun? Run = null);

    // The writes waiting for each board's writer; a board is listed while its writer runs.
    private readonly Dictionary<string, Queue<Write>> waiting = new(StringComparer.Ordinal);

    /// <summary>Writes the leaf of the writer's entry (the access rules let it through) and trims the
    /// board it lies on; done when committed. Fails with <see cref="StoreBusyException"/> when the store
    /// could not take it in time.</summary>
    public Task WriteAsync(string board, string writer, IReadOnlyList<string> keys, string? text) =>
        Enqueue(board, new Write(writer, keys.ToArray(), text, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)));

    /// <summary>Writes the score of a run the server checked as the player's own write of its "Score",
    /// by the same rules, with the run kept and its tag in the entry's "Replay", and the run's ticket
    /// marked as used, all in one transaction. Fails with <see cref="TicketUsedException"/> when the
    /// ticket's run was taken meanwhile (nothing is written then).</summary>
    public Task WriteCheckedAsync(string board, string player, CheckedRun run) =>
        Enqueue(board, new Write(player, new[] { TreeAccess.Boards, board, player, BoardState.Score }, run.Score.ToString(CultureInfo.InvariantCulture),
            new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously), run));

    private Task Enqueue(string board, Write write)
    {
        if (writing == BoardWriting.Serializable)
        {
            Commit(board, new[] { write });
            return Task.CompletedTask;
        }
        bool start;
        lock (waiting)
        {
            start = !waiting.TryGetValue(board, out var queue);
            if (start) waiting[board] = queue = new Queue<Write>();
            queue!.Enqueue(write);
        }
        // A thread of its own, so that the board's writer goes on when requests hold every pool thread.
        if (start) _ = Task.Factory.StartNew(() => Drain(board), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return write.Done.Task;
    }

    /// <summary>Removes the player's entry from the board, and what is kept aside for it.</summary>
    public void Remove(string board, string player) =>
        Commit(board, new[] { new Write(player, new[] { TreeAccess.Boards, board, player }, null, new TaskCompletionSource()) });

    private void Drain(string board)
    {
        while (true)
        {
            var batch = new List<Write>();
            lock (waiting)
            {
                var queue = waiting[board];
                while (batch.Count < (writing == BoardWriting.Batched ? MaxBatch : 1) && queue.TryDequeue(out var next)) batch.Add(next);
                if (batch.Count == 0)
                {
                    waiting.Remove(board);
                    return;
                }
            }
            try
            {
                Commit(board, batch);
                foreach (var w in batch) w.Done.SetResult();
            }
            catch (Exception e) when (batch.Count > 1 && e is not StoreBusyException)
            {
                // Whatever the store refused of one write is not the others' to share: each alone.
                foreach (var w in batch)
                    try
                    {
                        Commit(board, new[] { w });
                        w.Done.SetResult();
                    }
                    catch (Exception alone) { w.Done.SetException(alone); }
            }
            catch (Exception e)
            {
                foreach (var w in batch) w.Done.SetException(e);
            }
        }
    }

    /// <summary>The writes in their order and the trims after them, as one transaction, run again
    /// from the board's reading when the database fails it for a concurrent one.</summary>
    private void Commit(string board, IReadOnlyList<Write> writes) => store.Run(c =>
    {
        var dialect = store.Dialect;
        bool locked = writing != BoardWriting.Serializable && dialect.WriteLock != null;
        // Under the lock no other writer of the board runs meanwhile, and each statement reads what the
        // one before the lock committed (a serializable snapshot would be taken before the lock is had).
        using var t = c.BeginTransaction(locked ? IsolationLevel.ReadCommitted : IsolationLevel.Serializable);
        if (locked) Sql.Execute(c, t, dialect.WriteLock!, ("@key", TreeAccess.Boards + "/" + board));
        var state = BoardState.Load(c, t, board, writes.Select(w => w.Writer).Distinct(StringComparer.Ordinal).ToList());
        foreach (var w in writes)
        {
            state.Apply(w.Keys, w.Text);
            if (w.Run is not { } run) continue;
            // All the parts' tickets are taken together, or none is.
            foreach (var ticket in run.Tickets)
                if (!UsedTicketRows.Use(c, t, ticket.RunId, ticket.ExpiresAt)) throw new TicketUsedException();
            KeptRunRows.Put(c, t, board, w.Writer, run.Tag, run.Score, run.Bytes);
            state.Apply(new[] { TreeAccess.Boards, board, w.Writer, BoardState.Replay }, run.Tag);
        }
        state.Save(c, t);
        t.Commit();
    });

    /// <summary>The board's scored entries in rank order, as the pages and the operator show it.</summary>
    public List<LeaderData> Ranked(string board)
    {
        using var c = store.Open();
        var draft = new Dictionary<string, LeaderData>(StringComparer.Ordinal);
        var scored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (relative, value) in TreeRows.Read(c, TreePath.Join(new[] { TreeAccess.Boards, board })))
        {
            var keys = relative.Split('/');
            if (keys.Length != 2) continue;
            if (!draft.TryGetValue(keys[0], out var entry)) draft[keys[0]] = entry = new LeaderData { LeaderID = keys[0] };
            switch (keys[1])
            {
                case BoardState.Score when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    entry.LeaderScore = s;
                    scored.Add(keys[0]);
                    break;
                case "Name": entry.leaderName = value; break;
                case BoardState.Replay: entry.replayTag = value; break;
                case "AvatarURL": entry.avURL = value; break;
                case "AvatarID" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a): entry.avID = a; break;
            }
        }
        var final = new List<LeaderData>();
        LeaderRanking.Rank(draft.Values.Where(e => scored.Contains(e.LeaderID)).ToList(), final, int.MaxValue, null);
        return final;
    }
}
