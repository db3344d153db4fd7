using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Scenes;

/// <summary>The text size (three steps) and the reduced-motion switch, under the volumes of the gear panel.</summary>
public static class AccessibilityRows
{
    public static void Build(Engine engine, SceneObject parent, float y, Func<int> language)
    {
        StepRow.Build(engine, parent, "TextSize", "Aa", y, 3, () => PreferencesFile.Current.Values.TextSize, v =>
        {
            var file = PreferencesFile.Current;
            file.Values.TextSize = v;
            file.Save();
        }, lowest: 1);

        var row = Ui.Centered(engine, "ReducedMotion", parent, 0, y - 140, StepRow.Width, StepRow.Height);
        // Clear of the switch beside it, at any text size: the box ends 20 px short of it.
        var label = Ui.Text(engine, "ReducedMotion label", row, "", -90, 0, 300, 100, 36, align: TextAlign.Left);
        var words = label.Object.Add<LanguageLabel>();
        words.text = label;
        words.words = ["Reduce motion", "减弱动态效果", "動きを減らす"];
        words.language = language;
        var toggle = Ui.Switch(engine, "reducedMotion", row, 170, 0, 180, 90);
        toggle.SetIsOnWithoutNotify(PreferencesFile.Current.Values.ReducedMotion);
        toggle.OnValueChanged = on =>
        {
            PreferencesFile.Current.Values.ReducedMotion = on;
            PreferencesFile.Current.Save();
        };
    }
}
