using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;
using System.Text;
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.App;

/// <summary>
/// The game state as JSON, for play-tests and scripts: the frame, the scene, the game time, the shared
/// state of each class that holds it, the player data (never the password nor the installation's push
/// token, which are secrets of the player and of the installation), the pressable buttons and
/// the named texts on show, and the typed texts of the text inputs on show (never a password field's).
/// </summary>
public static class StateDump
{
    private static readonly string[] SharedStateClasses =
    {
        "Tavizo.Game.DataHolder", "Tavizo.Game.LevelControl", "Tavizo.Game.HeroControl", "Tavizo.Game.InGameMenu",
        "Tavizo.Map.Thunder", "Tavizo.MonkeyActors.MonkeyMover", "Tavizo.MonkeyActors.Monkeys", "Tavizo.Services.VornADs",
    };

    public static void Write(Engine engine, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson(engine), new UTF8Encoding(false));
    }

    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", engine.Frame);
            w.WriteNumber("scene", engine.SceneIndex);
            w.WriteNumber("time", Math.Round(engine.Time, 4));
            foreach (var name in SharedStateClasses)
            {
                var type = LoadedType(name);
                if (type == null) continue;
                w.WritePropertyName(type.Name);
                w.WriteStartObject();
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(null), 0);
                }
                // The live instance's own plain fields, where the scene has one (the clock's seconds, say).
                var live = FindLive(engine, type);
                if (live != null)
                    foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                        if (IsPlain(f.FieldType))
                        {
                            w.WritePropertyName(f.Name);
                            WriteValue(w, f.GetValue(live), 0);
                        }
                w.WriteEndObject();
            }

            w.WritePropertyName("player");
            w.WriteStartObject();
            var container = FindLive(engine, LoadedType("Tavizo.Frontend.VornContainer"));
            if (container != null)
                // The player data's own fields, not the engine's: a picture by its name.
                foreach (var f in container.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    bool picture = f.FieldType == typeof(Sprite);
                    if (IsSecret(f.Name) || !(IsPlain(f.FieldType) || picture)) continue;
                    w.WritePropertyName(f.Name.TrimStart('_'));
                    if (picture) WriteValue(w, (f.GetValue(container) as Sprite)?.Name, 0);
                    else WriteValue(w, f.GetValue(container), 0);
                }
            w.WriteEndObject();

            w.WritePropertyName("buttons");
            w.WriteStartArray();
            foreach (var b in DrawList.ButtonNames(engine)) w.WriteStringValue(b);
            w.WriteEndArray();

            w.WritePropertyName("texts");
            w.WriteStartObject();
            var seen = new HashSet<string>();
            foreach (var text in engine.FindAll<ScreenText>())
                if (text.Enabled && text.Object.ActiveInHierarchy && seen.Add(text.Object.Name))
                    w.WriteString(text.Object.Name, text.Value);
            w.WriteEndObject();

            w.WritePropertyName("inputs");
            w.WriteStartObject();
            var named = new HashSet<string>();
            foreach (var input in engine.FindAll<TextInput>())
                // What a password field holds stays out of the dump.
                if (!input.Masked && input.Object.ActiveInHierarchy && named.Add(input.Object.Name))
                    w.WriteString(input.Object.Name, input.Text);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>A class of the rules or, where the game is loaded beside them, of the game (its services and
    /// player data); a run of the rules alone has only the rules' own.</summary>
    private static Type? LoadedType(string name)
    {
        foreach (var assembly in AssemblyLoadContext.GetLoadContext(typeof(StateDump).Assembly)?.Assemblies ?? [typeof(StateDump).Assembly])
            if (assembly.GetType(name) is { } type) return type;
        return null;
    }

    private static Behaviour? FindLive(Engine engine, Type? type)
    {
        if (type == null || !typeof(Behaviour).IsAssignableFrom(type)) return null;
        foreach (var c in engine.FindAll<Behaviour>())
            if (c.GetType() == type && c.Object.ActiveInHierarchy) return c;
        return null;
    }

    /// <summary>The player data's password and push token are left out, as a whole: not even their length shows.</summary>
    private static bool IsSecret(string field) =>
        field.Contains("pass", StringComparison.OrdinalIgnoreCase) || field.Contains("token", StringComparison.OrdinalIgnoreCase);

    private static bool IsPlain(Type t) =>
        t.IsPrimitive || t == typeof(string) || t.IsEnum || (t.IsArray && t.GetElementType()!.IsPrimitive);

    private static void WriteValue(Utf8JsonWriter w, object? value, int depth)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case float f: w.WriteNumberValue(float.IsFinite(f) ? Math.Round(f, 4) : 0); break;
            case double d: w.WriteNumberValue(double.IsFinite(d) ? Math.Round(d, 4) : 0); break;
            case byte or sbyte or short or ushort or int or uint or long: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case IEnumerable list when depth < 2:
                w.WriteStartArray();
                foreach (var item in list) WriteValue(w, item, depth + 1);
                w.WriteEndArray();
                break;
            case Component c: w.WriteStringValue(c.Object.Name); break;
            default:
                var type = value.GetType();
                var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
                if (depth < 2 && fields.Length > 0 && fields.All(f => IsPlain(f.FieldType)))
                {
                    w.WriteStartObject();
                    foreach (var f in fields)
                    {
                        w.WritePropertyName(f.Name);
                        WriteValue(w, f.GetValue(value), depth + 1);
                    }
                    w.WriteEndObject();
                }
                else w.WriteStringValue(type.Name);
                break;
        }
    }
}
