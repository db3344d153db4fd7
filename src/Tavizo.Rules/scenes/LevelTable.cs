/*
 * Turns a text table of map levels into LevelData objects, once, when the class is first used.
 * Levels runs each row through Parse, which reads eight fixed columns by position and then a
 * free-length tail of monkey groups and power-ups, told apart by their separator. Row order is the
 * level number: PlayScene.PicturesOf reads level n at index n - 1 and treats a number outside 1 to
 * Count as survival. Moving a row therefore renumbers the levels after it.
 */
using System.Globalization;
using Tavizo.Game;

namespace Tavizo.Scenes;

/// <summary>
/// The 26 map levels. One row a level, read left to right:
/// weather and hazards, zabos that may be lost, clock minutes, speed-up, pace, monkey groups, power-ups.
/// Monkey groups are "type×count" (0 runners led by the black monkey, 1 runners, 2 pairs, 3 triples);
/// power-ups are "type@seconds" (0 time, 1 speed, 2 hero, 3 oil).
/// </summary>
public static class LevelTable
{
    /// <summary>
    /// Must stay declared above Levels: static initialisers run in textual order, so Levels would
    /// otherwise select from a null array. Column widths are free, but the first eight columns must
    /// all be present, with "-" for no weather.
    /// </summary>
    private static readonly string[] Rows =
    {
        //  weather  thunder figure  lose min speedup respawn pace   monkeys                        powers
        "   -        0       0       6    1   no      3.4     1.10   1x7                            -",
        "   -        0       0       4    1   no      3.2     1.05   1x9                            3@18",
        "   -        0       0       5    2   no      3.0     1.00   1x6 2x3                        3@20 1@30",
        "   -        0       0       6    2   no      3.0     0.95   1x6 2x4 1x4                    1@25 2@30",
        "   birds    0       0       6    2   yes     2.8     0.95   1x5 2x4 1x5                    0@30 3@30",
        "   birds    0       0       3    2   yes     2.5     0.84   0x5 2x4 3x2                    2@25 0@30",
        "   rain     0       0       2    2   yes     2.3     0.78   1x6 2x5 0x4                    3@20 1@30",
        "   rain     0       0       2    3   yes     2.3     0.76   2x5 1x6 3x3                    1@25 2@30",
        "   fog      0       0       4    3   yes     2.3     0.78   0x6 2x5 3x3                    0@30 3@30",
        "   fog      0       40      2    3   yes     2.2     0.72   1x7 3x4 2x5                    2@25 1@30",
        "   rain     40      0       5    3   yes     2.2     0.74   0x6 2x6 3x3                    3@25 0@30",
        "   rain     35      40      6    3   yes     2.1     0.70   1x8 2x6 3x4 0x5                1@25 2@25 3@30",
        "   snow     0       0       5    3   yes     2.0     0.68   2x6 1x8 3x4                    0@25 3@30",
        "   snow     0       35      5    3   yes     2.1     0.71   0x7 3x5 2x6                    2@25 1@30",
        "   birds    35      35      6    3   yes     2.1     0.70   1x9 2x7 3x4                    3@20 0@30",
        "   fog      30      0       6    4   yes     2.1     0.69   0x7 2x7 3x5 1x8                1@25 2@30 3@30",
        "   rain     30      35      6    4   yes     2.0     0.68   2x7 3x5 1x9 0x6                0@25 3@25 1@30",
        "   snow     30      30      4    4   yes     2.0     0.67   3x6 2x7 1x9                    2@25 0@30 3@30",
        "   rain     25      30      7    4   yes     1.9     0.64   0x8 2x8 3x6 1x10               1@20 2@25 3@25 0@30",
        "   fog      25      30      7    4   yes     1.9     0.64   2x8 3x6 1x10 0x7               3@20 1@25 2@30",
        "   snow     25      25      6    4   yes     1.9     0.63   1x10 3x7 2x8                   0@20 2@25 3@30",
        "   rain     20      25      8    4   yes     1.9     0.62   0x8 3x7 2x9 1x10               1@20 3@25 0@30",
        "   fog      20      25      11   5   yes     1.8     0.61   2x9 3x8 1x11 0x8               2@20 1@25 3@25",
        "   snow     20      20      9    5   yes     1.8     0.60   3x8 2x9 1x12 0x8               0@20 3@20 2@30",
        "   rain     20      20      12   5   yes     1.8     0.59   0x9 2x10 3x8 1x12              1@20 2@25 3@25 0@30",
        "   snow     18      20      13   5   yes     1.9     0.62   0x9 3x8 2x9 1x12 3x6           3@20 1@20 2@25 0@30",
    };

    /// <summary>
    /// ToArray parses the rows once, so later readers share the same monkeyData and powerData
    /// lists, and adding to one changes that level for the rest of the process. A row that fails to
    /// parse surfaces as a TypeInitializationException at first use of the class.
    /// </summary>
    public static readonly IReadOnlyList<LevelData> Levels = Rows.Select(Parse).ToArray();

    private static LevelData Parse(string row)
    {
        // Dropping empty entries lets the rows be padded with any number of spaces without
        // shifting the column indexes.
        var f = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var weather = f[0];
        // A weather word matching none of the four, such as "-", leaves all four flags false. Byte
        // columns throw above 255, and the invariant culture keeps "3.4" from being misread where
        // the decimal sign is a comma.
        var level = new LevelData
        {
            showRain = weather == "rain",
            showSnow = weather == "snow",
            showFog = weather == "fog",
            showBirds = weather == "birds",
            thunderShows = byte.Parse(f[1], CultureInfo.InvariantCulture),
            africanShows = byte.Parse(f[2], CultureInfo.InvariantCulture),
            zabosToLose = byte.Parse(f[3], CultureInfo.InvariantCulture),
            minutesToWin = byte.Parse(f[4], CultureInfo.InvariantCulture),
            changeSpeed = f[5] == "yes",
            respawnTime = float.Parse(f[6], CultureInfo.InvariantCulture),
            monkeySpeed = float.Parse(f[7], CultureInfo.InvariantCulture),
        };
        // The third row's tail, "1x6 2x3 3@20 1@30", gives monkey groups (1, 6) and (2, 3), then
        // power-ups (3, 20) and (1, 30). A lone "-" has neither separator, so it adds nothing.
        foreach (var item in f.Skip(8))
        {
            if (item.Contains('x'))
            {
                var p = item.Split('x');
                // Groups keep their written order and repeats are not merged: "1x5 2x4 1x5" makes
                // three entries.
                level.monkeyData.Add(new MonkeyLevelSettings(byte.Parse(p[0], CultureInfo.InvariantCulture), byte.Parse(p[1], CultureInfo.InvariantCulture)));
            }
            else if (item.Contains('@'))
            {
                var p = item.Split('@');
                level.powerData.Add(new PowerUpLevelSettings(byte.Parse(p[0], CultureInfo.InvariantCulture), byte.Parse(p[1], CultureInfo.InvariantCulture)));
            }
        }
        return level;
    }
}
