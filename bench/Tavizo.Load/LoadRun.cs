using System.Diagnostics;
using System.Globalization;
using Tavizo.Leaderboard;
using Tavizo.Platform;

namespace Tavizo.Load;

/// <summary>
/// One bounded load run: every player's account is made first (not measured), then each player signs
/// in, writes its backup and puts a survival score on the board, the requests of all players started
/// at a fixed rate and in a steady mix, each player's three in order, a second or so apart. The run
/// ends when every request has answered or at the time limit, whichever comes first; then the store is
/// read back through a fresh installation: every backup as written, the board its 50 best.
/// </summary>
public sealed class LoadRun(LoadOptions options, ILoadBackend backend, TextWriter progress)
{
    public const string Board = "Survival";
    public const int BoardSize = 50;
    /// <summary>The highest score a server takes: the seconds of a whole day of survival, over ten.</summary>
    private const int MaxScore = 24 * 60 * 60 / 10;
    private const string Password = "load-run-password";

    private sealed class Player(int index, PlayerClients clients, int score)
    {
        public readonly int Index = index;
        public readonly PlayerClients Clients = clients;
        public readonly int Score = score;
        public string Email => $"player{Index}@load.example.org";
        public string Id = "";

        /// <summary>The backup this player writes, key by key, as the game's backup upload does.</summary>
        public IReadOnlyList<(string Key, string Value)> Backup => new[]
        {
            ("PlayerScore", (Score * 3).ToString(CultureInfo.InvariantCulture)),
            ("MusicMute", Index % 2 == 0 ? "True" : "False"),
            ("PlayerStars", string.Join(",", Enumerable.Range(0, 26).Select(l => ((Index + l) % 4).ToString(CultureInfo.InvariantCulture)))),
            ("PlayerLevel", (1 + Index % 27).ToString(CultureInfo.InvariantCulture)),
            ("TimePower", (Index % 256).ToString(CultureInfo.InvariantCulture)),
            ("SpeedPower", ((Index * 7) % 256).ToString(CultureInfo.InvariantCulture)),
            ("HeroPower", ((Index * 13) % 256).ToString(CultureInfo.InvariantCulture)),
            ("OildPower", ((Index * 17) % 256).ToString(CultureInfo.InvariantCulture)),
        };
    }

