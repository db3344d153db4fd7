using System.Numerics;
using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The level map: a winding road of 26 level buttons from the bottom up, drifting clouds,
/// the star tally and the way back to the menu.</summary>
public static class MapScene
{
    public const int ButtonSize = 170;

    /// <summary>The level buttons' places (anchored to the canvas centre, y up), level 1 first:
    /// a road that snakes upwards four stops a row.</summary>
    public static readonly IReadOnlyList<Vector2> Stops = MakeStops();

    /// <summary>
    /// Odd rows run from right to left, so each row begins above the end of the one before. Stop 6
    /// (i = 5) is in row 1 with col 1 turned into 2: x = -345 + 460 + 30 * sin(1.7), about 145, and
    /// y = -690 + 220 = -470. The sine shifts whole rows sideways, and the two outer columns sit 25
    /// higher, which bends the road at its turns.
    /// </summary>
    private static Vector2[] MakeStops()
    {
        var stops = new Vector2[26];
        for (int i = 0; i < stops.Length; i++)
        {
            int row = i / 4, col = i % 4;
            if (row % 2 == 1) col = 3 - col;
            float x = -345 + col * 230 + 30 * MathF.Sin(row * 1.7f);
            float y = -690 + row * 220 + (col == 0 || col == 3 ? 25 : 0);
            stops[i] = new Vector2(x, y);
        }
        return stops;
    }

    public static void Build(Engine engine)
    {
        var controllerObject = engine.Create("MapController");
        var controller = controllerObject.Add<MapController>();
        controllerObject.Add<AudioSource>();
        controller.buttonSound = new[] { MenuSounds.Click, MenuSounds.Refusal };
        controller.mapStars = new[] { MenuArt.StarRow(1, 150), MenuArt.StarRow(2, 150), MenuArt.StarRow(3, 150) };
        controller.mapIcons = new[] { MenuArt.LockIcon(64), MenuArt.OpenIcon(64) };

        var map = Ui.Rect(engine, "levelsMap", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize, active: false);
        controller.levelsMap = map;
        var road = Stops.Select(s => new Vector2(540 + s.X, 960 - s.Y)).ToList();
        Ui.Image(engine, "Map background", map, MenuArt.MapBackground(road), 0, 0, 1080, 1920);
        WideBackdrop.Add(engine, MenuArt.MapBeyond);

        BuildClouds(engine, map);

        controller.levelscores = new ScreenImage[LevelNumbers.MapLevels];
        controller.levelSymbols = new ScreenImage[LevelNumbers.MapLevels];
        for (int i = 0; i < LevelNumbers.MapLevels; i++)
        {
            bool marked = MapController.IsMarked(i);
            var s = Stops[i];
            // Under a marked button, a faded copy of it: while the newest level flashes, its button
            // fades to this and back rather than vanishing from the road.
            if (marked) Ui.Image(engine, $"Level {i + 1} base", map, MenuArt.LevelButton(marked, ButtonSize), s.X, s.Y, ButtonSize, ButtonSize, Rgba.White.WithAlpha(0.45f));
            var button = Ui.Centered(engine, $"Level {i + 1}", map, s.X, s.Y, ButtonSize, ButtonSize);
            button.Add<ScreenImage>().Sprite = MenuArt.LevelButton(marked, ButtonSize);
            var mapButton = button.Add<MapButton>();
            mapButton.buttonID = (byte)(i + 1);
            mapButton.controllerScript = controller;
            button.Add<Platform.Button>().OnClick = mapButton.LevelPressed;
            Ui.Text(engine, $"Level {i + 1} number", button, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                0, 4, ButtonSize, ButtonSize, 72, Rgba.White, outline: 5).FollowsTextSize = false;
            controller.levelSymbols[i] = marked
                ? Ui.Image(engine, $"Level {i + 1} symbol", button, MenuArt.MarkedSymbol(96), 0, 92, 96, 96)
                : Ui.Image(engine, $"Level {i + 1} symbol", button, null, 58, -58, 64, 64);
            var stars = Ui.Image(engine, $"Level {i + 1} stars", button, null, 0, StarsY(i), 140, 46);
            stars.Object.SetActive(false);
            controller.levelscores[i] = stars;
        }

        var exit = Ui.Rect(engine, "ExitMap", map, new Vector2(0, 1), new Vector2(110, -110), new Vector2(150, 150));
        exit.Add<ScreenImage>().Sprite = MenuArt.RoundFace(150, Rgba.Hex("#ef6c00"));
        exit.Add<Platform.Button>().OnClick = controller.ExitMap;
        BackStep.Add(map, exit.Require<Platform.Button>());
        Ui.Image(engine, "ExitMap icon", exit, MenuArt.BackIcon(90), 0, 0, 90, 90);
        ReplayButtons.AddToMap(engine, map);

        var tally = Ui.Rect(engine, "Star tally", map, new Vector2(1, 1), new Vector2(-200, -110), new Vector2(320, 120));
        tally.Add<ScreenImage>().Sprite = MenuArt.NoticeStrip(320, 120);
        Ui.Image(engine, "Star tally star", tally, MenuArt.GoldStar(84), -100, 2, 84, 84);
        // Counted against the stars the levels can give, not three a level.
        var onOffer = LevelTable.Levels.Select(l => LevelStars.Within(l.monkeyData)).ToArray();
        int won = DataHolder.playerStar.Select((s, i) => Math.Min((int)s, i < onOffer.Length ? onOffer[i] : 3)).Sum();
        Ui.Text(engine, "Star tally text", tally, $"{won}/{onOffer.Sum()}", 50, 2, 200, 100, 54, Rgba.White, outline: 3);

        var marks = controllerObject.Add<MapMarks>();
        marks.levelscores = controller.levelscores;
        marks.levelSymbols = controller.levelSymbols;
        marks.starsOnOffer = onOffer;
        marks.twoPlaceStars = new[] { MenuArt.StarRow(1, 150, places: 2), MenuArt.StarRow(2, 150, places: 2) };
    }

    /// <summary>Where a level's star row sits on its button: tucked under its rim, clear of the button below,
    /// or over it for the first level of a row after the first, whose road comes up from under it.</summary>
    public static float StarsY(int level) => level % 4 == 0 && level > 0 ? 100 : -100;

    /// <summary>Two rainy clouds that swing in their band and three fair ones that drift across.</summary>
    private static void BuildClouds(Engine engine, SceneObject map)
    {
        // AnchorY is a share of the map's height from the bottom: 0.88 of 1920 is about 1690. X
        // counts from the middle, so the cloud at 800, 340 wide, starts wholly beyond the right
        // edge at 540.
        var clouds = new (bool Rainy, float AnchorY, float X, float Width)[]
        {
            (false, 0.88f, 300, 380), (false, 0.55f, -500, 300), (false, 0.22f, 800, 340),
            (true, 0.70f, -200, 320), (true, 0.38f, 120, 280),
        };
        foreach (var (rainy, anchorY, x, width) in clouds)
        {
            var o = Ui.Rect(engine, rainy ? "Rain cloud" : "Cloud", map, new Vector2(0.5f, anchorY), new Vector2(x, 0), new Vector2(width, width * 3 / 5));
            o.Add<ScreenImage>().Sprite = MenuArt.Cloud(rainy, (int)width);
            o.Add<MapClouds>().rainyCloud = rainy;
        }
    }
}
