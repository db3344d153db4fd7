using System.Globalization;

namespace Tavizo.Platform;

/// <summary>
/// Scripted input: lines "&lt;frame&gt; press NAME", "&lt;frame&gt; key KEY", "&lt;frame&gt; click X Y",
/// "&lt;frame&gt; type NAME TEXT"; blank lines and lines starting with '#' are skipped.
/// Lines are applied at the start of their frame, in file order. A click on a text input focuses it;
/// while one has the keyboard, the editing keys of a "key" line go to it.
/// </summary>
public sealed class InputScript
{
    public sealed record Line(int Number, long Frame, string Verb, string[] Args, string Text);

    private readonly List<Line> lines;
    private int next;

    private InputScript(List<Line> lines) => this.lines = lines;

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Parses a script; a malformed line is an error naming its line number.</summary>
    public static InputScript Parse(string text)
    {
        var list = new List<Line>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < raw.Length; i++)
        {
            var s = raw[i].Trim();
            if (s.Length == 0 || s.StartsWith('#')) continue;
            var parts = s.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw new ScriptException($"script line {i + 1}: expected '<frame> <verb> ...': {s}");
            string verb = parts[1].ToLowerInvariant();
            string rest = parts.Length > 2 ? parts[2] : "";
            string[] args = verb switch
            {
                "press" or "key" when rest.Length > 0 => new[] { rest.Trim() },
                "click" => rest.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                "type" => rest.Split(' ', 2) is { Length: 2 } t ? t : throw new ScriptException($"script line {i + 1}: 'type' needs a name and a text"),
                _ => throw new ScriptException($"script line {i + 1}: unknown or incomplete command '{s}'"),
            };
            if (verb == "click" && (args.Length != 2 || !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                                    || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                throw new ScriptException($"script line {i + 1}: 'click' needs two numbers");
            list.Add(new Line(i + 1, frame, verb, args, s));
        }
        list.Sort((a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Number.CompareTo(b.Number));
        return new InputScript(list);
    }

    /// <summary>Applies every line of the coming frame. Called before the engine steps that frame.</summary>
    public void ApplyBefore(Engine engine, Action<string> key, Action<string, string>? type = null)
    {
        long frame = engine.Frame + 1;
        // While paused no frame passes, so a frame number cannot be waited for: the next line is taken
        // at each paused step, whatever its frame, until one of them resumes the game.
        if (engine.Paused)
        {
            if (next < lines.Count) Apply(engine, lines[next++], key, type);
            return;
        }
        while (next < lines.Count && lines[next].Frame <= frame)
        {
            var line = lines[next++];
            if (line.Frame < frame) continue;
            Apply(engine, line, key, type);
        }
    }

    private static void Apply(Engine engine, Line line, Action<string> key, Action<string, string>? type)
    {
        switch (line.Verb)
        {
            case "press":
                // Resolved at the start of its frame, when earlier lines and frames have had their effect.
                engine.QueueInput(() =>
                {
                    var b = DrawList.ButtonNamed(engine, line.Args[0])
                        ?? throw new ScriptException($"frame {line.Frame}, script line {line.Number}: no visible, active button '{line.Args[0]}' ({line.Text})");
                    b.Press();
                });
                break;
            case "click":
                float x = float.Parse(line.Args[0], CultureInfo.InvariantCulture), y = float.Parse(line.Args[1], CultureInfo.InvariantCulture);
                engine.QueueInput(() => TextInputFocus.ClickAt(engine, x, y));
                break;
            case "key":
                key(line.Args[0]);
                break;
            case "type":
                if (type == null) throw new ScriptException($"frame {line.Frame}, script line {line.Number}: no text input '{line.Args[0]}' ({line.Text})");
                engine.QueueInput(() =>
                {
                    try { type(line.Args[0], line.Args[1]); }
                    catch (ScriptException e) { throw new ScriptException($"frame {line.Frame}, script line {line.Number}: {e.Message} ({line.Text})"); }
                });
                break;
        }
    }

    public bool Finished => next >= lines.Count;

    /// <summary>How many lines have not been carried out yet.</summary>
    public int Remaining => lines.Count - next;
}