    public LoadReport Run()
    {
        var players = MakeAccounts();
        var schedule = Schedule(players.Count, gap: Math.Max(1, (int)Math.Ceiling(options.Rate / 3)));
        var report = new LoadReport { Backend = backend.Name, TargetRate = options.Rate, Planned = schedule.Count };
        long start = Stopwatch.GetTimestamp();
        long deadline = start + options.MaxSeconds * Stopwatch.Frequency;

        // Each player's requests at their places in the schedule: request i is due i / rate seconds in.
        var due = players.ToDictionary(p => p, _ => new long[3]);
        for (int i = 0; i < schedule.Count; i++)
            due[players[schedule[i].Player]][(int)schedule[i].Kind] = start + (long)(i / options.Rate * Stopwatch.Frequency);
        var runs = players.Select(p => Play(p, due[p], deadline, report)).ToArray();
        var all = Task.WhenAll(runs);
        while (!all.Wait(TimeSpan.FromSeconds(5)))
            progress.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0:0} s: {1} answered, {2} errors",
                Stopwatch.GetElapsedTime(start).TotalSeconds, report.Answers, report.Errors));
        report.Elapsed = Stopwatch.GetElapsedTime(start);
        report.StoppedByTime = Stopwatch.GetTimestamp() > deadline;
        foreach (var p in players) p.Clients.WaitIdle();
        Check(players, report);
        return report;
    }

    /// <summary>The order of all requests: in each round a sign-in, the backup of the player that
    /// signed in <paramref name="gap"/> rounds before, and the score of the one before that, so
    /// that the three kinds come in a steady mix at the fixed rate.</summary>
    private static List<(int Player, RequestKind Kind)> Schedule(int players, int gap)
    {
        var list = new List<(int, RequestKind)>(players * 3);
        for (int round = 0; round < players + 2 * gap; round++)
            foreach (var kind in Enum.GetValues<RequestKind>())
                if (round - (int)kind * gap is var p && p >= 0 && p < players) list.Add((p, kind));
        return list;
    }

    private List<Player> MakeAccounts()
    {
        var watch = Stopwatch.StartNew();
        // Distinct scores, in no order, so that the board's 50 best are one set whatever the ties rule;
        // all of them within what a server takes (a day of survival, 8,640), however many players.
        int step = Math.Max(1, MaxScore / options.Players);
        var scores = Enumerable.Range(1, options.Players).Select(s => s * step).ToArray();
        new Random(options.Seed).Shuffle(scores);
        var players = new Player[options.Players];
        Parallel.For(0, options.Players, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var p = new Player(i, backend.Join(i), scores[i]);
            var op = p.Clients.Auth.CreateUserWithEmailAndPassword(p.Email, Password);
            while (op.Status == PendingOperation.Waiting) Thread.Sleep(1);
            if (op.Status != PendingOperation.Done) throw new InvalidOperationException($"the account of player {i} could not be made: {op.Error}");
            p.Id = op.Value!.UserId;
            p.Clients.Auth.SignOut();
            players[i] = p;
        });
        progress.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} accounts made in {1:0.0} s (not measured)", players.Length, watch.Elapsed.TotalSeconds));
        return players.ToList();
    }

    private static async Task Play(Player p, long[] due, long deadline, LoadReport report)
    {
        foreach (var kind in Enum.GetValues<RequestKind>())
        {
            long at = due[(int)kind];
            if (at > Stopwatch.GetTimestamp()) await Task.Delay(Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), at));
            if (Stopwatch.GetTimestamp() > deadline)
            {
                report.Failed(kind, "not started before the time limit");
                continue;
            }
            string? error = kind switch
            {
                RequestKind.SignIn => await SignIn(p, deadline),
                RequestKind.Backup => await Backup(p, deadline),
                _ => await Score(p, deadline),
            };
            if (error == null) report.Answered(kind, Stopwatch.GetElapsedTime(at));
            else report.Failed(kind, error);
        }
    }

    /// <summary>Polls the operation as the game's routines do, but every millisecond rather than
    /// every frame; false when the run's time ran out first.</summary>
    private static async Task<bool> Ended(PendingOperation op, long deadline)
    {
        while (op.Status == PendingOperation.Waiting)
        {
            if (Stopwatch.GetTimestamp() > deadline) return false;
            await Task.Delay(1);
        }
        return true;
    }

    private static string? Outcome(PendingOperation op, bool ended) =>
        !ended ? "no answer before the time limit" : op.Status == PendingOperation.Done ? null : op.Error ?? "failed";

    private static async Task<string?> SignIn(Player p, long deadline)
    {
        var op = p.Clients.Auth.SignInWithEmailAndPassword(p.Email, Password);
        return Outcome(op, await Ended(op, deadline)) ?? (op.Value?.UserId == p.Id ? null : "signed in to another account");
    }

    private static async Task<string?> Backup(Player p, long deadline)
    {
        var node = p.Clients.Database.Root.Child("GameUsers").Child(p.Id).Child("GameDataBackup");
        foreach (var (key, value) in p.Backup) node.Child(key).SetValue(value);
        var read = node.GetValue();
        return Outcome(read, await Ended(read, deadline)) ?? BackupProblem(p, read.Value);
    }

    private static string? BackupProblem(Player p, object? read) =>
        read is IReadOnlyDictionary<string, object?> backup && backup.Count == 8 && p.Backup.All(kv => backup.TryGetValue(kv.Key, out var v) && (v as string) == kv.Value)
            ? null : $"the backup of player {p.Index} reads otherwise than it was written";

    /// <summary>The menu's road for a survival score: the entry written, the board read, ranked by
    /// the game's own order and trimmed to its 50 best.</summary>
    private static async Task<string?> Score(Player p, long deadline)
    {
        var board = p.Clients.Database.Root.Child("LeaderBoards").Child(Board);
        var entry = board.Child(p.Id);
        entry.Child("Name").SetValue($"Player {p.Index}");
        entry.Child("AvatarURL").SetValue("");
        entry.Child("Score").SetValue(p.Score.ToString(CultureInfo.InvariantCulture));
        entry.Child("AvatarID").SetValue((p.Index % 18).ToString(CultureInfo.InvariantCulture));
        var read = board.GetValue();
        if (Outcome(read, await Ended(read, deadline)) is { } error) return error;
        var draft = Entries(read.Value);
        if (draft == null) return "the board came back empty";
        // The player's own entry counts with the score it was given, whatever of it has arrived, as
        // the menu's ranking takes it: a field written after a server trimmed it is trimmed again here.
        if (draft.Find(d => d.LeaderID == p.Id) is null && read.Value is IReadOnlyDictionary<string, object?> map && map.ContainsKey(p.Id))
            draft.Add(new LeaderData { LeaderID = p.Id, LeaderScore = p.Score });
        if (draft.Find(d => d.LeaderID == p.Id) is not { } own)
            // Trimmed already, by another player's pass or by a server that keeps the board itself:
            // right only when the board is full of better scores.
            return draft.Count(d => d.LeaderScore > p.Score) >= BoardSize ? null : "the board came back without the player's entry";
        var final = new List<LeaderData>();
        LeaderRanking.Rank(draft, final, BoardSize, own);
        foreach (var trimmed in draft) board.Child(trimmed.LeaderID).SetValue(null);
        return null;
    }

    /// <summary>The board's scored entries; one whose fields are still arriving (no score yet) is
    /// another player's write in flight, and is left out.</summary>
    private static List<LeaderData>? Entries(object? board)
    {
        if (board is not IReadOnlyDictionary<string, object?> entries) return null;
        var list = new List<LeaderData>();
        foreach (var (id, value) in entries)
            if (value is IReadOnlyDictionary<string, object?> e && e.TryGetValue("Score", out var s) && int.TryParse(s as string, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score))
                list.Add(new LeaderData { LeaderID = id, LeaderScore = score });
        return list;
    }

    private void Check(List<Player> players, LoadReport report)
    {
        object? Read(ICloudDatabaseReference at)
        {
            var op = at.GetValue();
            while (op.Status == PendingOperation.Waiting) Thread.Sleep(1);
            if (op.Status != PendingOperation.Done) report.CheckFailures.Add($"the check's read failed: {op.Error}");
            return op.Value;
        }
        // Each backup read by its own player, as a server lets nobody else read it; the board by a
        // fresh installation where there are no such rules, and by a player where there are.
        foreach (var p in players.Where(p => p.Clients.Auth.CurrentUser != null))
            if (BackupProblem(p, Read(p.Clients.Database.Root.Child("GameUsers").Child(p.Id).Child("GameDataBackup"))) is { } problem)
                report.CheckFailures.Add(problem);
        int signedOut = players.Count(p => p.Clients.Auth.CurrentUser == null);
        if (signedOut > 0) report.CheckFailures.Add($"{signedOut} players were not signed in at the end");

        var reader = players.FirstOrDefault(p => p.Clients.Auth.CurrentUser != null)?.Clients ?? backend.Join(players.Count);
        var raw = Read(reader.Database.Root.Child("LeaderBoards").Child(Board));
        var board = Entries(raw);
        if (board == null)
        {
            report.CheckFailures.Add("the board cannot be read");
            return;
        }
        var ranked = new List<LeaderData>();
        LeaderRanking.Rank(board, ranked, int.MaxValue, null);
        var best = players.OrderByDescending(p => p.Score).ThenBy(p => p.Id, StringComparer.Ordinal).Take(BoardSize).ToList();
        int held = raw is IReadOnlyDictionary<string, object?> all ? all.Count : 0;
        if (held != best.Count) report.CheckFailures.Add($"the board holds {held} entries, not {best.Count}");
        for (int i = 0; i < Math.Min(ranked.Count, best.Count); i++)
            if (ranked[i].LeaderID != best[i].Id || ranked[i].LeaderScore != best[i].Score)
                report.CheckFailures.Add($"place {i + 1} is {ranked[i].LeaderScore} of {ranked[i].LeaderID}, not {best[i].Score} of player {best[i].Index}");
    }
}
