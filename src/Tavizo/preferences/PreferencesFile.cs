using System.Text.Json;
using Tavizo.Frontend;

namespace Tavizo.Preferences;

/// <summary>
/// The preferences file of the data folder, as JSON. Written whole to a temporary file and moved over
/// the old one; a file that cannot be read is set aside as <c>Tavizo.prefs.json.damaged-TIME</c>, like
/// the save files, and the defaults are used. The game only ever has one, <see cref="Current"/>.
/// </summary>
public sealed class PreferencesFile
{
    public const string FileName = "Tavizo.prefs.json";
    private const int MaxBytes = 256 * 1024;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string? path;

    private PreferencesFile(string? path, Preferences values)
    {
        this.path = path;
        Values = values;
    }

    public Preferences Values { get; }

    /// <summary>What went wrong with the file, for the player: null when it was fine or absent.</summary>
    public string? Problem { get; private set; }

    /// <summary>The preferences of the running game; defaults, unsaved, until a data folder is opened.</summary>
    public static PreferencesFile Current { get; private set; } = new(null, new Preferences());

    public static PreferencesFile Open(string dataFolder) => Current = Load(dataFolder);

    public static PreferencesFile Load(string dataFolder)
    {
        string path = Path.Join(dataFolder, FileName);
        if (!File.Exists(path)) return new PreferencesFile(path, new Preferences());
        try
        {
            var values = JsonSerializer.Deserialize<Preferences>(AtomicFile.ReadAll(path, MaxBytes), Json)
                ?? throw new JsonException("the file holds null");
            values.Normalize();
            return new PreferencesFile(path, values);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string? aside = AtomicFile.MoveAside(path, DateTime.UtcNow);
            return new PreferencesFile(path, new Preferences())
            {
                Problem = aside != null
                    ? $"the preferences file could not be read ({e.Message}); it is kept as {Path.GetFileName(aside)} and the defaults are used"
                    : $"the preferences file could not be read ({e.Message}) nor moved aside; the defaults are used",
            };
        }
    }

    /// <summary>Writes the file; false (with <see cref="Problem"/> set) when the disk refused.</summary>
    public bool Save()
    {
        if (path == null) return true;
        try
        {
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(Values, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"the preferences could not be saved: {e.Message}";
            return false;
        }
    }
}
