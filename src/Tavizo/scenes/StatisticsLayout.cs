/*
 * Lays out the panel from top to bottom in a single pass, with positions measured from the card's
 * centre. The run totals and power counts come from the current preferences, the stars from
 * DataHolder. All are read once while building, so an open panel keeps the figures it started
 * with. A running height, y, is lowered after each block, so the order of the statements is the
 * order on screen.
 */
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

    public static SceneObject Open(Engine engine, StatisticsTexts words)
    {
        var s = PreferencesFile.Current.Values.Statistics;
        var (root, card) = MenuCard.Open(engine, "Statistics", words.Title, W, H);
        MenuCard.Closes(engine, root, card, "Statistics", () => engine.Destroy(root));

        float y = H / 2 - 190;
        // Draws at the shared y and then lowers it by 100: the four calls land at 510, 410, 310
        // and 210, leaving 110 for the powers heading.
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
        y -= 75;
        // Four to a line, each level's number beside its stars, near the map's size.
        const int columns = 4;
        for (int level = 1; level <= LevelNumbers.MapLevels; level++)
        {
            int col = (level - 1) % columns, line = (level - 1) / columns;
            float x = (col - (columns - 1) / 2f) * 210, cy = y - line * 72;
            Ui.Text(engine, $"StatLevel{level}", card, N(level), x - 72, cy, 52, 50, 38, align: TextAlign.Right);
            // As the map shows them: only the places the level can fill (no third without a black monkey).
            int places = LevelStars.Within(LevelTable.Levels[level - 1].monkeyData);
            // Caps the stored stars at the places drawn: 3 stored with 2 places shows 2.
            int stars = Math.Min((int)DataHolder.playerStar[level - 1], places);
            Ui.Image(engine, $"StatLevel{level} stars", card, MenuArt.StarRow(stars, 126, places: places == 2 ? 2 : 3), x + 32, cy, 126, 42);
        }

        return root;
    }
}
