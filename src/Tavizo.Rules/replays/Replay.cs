using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Replays;

/// <summary>
/// One game run, as a few kilobytes that play it again exactly: where the frame count, the game clock
/// and the random generator stood when the play scene was built, the game state's settings then, and
/// every input of the run by frame, in the words of a script.
/// </summary>
public sealed class Replay
{
    public const string Format = "tavizo-replay";
    public const int Version = 1;
    /// <summary>The version of the game's rules a run is played by. Raise it with every change that can
    /// play a recorded run differently; a server checks only runs of its own rules.</summary>
    public const string RulesVersion = "1";
    private const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>The most parts a file holds: a survival run goes on after an ad as often as one is
    /// offered; a whole day of runs continued every few minutes stays well inside.</summary>
    public const int MaxParts = 256;

    public required int Level { get; init; }
    public required long StartFrame { get; init; }
    public required double StartTime { get; init; }
    public required ulong RandomState { get; init; }
    /// <summary>The game state's fields (the level's settings, the power stocks) when the run began.</summary>
    public required JsonObject Settings { get; init; }
    /// <summary>Script lines whose frame counts from the run's start (1 is its first frame).</summary>
    public required List<string> Input { get; init; }
    public long Frames { get; set; }
    public DateTime Recorded { get; init; } = DateTime.UtcNow;
    /// <summary>The run's outcome, for the list of replays: stars of a map level, seconds of survival.</summary>
    public int Stars { get; set; }
    public int SurvivalScore { get; set; }

    /// <summary>The rules the run was played by; a file from before runs carried it says "0".</summary>
    public string Rules { get; init; } = RulesVersion;
    /// <summary>The token of the server's ticket the run started from, if it had one.</summary>
    public string? Ticket { get; init; }

    /// <summary>The earlier parts of the same survival run, first first, when this part continues it after
    /// the rewarded ad: the score at this part's end is made by them all. A part of its own is empty here.</summary>
    public IReadOnlyList<Replay> Before { get; init; } = [];

    /// <summary>All the parts of the run, in the order they were played, this one last.</summary>
    public IReadOnlyList<Replay> Parts => [.. Before, this];

    /// <summary>The board entry a downloaded run was kept for, to show over its play; the player's own
    /// replays have none.</summary>
    public BoardEntry? Entry { get; set; }

    /// <summary>A board entry: the name on the board and its score.</summary>
    public sealed record BoardEntry(string Name, int Score)
    {
        /// <summary>Longer names are cut: the board's own names are far shorter.</summary>
        public const int MaxName = 64;
    }

    public long EndFrame => StartFrame + Frames;

