using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;

namespace Tavizo.Server.Runs;

/// <summary>
/// The server's executable as a checker of runs (<see cref="Flag"/>), started by <see cref="RunVerifier"/>:
/// it reads runs from standard input, each as its byte count (4 bytes, little-endian) and the replay,
/// plays each by the game's rules and writes one line of JSON a run to standard output. The rules keep
/// process-wide state, so a process checks one run at a time; whatever goes wrong in one (a crash, a
/// run that never ends) is its own, and the server starts another.
/// </summary>
internal static class CheckWorker
{
    public const string Flag = "--run-check-worker";
    /// <summary>The server's process id, in a checker's environment: a checker outlives no server.</summary>
    public const string ParentVariable = "TAVIZO_CHECKER_PARENT";

    /// <summary>The game state's fields that are the player's own and so come from the run: the power
    /// stocks, each a byte as the game holds it (the play scene caps them at 99), and the sound
    /// settings (no advantage, but a pause's volume rows read them), each volume from 0 to 1. Everything
    /// else a run starts from is a new survival game's.</summary>
    public static readonly IReadOnlyList<string> PlayersOwn =
        [nameof(DataHolder.nTimePower), nameof(DataHolder.nSpeedPower), nameof(DataHolder.nHeroPower), nameof(DataHolder.nOilPower),
            nameof(DataHolder.muteStatus), nameof(DataHolder.musicVolume), nameof(DataHolder.soundVolume)];

    public static int Serve()
    {
        using var input = Console.OpenStandardInput();
        using var output = Console.OpenStandardOutput();
        // Whatever the game prints goes to the log, never into the answers.
        Console.SetOut(Console.Error);
        WatchParent();
        var length = new byte[4];
        while (true)
        {
            if (!ReadExactly(input, length)) return 0;
            int count = BinaryPrimitives.ReadInt32LittleEndian(length);
            if (count is < 0 or > RunRules.MaxReplayBytes) return 2;
            var bytes = new byte[count];
            if (!ReadExactly(input, bytes)) return 0;
            var answer = Check(bytes);
            output.Write(JsonSerializer.SerializeToUtf8Bytes(answer));
            output.WriteByte((byte)'\n');
            output.Flush();
        }
    }

    /// <summary>Plays one run from a new survival game's state with the player's own fields of the run;
    /// a run continued after the ad, part by part, each continued part from the state the one before left.</summary>
    public static JsonObject Check(byte[] bytes)
    {
        try
        {
            var sent = Replay.Parse(bytes, "the replay sent");
            var parts = sent.Parts;
            PlayState.Reset();
            PlayState.ApplyLevel(LevelNumbers.Survival);
            var settings = Replay.CaptureSettings();
            var first = parts[0];
            foreach (var own in PlayersOwn)
                if (first.Settings[own] is { } value) settings[own] = value.DeepClone();
            foreach (var volume in new[] { nameof(DataHolder.musicVolume), nameof(DataHolder.soundVolume) })
                if (settings[volume] is not JsonValue v || !v.TryGetValue(out float level) || level is not (>= 0 and <= 1))
                    return new JsonObject { ["refused"] = $"its {volume} is not from 0 to 1" };
            var start = new Replay
            {
                Level = LevelNumbers.Survival,
                StartFrame = first.StartFrame,
                StartTime = first.StartTime,
                RandomState = first.RandomState,
                Settings = settings,
                Input = first.Input,
                Frames = first.Frames,
                Rules = first.Rules,
                Ticket = first.Ticket,
                Recorded = first.Recorded,
            };
            var played = ReplayCheck.RunParts(start, parts.Skip(1).ToList());
            if (played.Count < parts.Count)
            {
                var cut = played[^1];
                return new JsonObject
                {
                    ["refused"] = cut.Outcome.Continued
                        ? $"its part {played.Count} went on after the ad at its frame {cut.Outcome.Frames}, not at its end ({parts[played.Count - 1].Frames})"
                        : $"its part {played.Count} did not end with the ad's continue, and a part follows it",
                };
            }
            var (outcome, last) = (played[^1].Outcome, played[^1].Played);
            last.SurvivalScore = outcome.SurvivalScore;
            var kept = new Replay
            {
                Level = last.Level,
                StartFrame = last.StartFrame,
                StartTime = last.StartTime,
                RandomState = last.RandomState,
                Settings = last.Settings,
                Input = last.Input,
                Frames = last.Frames,
                Rules = last.Rules,
                Ticket = last.Ticket,
                Recorded = last.Recorded,
                SurvivalScore = outcome.SurvivalScore,
                Before = played.Take(played.Count - 1).Select(p => { p.Played.SurvivalScore = p.Outcome.SurvivalScore; return p.Played; }).ToList(),
            };
            return new JsonObject
            {
                ["frames"] = outcome.Frames,
                ["score"] = outcome.SurvivalScore,
                ["gameOver"] = outcome.GameOver,
                ["replay"] = Convert.ToBase64String(kept.ToBytes()),
            };
        }
        catch (Exception e) when (e is ReplayException or ScriptException)
        {
            return new JsonObject { ["refused"] = e.Message };
        }
    }

    /// <summary>Ends this process once the server is gone, even in the middle of a run (standard
    /// input's end is read only between runs).</summary>
    private static void WatchParent()
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(ParentVariable), out int id)) return;
        System.Diagnostics.Process parent;
        try { parent = System.Diagnostics.Process.GetProcessById(id); }
        catch (ArgumentException) { Environment.Exit(0); return; }
        new Thread(() =>
        {
            parent.WaitForExit();
            Environment.Exit(0);
        }) { IsBackground = true, Name = "parent watch" }.Start();
    }

    private static bool ReadExactly(Stream input, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int n = input.Read(buffer, read, buffer.Length - read);
            if (n == 0) return false;
            read += n;
        }
        return true;
    }
}
