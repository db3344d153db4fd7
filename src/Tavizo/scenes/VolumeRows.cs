using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Scenes;

/// <summary>
/// The music and sound-effect volumes as two rows of a panel: a sign, a minus, ten steps, a plus. They
/// read no words, so one layout serves every language. A change is heard at once and saved.
/// </summary>
public static class VolumeRows
{
    public const int Steps = 10;
    public const float Width = 500, RowHeight = 110;

    /// <summary>Both rows, centred at <paramref name="y"/> of the parent (the music row on top).</summary>
    public static void Build(Engine engine, SceneObject parent, float y)
    {
        Row(engine, parent, "MusicVolume", "\u266A", y + RowHeight / 2 + 10, p => p.MusicVolume, (p, v) => p.MusicVolume = v);
        Row(engine, parent, "EffectsVolume", null, y - RowHeight / 2 - 10, p => p.EffectsVolume, (p, v) => p.EffectsVolume = v);
    }

    private static void Row(Engine engine, SceneObject parent, string name, string? sign, float y,
        Func<Tavizo.Preferences.Preferences, float> get, Action<Tavizo.Preferences.Preferences, float> set)
    {
        var row = Ui.Centered(engine, name, parent, 0, y, Width, RowHeight);
        var face = Ui.Centered(engine, name + " sign", row, -Width / 2 + 45, 0, 90, 90);
        face.Add<ScreenImage>().Sprite = MenuArt.RoundFace(90, Rgba.Hex("#2f8fd8"));
        if (sign != null) Ui.Text(engine, name + " sign text", face, sign, 0, 2, 80, 80, 60, Rgba.White);
        else Ui.Image(engine, name + " sign icon", face, MenuArt.SpeakerIcon(true, 64), 0, 0, 64, 64);

        var bars = new ScreenImage[Steps];
        const float barsLeft = -40, step = 20;
        for (int i = 0; i < Steps; i++)
            bars[i] = Ui.Image(engine, $"{name} step {i + 1}", row, null, barsLeft + i * step, 0, 16, 30 + 4 * i);
        void Show()
        {
            int level = (int)MathF.Round(get(PreferencesFile.Current.Values) * Steps);
            for (int i = 0; i < Steps; i++) bars[i].Color = i < level ? Rgba.Hex("#f29a1f") : Rgba.Hex("#d9c7a3");
        }
        void Change(int by)
        {
            var file = PreferencesFile.Current;
            float now = MathF.Round(get(file.Values) * Steps);
            set(file.Values, Tavizo.Preferences.Preferences.Volume((now + by) / Steps));
            AudioMix.Apply(engine);
            file.Save();
            Show();
        }
        Ui.IconButton(engine, name + "Down", row, new Vector2(0.5f, 0.5f), new Vector2(-108, 0), 84, ButtonColor.Orange, SignArt.Minus(60), () => Change(-1));
        Ui.IconButton(engine, name + "Up", row, new Vector2(0.5f, 0.5f), new Vector2(210, 0), 84, ButtonColor.Green, SignArt.Plus(60), () => Change(+1));
        Show();
    }
}