    /// <summary>The game state's fields that a run reads; the music player is an object of the scene, not a setting.</summary>
    private static IEnumerable<FieldInfo> StateFields() =>
        typeof(DataHolder).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType != typeof(AudioSource));

    private static readonly JsonSerializerOptions FieldJson = new() { IncludeFields = true };

    public static JsonObject CaptureSettings()
    {
        var o = new JsonObject();
        foreach (var f in StateFields()) o[f.Name] = JsonSerializer.SerializeToNode(f.GetValue(null), f.FieldType, FieldJson);
        return o;
    }

    /// <summary>Puts the recorded run's starting point into the engine and the game state, just before
    /// its play scene is built.</summary>
    public void Prepare(Engine engine)
    {
        foreach (var f in StateFields())
            if (Settings[f.Name] is { } value) f.SetValue(null, value.Deserialize(f.FieldType, FieldJson));
        DataHolder.replayLevel = false;
        if (engine.Random is SeededRandom random) random.State = RandomState;
        engine.SetClock(StartFrame, StartTime);
    }

    /// <summary>The input as a script on the engine's own frame count.</summary>
    public InputScript Script()
    {
        var text = new System.Text.StringBuilder();
        foreach (var line in Input)
        {
            int space = line.IndexOf(' ');
            long at = long.Parse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture);
            text.Append((StartFrame + at).ToString(CultureInfo.InvariantCulture)).Append(line.AsSpan(space)).Append('\n');
        }
        return InputScript.Parse(text.ToString());
    }

    /// <summary>The input of all the run's parts as one script on the engine's own frame count, for
    /// watching a run continued after the ad from its first part to its last.</summary>
    public InputScript WholeRunScript()
    {
        if (Before.Count == 0) return Script();
        var text = new System.Text.StringBuilder();
        foreach (var part in Parts)
            foreach (var line in part.Input)
            {
                int space = line.IndexOf(' ');
                long at = long.Parse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture);
                text.Append((part.StartFrame + at).ToString(CultureInfo.InvariantCulture)).Append(line.AsSpan(space)).Append('\n');
            }
        return InputScript.Parse(text.ToString());
    }

    public byte[] ToBytes()
    {
        var o = ToJson();
        if (Before.Count > 0) o["before"] = new JsonArray(Before.Select(p => (JsonNode)p.ToJson()).ToArray());
        if (Entry != null) o["entry"] = new JsonObject { ["name"] = Entry.Name, ["score"] = Entry.Score };
        return JsonSerializer.SerializeToUtf8Bytes(o);
    }

    /// <summary>One part's own members.</summary>
    private JsonObject ToJson()
    {
        var o = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["recorded"] = Recorded.ToString("O", CultureInfo.InvariantCulture),
            ["level"] = Level,
            ["frames"] = Frames,
            ["stars"] = Stars,
            ["survivalScore"] = SurvivalScore,
            ["startFrame"] = StartFrame,
            ["startTime"] = StartTime,
            ["random"] = RandomState.ToString("x16", CultureInfo.InvariantCulture),
            ["settings"] = Settings.DeepClone(),
            ["input"] = new JsonArray(Input.Select(l => (JsonNode)JsonValue.Create(l)!).ToArray()),
            ["rules"] = Rules,
        };
        if (Ticket != null) o["ticket"] = Ticket;
        return o;
    }

    /// <summary>Reads a replay file, checking all of it before anything is played.</summary>
    /// <exception cref="ReplayException">The file is missing, damaged or of another version; the message says which.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = Frontend.AtomicFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new ReplayException($"cannot read the replay {path}: {e.Message}");
        }
        return Parse(bytes, $"the replay {path}");
    }

    /// <summary>Reads a replay from its bytes (a file's, or a request's), checking all of it before anything is played.</summary>
    /// <param name="source">What the bytes are, for the message: "the replay FILE".</param>
    /// <exception cref="ReplayException">The bytes are damaged, too many or of another version; the message says which.</exception>
    public static Replay Parse(byte[] bytes, string source = "the replay")
    {
        if (bytes.Length > MaxBytes) throw new ReplayException($"{source} is larger than {MaxBytes} bytes");
        try
        {
            var o = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 })?.AsObject() ?? throw new ReplayException("it is empty");
            if ((string?)o["format"] != Format) throw new ReplayException("it is not a Tavizo replay");
            if ((int?)o["version"] != Version) throw new ReplayException($"it is of version {o["version"]}, and this game plays version {Version}");
            var before = new List<Replay>();
            if (o["before"] is { } earlier)
            {
                if (earlier is not JsonArray parts) throw new ReplayException("its earlier parts are damaged");
                if (parts.Count >= MaxParts) throw new ReplayException($"it holds more than {MaxParts} parts");
                for (int i = 0; i < parts.Count; i++)
                {
                    var part = parts[i] as JsonObject ?? throw new ReplayException($"its part {i + 1} is damaged");
                    if (part["before"] != null) throw new ReplayException($"its part {i + 1} holds parts of its own");
                    try { before.Add(ParsePart(part, [])); }
                    catch (ReplayException e) { throw new ReplayException($"its part {i + 1}: {e.Message}"); }
                }
            }
            var replay = ParsePart(o, before);
            replay.Entry = EntryOf(o["entry"]);
            return replay;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ScriptException or OverflowException)
        {
            throw new ReplayException($"{source} is damaged: {e.Message}");
        }
        catch (ReplayException e) when (!e.Message.StartsWith(source, StringComparison.Ordinal))
        {
            throw new ReplayException($"{source} is damaged: {e.Message}");
        }
    }

    /// <summary>One part's own members, each checked.</summary>
    private static Replay ParsePart(JsonObject o, IReadOnlyList<Replay> before)
    {
        var replay = new Replay
        {
            Level = Need<int>(o, "level"),
            StartFrame = Need<long>(o, "startFrame"),
            StartTime = Need<double>(o, "startTime"),
            RandomState = ulong.TryParse((string?)o["random"], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var r) && r != 0
                ? r : throw new ReplayException("its random state is damaged"),
            Settings = o["settings"] as JsonObject ?? throw new ReplayException("its settings are missing"),
            Input = (o["input"] as JsonArray ?? throw new ReplayException("its input is missing")).Select(n => (string?)n ?? "").ToList(),
            Frames = Need<long>(o, "frames"),
            Stars = (int?)o["stars"] ?? 0,
            SurvivalScore = (int?)o["survivalScore"] ?? 0,
            Rules = (string?)o["rules"] ?? "0",
            Ticket = (string?)o["ticket"],
            Before = before,
            Recorded = DateTime.TryParse((string?)o["recorded"], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when) ? when : default,
        };
        if (replay.Level is < 1 or > LevelNumbers.Survival || replay.StartFrame < 0 || replay.Frames < 0 || !double.IsFinite(replay.StartTime))
            throw new ReplayException("its level or frames are out of range");
        foreach (var f in StateFields())
            if (replay.Settings[f.Name] is { } value) value.Deserialize(f.FieldType, FieldJson);
        foreach (var line in replay.Input)
            if (line.Split(' ', 2) is not [var at, _] || !long.TryParse(at, NumberStyles.None, CultureInfo.InvariantCulture, out long frame)
                || frame < 1 || frame > replay.Frames + 1)
                throw new ReplayException($"its input line '{line}' is damaged");
        replay.Script(); // every line must be one a script can carry out
        return replay;
    }

    /// <summary>The "entry" member of a downloaded run: a name and a score of 0 or more.</summary>
    private static BoardEntry? EntryOf(JsonNode? node)
    {
        if (node == null) return null;
        if (node is not JsonObject entry || entry["name"] is not JsonValue nameValue || !nameValue.TryGetValue(out string? name)
            || entry["score"] is not JsonValue scoreValue || !scoreValue.TryGetValue(out int score) || score < 0)
            throw new ReplayException("its board entry is damaged");
        // Control characters would break the line that shows it.
        name = new string(name.Where(c => !char.IsControl(c)).Take(BoardEntry.MaxName).ToArray()).Trim();
        if (name.Length > 0 && char.IsHighSurrogate(name[^1])) name = name[..^1];
        return new BoardEntry(name, score);
    }

    private static T Need<T>(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue(out T? value) ? value : throw new ReplayException($"its {name} is missing or damaged");
}
