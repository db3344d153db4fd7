/*
 * Turns the command-line arguments into one options object that GameSession.Create reads to set up
 * a run. Parse walks the list once, and its local helpers take an option's value from the next
 * argument and move the shared index past it. Rules that involve two or more options are checked
 * after the walk, so the order of the arguments doesn't matter to them. Bad input ends parsing
 * with an ArgumentException, while a request for help leaves through an exception type of its own.
 */
using System.Globalization;
using Tavizo.Game;

namespace Tavizo.App;

/// <summary>The command line of the game.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The initialiser works out the default folder on every construction, even when the caller
    /// replaces it at once, as LevelCurve does with its temporary folder.
    /// </summary>
    public string DataDir { get; set; } = DefaultDataDir();
    /// <summary>Whether <c>--data-dir</c> named the data folder (else it is the player's own, which may
    /// have to be moved from where earlier versions kept it).</summary>
    public bool DataDirGiven { get; private set; }
    /// <summary>
    /// Null makes GameSession seed from the clock; 0 is a seed like any other.
    /// </summary>
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public long? Frames { get; set; }
    public string? ScriptFile { get; set; }
    public string? DumpStateFile { get; set; }
    public string? ScreenshotFile { get; set; }
    /// <summary>
    /// When set, GameSession skips the boot scene, loads the save files itself and opens the play
    /// scene; null starts at the boot, or at the menu with StartAtMenu.
    /// </summary>
    public int? Level { get; set; }
    public string? BackendUrl { get; set; }
    public bool Autoplay { get; set; }
    public bool Verbose { get; set; }
    public bool LevelCurve { get; set; }
    /// <summary>A replay file to play back instead of a game.</summary>
    public string? ReplayFile { get; set; }
    /// <summary>The replay read from <see cref="ReplayFile"/>, whose run the session sets up.</summary>
    public Replays.Replay? Replay { get; set; }
    /// <summary>The window's size at start, in pixels; null lets the window fit the screen.</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>
    /// GameSession returns as soon as the sample screen is built, so Level, Replay and Autoplay
    /// have no effect together with this.
    /// </summary>
    public bool TextFields { get; set; }
    /// <summary>Past the boot straight to the menu, with the save files loaded as the boot loads them:
    /// for tests of the menu, which have no need of the boot's pauses. Not on the command line.</summary>
    public bool StartAtMenu { get; init; }

    /// <summary>
    /// Parse doesn't read this text, so an option added to its switch must be described here by
    /// hand.
    /// </summary>
    public const string Usage = """
        Usage: Tavizo.Desktop [options]
          --data-dir DIR      persistent data folder (default: ~/.local/share/Tavizo on Linux, or under
                              $XDG_DATA_HOME; %APPDATA%\Tavizo on Windows; ~/Library/Application Support/Tavizo
                              on macOS)
          --seed N            seed of the random source
          --headless          no window and no audio; fixed frame time 1/60 s (needs --frames or --script)
          --frames N          end after N frames
          --script FILE       scripted input: lines '<frame> press NAME', '<frame> key KEY', '<frame> click X Y',
                              '<frame> type NAME TEXT' (TEXT into the text field NAME, its editing ended)
          --dump-state FILE   at exit, write the game state as JSON
          --screenshot FILE   window mode: save a PNG of the last frame before exit
          --level N           start the play scene at once for map level N (1..26), or 27 for survival
          --backend URL       a backend server instead of the embedded one (https, or http on this
                              machine: http://127.0.0.1:PORT, as src/Tavizo.Server serves)
          --autoplay          a bot plays: it guards the piles, uses powers, and goes on after each run
          --verbose           play-test notes on standard error (the survival weather steps, say)
          --replay FILE       play a recorded run again, in the window or with --headless (the data
                              folder's replays/ keeps the last 20 and the best survival run)
          --level-curve       play every map level with a human-like bot, the perfect bot and idle, over
                              16 seeds, headless, and print the table (with --level N: that level only)
          --window WxH        the window's size at start, in pixels (say 1200x700)
          --text-fields       a sample screen of text fields in every script, to try the editing keys
          --help              this text
        """;

    public static string DefaultDataDir() => UserDataFolder.Default();

    /// <summary>Parses the arguments; a bad argument throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Reads the argument after the current option and advances the loop's own index, so
            // the loop doesn't take the value for an option. Call it once per value.
            string Value()
            {
                // Only a double dash marks a missing value: "--seed --headless" fails here, while
                // "--seed -5" passes and gives -5.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{a} needs a value, not an empty one");
                return args[++i];
            }
            long Number(long min, long max)
            {
                string v = Value();
                // Only digits with an optional leading sign are accepted, whatever the system's
                // language: "1,000", "1.5" and " 7" fail. A number too large for long fails to
                // parse and gets the same message.
                if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
                    throw new ArgumentException($"{a} takes a whole number from {min} to {max}, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Path.GetFullPath(Value()); o.DataDirGiven = true; break;
                // The bounds are those of int, so the cast can't lose digits.
                case "--seed": o.Seed = (int)Number(int.MinValue, int.MaxValue); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = Number(1, long.MaxValue); break;
                case "--script": o.ScriptFile = Value(); break;
                case "--dump-state": o.DumpStateFile = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--level": o.Level = (int)Number(1, LevelNumbers.Survival); break;
                case "--backend":
                    string url = Value();
                    if (!GameSettings.IsBackendAddress(url))
                        throw new ArgumentException($"--backend takes an https address, or http on this machine (http://127.0.0.1:PORT), not '{url}'");
                    o.BackendUrl = url;
                    break;
                case "--autoplay": o.Autoplay = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--level-curve": o.LevelCurve = true; break;
                case "--replay": o.ReplayFile = Value(); break;
                case "--window": o.WindowSize = WindowSizeOf(a, Value()); break;
                case "--text-fields": o.TextFields = true; break;
                // Thrown as soon as it is reached: a bad argument before it is reported instead,
                // and those after it are not looked at.
                case "--help" or "-h": throw new HelpRequested();
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        if (o.Headless && o.WindowSize != null)
            throw new ArgumentException("--window needs the window; leave out --headless");
        if (o.Headless && o.ScreenshotFile != null)
            throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (o.ReplayFile != null && (o.Level != null || o.ScriptFile != null || o.Autoplay || o.LevelCurve))
            throw new ArgumentException("--replay plays a recorded run as it was: leave out --level, --script, --autoplay and --level-curve");
        // A level curve and a replay are exempt, as neither needs a frame count or script here; a
        // curve plays each level to its end by itself.
        if (o.Headless && o.Frames == null && o.ScriptFile == null && !o.LevelCurve && o.ReplayFile == null)
            throw new ArgumentException("--headless needs --frames N (or a --script) to know when to stop");
        return o;
    }

    /// <summary>
    /// Splits at the x, so "1200x700" gives 1200 and 700. "1200x" fails on its empty second part
    /// and "1x2x3" on its three parts; signs and spaces are refused too.
    /// </summary>
    private static (int, int) WindowSizeOf(string option, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide)
            return (w, h);
        throw new ArgumentException($"{option} takes WIDTHxHEIGHT in pixels, each {MinWindowSide} to {MaxWindowSide}, not '{v}'");
    }

    /// <summary>
    /// Both limits are inclusive and apply to width and height alike: 180x8192 is accepted, 179x700
    /// is not.
    /// </summary>
    public const int MinWindowSide = 180, MaxWindowSide = 8192;

    /// <summary>
    /// Derives from Exception rather than ArgumentException, so a handler for bad arguments doesn't
    /// catch it and the caller must handle it separately.
    /// </summary>
    public sealed class HelpRequested : Exception;
}
