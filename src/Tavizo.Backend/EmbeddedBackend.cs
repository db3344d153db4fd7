using System.Globalization;
using System.Text;
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>
/// The cloud backend inside the game's own process, kept in the data folder. Its remote configuration
/// is the JSON object of <see cref="RemoteConfigFileName"/>: one property per key. The file is made
/// with values under which the game starts normally, and an owner edits it to change them (a new
/// version number, a promotional campaign).
/// </summary>
public sealed class EmbeddedBackend : IRemoteConfigClient
{
    public const string RemoteConfigFileName = "RemoteConfig.json";

    /// <summary>The largest file taken for a configuration; anything bigger is not ours.</summary>
    private const int MaxFileBytes = 1 << 20;

    /// <summary>The configuration of a fresh installation: this version, no promotional ad.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, object>> FirstStartValues = new KeyValuePair<string, object>[]
    {
        new("aNDGameVer", 0.1),
        new("iOSGameVer", 0.1),
        new("AdCounter", 0),
        new("AdImageName", ""),
        new("AdLinkaND", ""),
        new("AdLinkiOS", ""),
    };

    private readonly RemoteConfigSets sets = new();
    private readonly string configPath;

    public EmbeddedBackend(string dataFolder)
    {
        DataFolder = dataFolder;
        configPath = Path.Join(dataFolder, RemoteConfigFileName);
    }

    public string DataFolder { get; }
    public string RemoteConfigPath => configPath;

    /// <summary>The clock that names a set-aside file and ages the fetched values.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>What went wrong with the store last; null when nothing did.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>Hears each problem with the store as it happens; the desktop prints it, since the
    /// boot's box can only say that the configuration did not arrive.</summary>
    public Action<string>? Reported { get; set; }

    /// <summary>The keys without which the boot cannot go on.</summary>
    private static readonly string[] RequiredKeys = { "aNDGameVer", "iOSGameVer", "AdCounter" };

    private void Problem(string message)
    {
        LastProblem = message;
        Reported?.Invoke(message);
    }

    // ---- remote configuration ----

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => sets.SetDefaults(defaults);

    public PendingOperation Fetch(TimeSpan cacheExpiration)
    {
        if (sets.DoneIfFresh(cacheExpiration, UtcNow()) is { } cached) return cached;
        var op = new PendingOperation();
        // The store is a small local file: read at once, so that a fetch has arrived by the time the
        // boot looks, however fast the frames run (the headless host runs them far faster than real time).
        try
        {
            var values = ReadStore();
            if (RequiredKeys.FirstOrDefault(k => !values.ContainsKey(k)) is { } missing)
                Problem($"{configPath} has no value for {missing}, so the game cannot start; delete the file to have it made afresh.");
            sets.Fetched(values, UtcNow());
            op.Complete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem($"The remote configuration {configPath} could not be read ({e.Message}).");
            op.Fail(LastProblem!);
        }
        return op;
    }

    public PendingOperation ActivateFetched() => sets.Activate();

    public RemoteConfigValue GetValue(string key) => sets.Get(key);

    // ---- the store ----

    /// <summary>The configuration file's values; a missing file is made, a damaged one set aside and made afresh.</summary>
    internal Dictionary<string, string> ReadStore()
    {
        Directory.CreateDirectory(DataFolder);
        if (!File.Exists(configPath))
        {
            WriteFirstStartStore();
            return FirstStartTexts();
        }
        try
        {
            var info = new FileInfo(configPath);
            if (info.Length > MaxFileBytes) throw new InvalidDataException($"is {info.Length} bytes long");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(configPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("does not hold an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            string kept = SetAside();
            Problem($"The remote configuration was damaged ({e.Message}); it was kept as {Path.GetFileName(kept)} and made afresh.");
            WriteFirstStartStore();
            return FirstStartTexts();
        }
    }

    private string SetAside()
    {
        string stamp = UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = configPath + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = configPath + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(configPath, target);
        return target;
    }

    private void WriteFirstStartStore()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in FirstStartValues)
            {
                switch (value)
                {
                    case string s: w.WriteString(key, s); break;
                    case int i: w.WriteNumber(key, i); break;
                    case double d: w.WriteNumber(key, d); break;
                }
            }
            w.WriteEndObject();
        }
        stream.Write(Encoding.UTF8.GetBytes(Environment.NewLine));
        Frontend.AtomicFile.Write(configPath, stream.ToArray());
    }

    private static Dictionary<string, string> FirstStartTexts()
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in FirstStartValues) d[key] = RemoteConfigValue.TextOf(value)!;
        return d;
    }
}
