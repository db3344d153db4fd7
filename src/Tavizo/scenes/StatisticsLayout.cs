using System.Globalization;
using System.Numerics;
using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Preferences;
using Tavizo.Statistics;

namespace Tavizo.Scenes;

/// <summary>The statistics panel of the menu: made when opened, in the menu's language, and gone when closed.</summary>
public static class StatisticsLayout
{
    private const float W = 900, H = 1400;

    /// <summary>The menu's button that opens the panel, beside the gear and the language globe.</summary>
    public static void AddButton(Engine engine, SceneObject controls, Func<int> language)
    {
        Ui.IconButton(engine, "OpenStatistics", controls, new Vector2(0, 1), new Vector2(450, -110), 150, ButtonColor.Red, SignArt.Chart(90),
            () => Open(engine, StatisticsTexts.For(language())));
    }

    public static SceneObject Open(Engine engine, StatisticsTexts words)
    {
        var s = PreferencesFile.Current.Values.Statistics;
        var root = Ui.Rect(engine, "StatisticsPanel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        var cover = Ui.Cover(engine, root, "StatisticsCover");
        cover.Require<Button>().OnClick = () => engine.Destroy(root);
        var card = Ui.Image(engine, "StatisticsCard", root, MenuArt.Card((int)W, (int)H), 0, 0, W, H).Object;
        Ui.Image(engine, "StatisticsTitle ribbon", card, MenuArt.Ribbon(700, 170), 0, H / 2 - 20, 700, 170);
        Ui.Text(engine, "StatisticsTitle", card, words.Title, 0, H / 2 - 5, 520, 110, 62, Rgba.White, outline: 4);

        float y = H / 2 - 190;
        void Row(string name, string label, string value)
        {
            Ui.Text(engine, name + " label", card, label, -90, y, 560, 90, 46, align: TextAlign.Left);
            Ui.Text(engine, name, card, value, 300, y, 200, 90, 54, Rgba.Hex("#e8891c"), TextAlign.Right);
            y -= 100;
        }
        string N(long n) => n.ToString(CultureInfo.InvariantCulture);
        Row("StatRunsPlayed", words.RunsPlayed, N(s.RunsPlayed));
        Row("StatRunsWon", words.RunsWon, N(s.RunsWon));
        Row("StatBestSurvival", words.BestSurvival, InGameMenu.ElapsedText(s.BestSurvivalSeconds));
        Row("StatMonkeys", words.Monkeys, N(s.MonkeysKnockedOut));

        Ui.Text(engine, "StatPowers label", card, words.Powers, 0, y, 760, 80, 46);
        y -= 100;
        for (int p = 0; p < 4; p++)
        {
            float x = -300 + 200 * p;
            Ui.Image(engine, $"StatPower{p + 1} icon", card, Art.PowerIcon(p, 80), x - 45, y, 80, 80);
            Ui.Text(engine, $"StatPower{p + 1}", card, N(s.PowersUsed[p]), x + 45, y, 100, 80, 50, align: TextAlign.Left);
        }
        y -= 110;

        Ui.Text(engine, "StatStars label", card, words.Stars, 0, y, 760, 80, 46);
        y -= 90;
        const int columns = 7;
        for (int level = 1; level <= 26; level++)
        {
            int col = (level - 1) % columns, line = (level - 1) / columns;
            float x = (col - (columns - 1) / 2f) * 116, cy = y - line * 118;
            Ui.Text(engine, $"StatLevel{level}", card, N(level), x, cy + 22, 100, 50, 36);
            Ui.Image(engine, $"StatLevel{level} stars", card, MenuArt.StarRow(DataHolder.playerStar[level - 1], 99), x, cy - 22, 99, 33);
        }

        Ui.IconButton(engine, "CloseStatistics", card, new Vector2(1, 1), new Vector2(-40, -40), 110, ButtonColor.Red, MenuArt.CloseIcon(60),
            () => engine.Destroy(root));
        return root;
    }
}
