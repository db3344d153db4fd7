/*
 * Builds the controls panel anew at each call to Open, wires a button for each remappable action
 * to the panel, and has the panel show itself once its texts are in place.
 */
using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Preferences;

namespace Tavizo.Scenes;

/// <summary>The controls panel of the menu: one row an action, with its key on a button that takes a new one.</summary>
public static class ControlsLayout
{
    private const float W = 900, H = 1300;

    public static ControlsPanel Open(Engine engine, ControlsTexts words)
    {
        var (root, card) = MenuCard.Open(engine, "Controls", words.Title, W, H);
        var panel = root.Add<ControlsPanel>();
        panel.words = words;
        MenuCard.Closes(engine, root, card, "Controls", panel.Close);

        var keys = new ScreenText[KeyRemap.Actions.Length];
        // Rows start at 1300 / 2 - 200 = 450 and step down by 135; the message follows the last
        // row, so it moves with the number of actions.
        float y = H / 2 - 200;
        for (int i = 0; i < KeyRemap.Actions.Length; i++)
        {
            // The labels are matched by index, so words.Actions needs the same order as
            // KeyRemap.Actions and at least its length. Being declared inside the loop, this
            // variable gives each click handler its own action.
            string action = KeyRemap.Actions[i];
            Ui.Text(engine, $"Controls {action} label", card, words.Actions[i], -130, y, 520, 100, 46, align: TextAlign.Left);
            var key = Ui.Button(engine, $"Remap({action})", card, ButtonColor.Blue, 280, y, 220, 110, "", () => panel.Choose(action));
            keys[i] = Ui.Text(engine, $"Remap({action}) key", key, "", 0, 4, 200, 100, 52, Rgba.White, outline: 3);
            y -= 135;
        }
        panel.keyTexts = keys;
        panel.message = Ui.Text(engine, "ControlsMessage", card, words.Hint, 0, y - 10, 780, 120, 38);
        panel.Show();
        return panel;
    }
}
