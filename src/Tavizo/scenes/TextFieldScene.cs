using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// A sample screen of text fields in the game's scripts, opened with --text-fields: for trying the
/// editing keys and for seeing the fonts and the name shaping in a window. Not one of the game's scenes.
/// </summary>
public static class TextFieldScene
{
    /// <summary>Object name, placeholder and first text of each field, top to bottom.</summary>
    public static readonly (string Name, string Placeholder, string Text)[] Fields =
    [
        ("latinField", "Your name", "Tavizo Player"),
        ("chineseField", "你的名字", "你好，世界"),
        ("japaneseField", "お名前", "こんにちは、タビゾ"),
        ("arabicField", "الاسم", "محمد علي 2024"),
        ("emptyField", "Type here", ""),
        ("passwordField", "Password", "secret"),
    ];

    public static void Build(Engine engine)
    {
        var canvas = Ui.Rect(engine, "FieldCanvas", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        Ui.Image(engine, "Field background", canvas, MenuArt.MenuBackground, 0, 0, 1080, 1920);
        Ui.Image(engine, "Field card", canvas, MenuArt.Card(960, 1500), 0, -40, 960, 1500);
        Ui.Text(engine, "Field title", canvas, "Text fields", 0, 620, 800, 120, 72, Ui.Ink);

        TextInput? first = null;
        for (int i = 0; i < Fields.Length; i++)
        {
            var (name, placeholder, text) = Fields[i];
            var o = Ui.Centered(engine, name, canvas, 0, 420 - i * 190, 820, 120);
            var input = o.Add<TextInput>();
            input.Placeholder = placeholder;
            input.Text = text;
            input.Caret = text.Length;
            input.FontSize = 56;
            input.Color = Ui.Ink;
            input.CharacterLimit = 40;
            input.Masked = name == "passwordField";
            first ??= input;
        }
        var done = Ui.Button(engine, "closeFields", canvas, ButtonColor.Green, 0, -720, 420, 130, "Done", engine.Quit);
        foreach (var input in engine.FindAll<TextInput>()) input.SubmitButton = done.Get<Button>();
        first?.Focus();
    }
}
