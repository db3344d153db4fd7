using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// A setting of a few steps as one row of a panel: a sign, a minus, the steps as rising bars, a plus.
/// It reads no words, so one layout serves every language. A change goes to <c>set</c> at once (which applies and keeps it).
/// </summary>
public static class StepRow
{
    public const float Width = 500, Height = 110;

    /// <param name="sign">A short text on the sign's disc, or null for the loudspeaker.</param>
    /// <param name="get">The setting's step now, 0..<paramref name="steps"/>.</param>
    /// <param name="set">Takes a new step, applies it and keeps it.</param>
    public static SceneObject Build(Engine engine, SceneObject parent, string name, string? sign, float y, int steps,
        Func<int> get, Action<int> set, int lowest = 0)
    {
        var row = Ui.Centered(engine, name, parent, 0, y, Width, Height);
        var face = Ui.Centered(engine, name + " sign", row, -Width / 2 + 45, 0, 90, 90);
        face.Add<ScreenImage>().Sprite = Art.RoundFace(90, Rgba.Hex("#2f8fd8"));
        if (sign != null) Ui.Text(engine, name + " sign text", face, sign, 0, 2, 80, 80, sign.Length > 1 ? 42 : 60, Rgba.White).FollowsTextSize = false;
        else Ui.Image(engine, name + " sign icon", face, Art.SpeakerIcon(true, 64), 0, 0, 64, 64);

        const float left = -40, span = 180;
        float step = span / steps, barWidth = MathF.Min(16, step * 0.7f);
        var bars = new ScreenImage[steps];
        for (int i = 0; i < steps; i++)
            bars[i] = Ui.Image(engine, $"{name} step {i + 1}", row, null, left + i * step + (steps < 10 ? step / 2 : 0), 0,
                steps < 10 ? step * 0.7f : barWidth, 30 + 40f * i / Math.Max(1, steps - 1));
        void Show()
        {
            int level = get();
            for (int i = 0; i < steps; i++) bars[i].Color = i < level ? Rgba.Hex("#f29a1f") : Rgba.Hex("#d9c7a3");
        }
        void Change(int by)
        {
            set(Math.Clamp(get() + by, lowest, steps));
            Show();
        }
        Ui.IconButton(engine, name + "Down", row, new Vector2(0.5f, 0.5f), new Vector2(-108, 0), 84, ButtonColor.Orange, Art.Minus(60), () => Change(-1));
        Ui.IconButton(engine, name + "Up", row, new Vector2(0.5f, 0.5f), new Vector2(210, 0), 84, ButtonColor.Green, Art.Plus(60), () => Change(+1));
        Show();
        return row;
    }
}
