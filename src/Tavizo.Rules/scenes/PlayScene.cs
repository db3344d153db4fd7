using System.Globalization;
using System.Numerics;
using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The play scene: field, trees, piles, hero, monkeys, actors, HUD and end panels.</summary>
public static class PlayScene
{
    /// <summary>What the game adds to the scene beyond the rules; none when the rules play alone.</summary>
    public static IPlaySceneExtras? Extras
    {
        get => Volatile.Read(ref extras);
        set => Volatile.Write(ref extras, value);
    }
    private static IPlaySceneExtras? extras;

    /// <summary>
    /// The world pictures a run of <paramref name="level"/> can show, for a host to paint ahead: the
    /// field's, and of the weather, the hazards and the power-ups only those the level has. Survival
    /// (or any level not in the table) brings them all, in time.
    /// </summary>
    /// <param name="survivalSeconds">In survival, how far into the run: its weather comes in time, and only
    /// what the next <see cref="SurvivalLead"/> seconds can bring is asked for.</param>
    /// <param name="beyond">Whether the window shows the world beyond the portrait view, where the sky
    /// carried on has a picture of its own.</param>
    public static IReadOnlyList<Sprite> PicturesOf(int level, float survivalSeconds = 0, bool beyond = true)
    {
        bool survival = level < 1 || level > LevelTable.Levels.Count;
        var l = survival ? SurvivalLevel : LevelTable.Levels[level - 1];
        bool By(float from) => !survival || from <= survivalSeconds + SurvivalLead;
        var pictures = new List<Sprite>(Art.PlayFieldCatalogue());
        if (beyond) pictures.Add(Art.SkyBeyond);
        if (survival ? By(LevelLoader.SurvivalRainFrom) : l.showRain) pictures.AddRange([Art.SkyRain, Art.RainLayer]);
        if (survival ? By(LevelLoader.SurvivalSnowFrom) : l.showSnow)
            pictures.AddRange([Art.SkySnow, Art.SnowLayer, Art.GroundSnow, Art.TreeSnowy, Art.SideTreeSnowy, Art.FarTreeSnowy]);
        if (survival ? By(LevelLoader.SurvivalFogFrom) : l.showFog) pictures.Add(Art.FogBand);
        if (survival ? By(LevelLoader.SurvivalBirdsFrom) : l.showBirds) pictures.Add(Art.Bird);
        if (survival ? By(LevelLoader.SurvivalFigureFrom) : l.africanShows != 0) pictures.Add(Art.Figure);
        if (survival ? By(LevelLoader.SurvivalThunderFrom) : l.thunderShows != 0) pictures.AddRange([Art.ThunderWarning, Art.Lightning, Art.HeroShocked, Art.SkyRain]);
        foreach (var power in l.powerData.Where(p => p.powerType <= 3))
        {
            pictures.Add(Art.PowerUp(power.powerType));
            if (power.powerType == 2) pictures.Add(Art.HeroSweep);
            if (power.powerType == 3) pictures.AddRange([Art.TreeOiledMiddle, Art.TreeOiledSide]);
        }
        return pictures.Distinct().ToArray();
    }

    /// <summary>Seconds ahead of survival's weather that its pictures are asked for.</summary>
    public const float SurvivalLead = 60;

    /// <summary>Which of survival's sights the next <see cref="SurvivalLead"/> seconds can bring, counted: a host
    /// asks again for <see cref="PicturesOf"/> when it changes.</summary>
    public static int SurvivalStage(float survivalSeconds)
    {
        int stage = 0;
        foreach (float from in SurvivalSights) if (from <= survivalSeconds + SurvivalLead) stage++;
        return stage;
    }

    private static readonly float[] SurvivalSights =
    {
        LevelLoader.SurvivalFigureFrom, LevelLoader.SurvivalBirdsFrom, LevelLoader.SurvivalRainFrom,
        LevelLoader.SurvivalThunderFrom, LevelLoader.SurvivalFogFrom, LevelLoader.SurvivalSnowFrom,
    };

    // Survival has every power-up.
    private static readonly LevelData SurvivalLevel = new()
    {
        powerData = { new(0, 0), new(1, 0), new(2, 0), new(3, 0) },
    };

    // Draw orders of the world, back to front.
    // The fog drifts in front of the climbers, under the power-ups and the falling weather: it veils
    // the trunks and the monkeys on them without hiding what can be collected.
    // The figure peeks out from behind the three trees (in front of the wood beyond), so that he never
    // hides a trunk, a deck or the monkeys on them; where he hangs in from above the crowns, in front.
    private const int SkyOrder = -100, GroundOrder = -90, GrassOrder = -85, BirdOrder = -40,
        FarTreeOrder = -55, FigureOrder = -52, TreeOrder = -50, HangingFigureOrder = -45, PileOrder = -10, MonkeyOrder = 0, HeroOrder = 10, EffectOrder = 20,
        FogOrder = 25, PowerOrder = 30, ThunderOrder = 40, WeatherOrder = 60;

    private static readonly Vector3 MonkeyScale = new(1, 0.9f, 1);

    public static void Build(Engine engine)
    {
        var field = BuildField(engine);
        var hero = BuildHero(engine);
        var troop = BuildMonkeys(engine, hero);
        var thunder = BuildThunder(engine);
        var powers = BuildPowerUps(engine);
        var weather = BuildWeather(engine);
        var hud = BuildHud(engine, field, hero);
        BuildFieldWeather(engine, field, weather, thunder);

        var loaderObject = engine.Create("LevelLoader");
        var loader = loaderObject.Add<LevelLoader>();
        loader.levelSky = field.Sky;
        loader.levelGround = field.Ground;
        loader.gameGrass = field.Grass;
        loader.gameFog = weather.Fog;
        loader.gameRain = weather.Rain;
        loader.gameSnow = weather.Snow;
        loader.gameBird = weather.Birds;
        loader.gameAfrican = weather.Figure;
        loader.gameThunder = thunder;
        loader.gamePowers = powers;
        loader.separator = hud.Separator;
        loader.controlScript = troop.Control;
        loader.menuScript = hud.Menu;
        loader.skyFrames = new[] { Art.SkyRain, Art.SkySnow };
        loader.snowFrame = Art.GroundSnow;
        loader.txtLocalize = hud.Texts;
        loader.gameOverBox = hud.GameOverBox;
        loader.imgLocalize = new[] { Art.Plate(560, 130) };

        // On an object of its own: the loader's object is gone a second into the level, and its sources with it.
        var music = engine.Create("Music").Add<AudioSource>();
        music.Clip = Sounds.Music;
        music.Loop = true;
        loader.musicAudio = music;

        var ambient = engine.Create("Ambient").Add<AudioSource>();
        ambient.Clip = Sounds.Ambient;
        ambient.Loop = true;
        loader.soundAudio = new[]
        {
            troop.Win, troop.Lose, troop.Control.Object.Require<AudioSource>(), ambient,
            hud.Menu.Object.Require<AudioSource>(), powers.Require<AudioSource>(), thunder.Require<AudioSource>(),
            weather.Figure.Require<AudioSource>(),
        };
        Pause.PauseMenu.Attach(engine, hud.Menu);
        Extras?.SceneBuilt(engine);
    }

    // ---- the field ----

    private sealed record Field(SpriteRenderer Sky, SpriteRenderer Ground, SceneObject Grass, SpriteRenderer[] Trees, SpriteRenderer[] FarTrees);

    // Trees of the wood beyond the portrait view, for a wide window: where they stand, how big, and
    // whether mirrored. Drawn a little smaller and darker than the three of the play.
    private static readonly (float X, float Scale, bool Mirrored)[] FarTreePlaces =
    {
        (-4.35f, 0.92f, true), (-6.3f, 0.8f, false), (-8.6f, 0.9f, true), (-10.9f, 0.78f, false), (-13f, 0.86f, true),
        (4.4f, 0.9f, false), (6.45f, 0.82f, true), (8.7f, 0.88f, false), (11f, 0.8f, true), (13.1f, 0.86f, false),
    };
    private static readonly Rgba FarTreeColour = new(0.8f, 0.86f, 0.8f);

    private static SpriteRenderer Picture(Engine engine, string name, Sprite? sprite, Vector3 position, int order, SceneObject? parent = null, bool active = true)
    {
        var o = engine.Create(name, parent, active);
        o.Position = position;
        var r = o.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.Order = order;
        return r;
    }

    private static Field BuildField(Engine engine)
    {
        var sky = Picture(engine, "Sky", Art.Sky, Vector3.Zero, SkyOrder);
        var ground = Picture(engine, "Ground", Art.Ground, new Vector3(0, -2.2f, 0), GroundOrder);
        var grass = Picture(engine, "Grass", Art.Grass, new Vector3(0, -2.2f, 0), GrassOrder).Object;
        foreach (var picture in new[] { sky.Object, ground.Object, grass })
            picture.Add<SceneryBeyond>();
        sky.Object.Require<SceneryBeyond>().standIns[Art.Sky] = Art.SkyBeyond;
        var far = new SpriteRenderer[FarTreePlaces.Length];
        for (int i = 0; i < far.Length; i++)
        {
            var (x, scale, mirrored) = FarTreePlaces[i];
            far[i] = Picture(engine, $"Far tree {i + 1}", Art.FarTree, new Vector3(x, -2.45f, 0), FarTreeOrder);
            far[i].Object.LocalScale = new Vector3(mirrored ? -scale : scale, scale, 1);
            far[i].Color = FarTreeColour;
        }
        var trees = new SpriteRenderer[3];
        for (int t = 0; t < 3; t++)
            trees[t] = Picture(engine, $"Tree {t + 1}", t == 1 ? Art.Tree : Art.SideTree, new Vector3(MonkeyPaths.TreeX[t], -2.6f, 0), TreeOrder);
        // The side tree is painted leaning left, for the right; the left one is its mirror.
        trees[0].Object.LocalScale = new Vector3(-1, 1, 1);
        return new Field(sky, ground, grass, trees, far);
    }

    private static void BuildFieldWeather(Engine engine, Field field, Weather weather, SceneObject thunder)
    {
        var look = engine.Create("FieldWeather").Add<FieldWeather>();
        look.snow = weather.Snow;
        look.rain = weather.Rain;
        look.thunder = thunder;
        look.stormSky = (Art.Sky, Art.SkyRain);
        look.foreground = new[] { field.Ground, field.Grass.Require<SpriteRenderer>() };
        look.bolt = thunder.Find("Lightning")!;
        look.sky = field.Sky;
        look.trees = field.Trees.Concat(field.FarTrees).ToArray();
        look.treeColours = field.Trees.Select(_ => Rgba.White).Concat(field.FarTrees.Select(_ => FarTreeColour)).ToArray();
        look.snowyTrees = new[] { (Art.Tree, Art.TreeSnowy), (Art.SideTree, Art.SideTreeSnowy), (Art.FarTree, Art.FarTreeSnowy) };
    }

    // ---- the hero ----

    private static HeroControl BuildHero(Engine engine)
    {
        var heroRenderer = Picture(engine, "Hero", Art.Hero(false, false), new Vector3(0.037f, 0.99f, 0), HeroOrder);
        var hero = heroRenderer.Object.Add<HeroControl>();
        hero.readyHero = new[] { Art.Hero(true, false), Art.Hero(false, false) };
        hero.hitHero = new[] { Art.Hero(true, true), Art.Hero(false, true) };

        var effect = Picture(engine, "HitEffect", Art.HitEffect, new Vector3(-0.105f, 0.964f, 0), EffectOrder, active: false).Object;
        effect.LocalScale = new Vector3(1, 0.9f, 1);
        hero.hitEffect = effect;

        hero.monkEffect = new SceneObject[3];
        for (int t = 0; t < 3; t++)
        {
            float x = MonkeyPaths.TreeX[t] + (t == 0 ? 0.6f : t == 2 ? -0.6f : 0);
            hero.monkEffect[t] = Picture(engine, $"MonkEffect {t + 1}", Art.KnockoutBurst, new Vector3(x, 0.25f, 0), EffectOrder, active: false).Object;
        }

        // A child of the hero, so it shows wherever he was struck.
        var shocked = Picture(engine, "HeroShocked", Art.HeroShocked, Vector3.Zero, EffectOrder, heroRenderer.Object, active: false).Object;
        shocked.LocalPosition = new Vector3(0, -Art.HeroDrawnLower, 0);
        shocked.Add<KeepInView>().halfWidth = Art.HeroShocked.Size.X / 2;
        hero.heroShocked = shocked;
        return hero;
    }

    // ---- the monkeys ----

    private sealed record Troop(LevelControl Control, AudioSource Win, AudioSource Lose);

    private static SpriteRenderer[] FrameSet(Engine engine, string name, MonkeyPaths.Frame[] frames, SceneObject parent)
    {
        var set = new SpriteRenderer[frames.Length];
        for (int k = 0; k < frames.Length; k++)
        {
            var f = frames[k];
            var r = Picture(engine, $"{name} {k}", Art.Monkey(f.Pose, false), new Vector3(f.Position, 0), MonkeyOrder, parent);
            r.Object.LocalScale = MonkeyScale with { X = f.FacingRight ? -1 : 1 };
            r.Enabled = false;
            set[k] = r;
        }
        return set;
    }

    /// <summary>The middle straight set: frames 1–6 are children of frame 0, so placing and mirroring
    /// frame 0 on either side of the trunk moves the whole path.</summary>
    private static SpriteRenderer[] MiddleStraightSet(Engine engine, SceneObject parent)
    {
        var frames = MonkeyPaths.Straight(2, +1);
        var origin = new Vector3(0.836f, -2.46f, 0);
        var first = Picture(engine, "straightMoveB 0", Art.Monkey(frames[0].Pose, false), origin, MonkeyOrder, parent);
        first.Object.LocalScale = MonkeyScale;
        first.Enabled = false;
        var set = new SpriteRenderer[7];
        set[0] = first;
        for (int k = 1; k < 7; k++)
        {
            var o = engine.Create($"straightMoveB {k}", first.Object);
            var d = new Vector3(frames[k].Position, 0) - origin;
            o.LocalPosition = new Vector3(d.X / MonkeyScale.X, d.Y / MonkeyScale.Y, 0);
            var r = o.Add<SpriteRenderer>();
            r.Sprite = Art.Monkey(frames[k].Pose, false);
            r.Order = MonkeyOrder;
            r.Enabled = false;
            set[k] = r;
        }
        return set;
    }

    private static Troop BuildMonkeys(Engine engine, HeroControl hero)
    {
        var o = engine.Create("Monkeys");
        var step = o.Add<AudioSource>();
        step.Clip = Sounds.Step;
        var control = o.Add<LevelControl>();
        var cross = o.Add<Monkeys>();
        var mover = o.Add<MonkeyMover>();
        var piles = o.Add<ZaboControl>();

        var win = engine.Create("MonkWin", o).Add<AudioSource>();
        win.Clip = Sounds.Steal;
        var lose = engine.Create("MonkLose", o).Add<AudioSource>();
        lose.Clip = Sounds.MonkeyFall;

        piles.zaboFrames = new[] { Art.Pile(1), Art.Pile(2), Art.Pile(3) };
        piles.zaboImage = new SpriteRenderer[3];
        for (int t = 0; t < 3; t++)
        {
            // The side piles rest on the outer part of their decks, the hero stands on the inner part.
            float x = MonkeyPaths.TreeX[t] + (t == 0 ? Art.SidePileInset : t == 2 ? -Art.SidePileInset : 0);
            piles.zaboImage[t] = Picture(engine, $"Pile {t + 1}", Art.Pile(3), new Vector3(x, -0.15f, 0), PileOrder);
        }

        cross.straightMoveA = FrameSet(engine, "straightMoveA", MonkeyPaths.Straight(1, +1), o);
        cross.straightMoveB = MiddleStraightSet(engine, o);
        cross.straightMoveC = FrameSet(engine, "straightMoveC", MonkeyPaths.Straight(3, -1), o);
        cross.crossMoveA = FrameSet(engine, "crossMoveA", MonkeyPaths.PatternA, o);
        cross.crossMoveB = FrameSet(engine, "crossMoveB", MonkeyPaths.PatternB, o);
        cross.crossMoveC = FrameSet(engine, "crossMoveC", MonkeyPaths.PatternC, o);
        cross.crossMoveD = FrameSet(engine, "crossMoveD", MonkeyPaths.PatternD, o);
        cross.crossMoveE = FrameSet(engine, "crossMoveE", MonkeyPaths.PatternE, o);
        cross.heroScript = hero;
        cross.monkWin = win;
        cross.monkLose = lose;

        mover.originalMonk = MonkeyPaths.StraightPoses.Select(p => Art.Monkey(p, false)).ToArray();
        mover.blackMonk = MonkeyPaths.StraightPoses.Select(p => Art.Monkey(p, true)).ToArray();
        mover.heroScript = hero;
        mover.monkWin = win;
        mover.monkLose = lose;
        return new Troop(control, win, lose);
    }

    // ---- actors ----

    private static SceneObject BuildThunder(Engine engine)
    {
        // The actor blinks its own renderer, at the struck place; what shows is the sign under it, which
        // is kept whole inside the view when the place is by the edge.
        var warning = Picture(engine, "Thunder", null, new Vector3(0, 1.7f, 0), ThunderOrder, active: false);
        warning.Enabled = false;
        var o = warning.Object;
        var sign = Picture(engine, "Thunder sign", Art.ThunderWarning, Vector3.Zero, ThunderOrder, o);
        sign.Object.LocalPosition = Vector3.Zero;
        sign.Object.Add<KeepInView>().halfWidth = Art.ThunderWarningSize / 2 + 0.15f;
        sign.Object.Add<ShownWith>().leader = warning;
        o.Add<AudioSource>();
        var thunder = o.Add<Thunder>();
        thunder.stormSounds = new[] { Sounds.ThunderRumble, Sounds.ThunderCrack };
        var bolt = Picture(engine, "Lightning", Art.Lightning, Vector3.Zero, ThunderOrder, o, active: false).Object;
        bolt.LocalPosition = new Vector3(0, 3.6f, 0);
        bolt.Add<KeepInView>().halfWidth = Art.Lightning.Size.X / 2;
        thunder.thunder = bolt;
        return o;
    }

    private static SceneObject BuildPowerUps(Engine engine)
    {
        var o = engine.Create("PowerUps", active: false);
        o.Position = new Vector3(-0.3f, 1.3f, 0);
        o.Add<AudioSource>().Clip = Sounds.PowerCollect;
        var actor = o.Add<PowerUps>();
        actor.pwrImage = Enumerable.Range(0, 4).Select(Art.PowerUp).ToArray();
        var picture = Picture(engine, "PowerUp", Art.PowerUp(0), Vector3.Zero, PowerOrder, o, active: false);
        picture.Object.LocalPosition = Vector3.Zero;
        actor.pwrFrame = picture;
        return o;
    }

    private sealed record Weather(SceneObject Rain, SceneObject Snow, SceneObject Fog, SceneObject Birds, SceneObject Figure);

    private static SceneObject FallingLayer(Engine engine, string name, Sprite sprite, float speed)
    {
        var o = engine.Create(name, active: false);
        var layer = o.Add<WeatherLayer>();
        layer.fallSpeed = speed;
        for (int i = 0; i < 2; i++)
        {
            var r = Picture(engine, $"{name} {i}", sprite, Vector3.Zero, WeatherOrder, o);
            r.Object.LocalPosition = new Vector3(0, i * layer.height, 0);
            r.Object.Add<SceneryBeyond>();
            layer.layers[i] = r.Object;
        }
        return o;
    }

    private static Weather BuildWeather(Engine engine)
    {
        var rain = FallingLayer(engine, "Rain", Art.RainLayer, 9f);
        var snow = FallingLayer(engine, "Snow", Art.SnowLayer, 1.1f);

        // Set a little left, so that the chain of panels, which drifts left, covers a wide window on both sides.
        var fog = engine.Create("Fog", active: false);
        fog.Position = new Vector3(-2.5f, 0, 0);
        var fogMover = fog.Add<ItemMover>();
        fogMover.gameFog = true;
        fogMover.itemSpeed = -0.35f;
        for (int i = 0; i < 3; i++)
        {
            var panel = Picture(engine, $"Fog {i}", Art.FogBand, Vector3.Zero, FogOrder, fog);
            // One height for the whole chain, so that the panels join without a step.
            panel.Object.LocalPosition = new Vector3(i * 9, -0.9f, 0);
            fogMover.itemBody[i] = panel.Object;
        }

        var birds = engine.Create("Birds", active: false);
        birds.Position = new Vector3(3.4f, 2.6f, 0);
        var birdMover = birds.Add<ItemMover>();
        birdMover.gameBird = true;
        // The flock crosses the whole of a wide window, not only the portrait view.
        birdMover.itemSpeed = -1.6f;
        birdMover.leftLimit = -9.5f;
        birdMover.rightLimit = 9.5f;
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(0.45f, 0.22f, 0), new Vector3(0.55f, -0.2f, 0) };
        for (int i = 0; i < 3; i++)
        {
            var bird = Picture(engine, $"Bird {i}", Art.Bird, Vector3.Zero, BirdOrder, birds);
            bird.Object.LocalPosition = offsets[i];
            birdMover.itemBody[i] = bird.Object;
        }

        var figure = engine.Create("African", active: false);
        figure.Add<AudioSource>().Clip = Sounds.FigureCall;
        var african = figure.Add<African>();
        var picture = Picture(engine, "African picture", Art.Figure, Vector3.Zero, FigureOrder, figure, active: false);
        // Stands below the actor's point, so the turns of the six placements bring him in from the edges.
        picture.Object.LocalPosition = new Vector3(0, -1.2f, 0);
        var depth = picture.Object.Add<DepthByHeight>();
        depth.above = 0;
        depth.frontOrder = HangingFigureOrder;
        depth.behindOrder = FigureOrder;
        african.theAfrican = picture.Object;
        return new Weather(rain, snow, fog, birds, figure);
    }

    // ---- the HUD and the end panels ----

    private sealed record Hud(InGameMenu Menu, ScreenText[] Texts, ScreenImage GameOverBox, SceneObject Separator);

    private static Hud BuildHud(Engine engine, Field field, HeroControl hero)
    {
        var canvas = Ui.Rect(engine, "HUD", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        var menuObject = engine.Create("InGameMenu");
        var player = menuObject.Add<AudioSource>();
        var menu = menuObject.Add<InGameMenu>();
        menu.menuSounds = new[] { Sounds.Refusal, Sounds.Button, Sounds.PowerOil, Sounds.PowerSpeed, Sounds.PowerTime, Sounds.ResultRow };
        // Only the star places this level can fill: without a black monkey there is no third.
        int places = LevelStars.Within(DataHolder.monkeyLevelSettings);
        menu.resultStars = new[] { Art.Stars(1, places), Art.Stars(2, places), Art.Stars(3) };
        menu.heroBody = hero.Object;
        menu.heroPwrEffect = Picture(engine, "HeroSweep", Art.HeroSweep, Vector3.Zero, EffectOrder, active: false).Object;
        menu.oilOnTree = new[] { Art.TreeOiledMiddle, Art.TreeOiledSide };
        menu.TreeBodies = field.Trees;

        var items = new SceneObject[12];
        var texts = new ScreenText[6];
        bool survival = LevelNumbers.IsSurvival(DataHolder.currentLevel);

        // Top bar: level, clock, zabos left to lose.
        var top = Ui.Rect(engine, "TopBar", canvas, new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1040, 160));
        top.Add<ScreenImage>().Sprite = Art.HudBar(1040, 160);
        items[5] = top;
        Ui.Text(engine, "LevelName", top, survival ? "Survival" : "Level " + DataHolder.currentLevel.ToString(CultureInfo.InvariantCulture),
            -360, 0, 280, 100, 54, Rgba.White, outline: 3);
        Ui.Image(engine, "ClockIcon", top, Art.ClockIcon(84), -110, 0, 84, 84);
        texts[0] = Ui.Text(engine, "Clock", top, "", 60, 0, 240, 120, 84, Rgba.White, outline: 4);
        // The zabos the monkeys may still take before the level is lost (not those on the trees): a
        // heart round a zabo on a chip of its own, read as the lives of the run.
        Ui.Image(engine, "ZabosLeft chip", top, Art.HudChip(236, 124), 352, 0, 236, 124);
        Ui.Image(engine, "ZaboIcon", top, Art.ZaboLivesIcon(104), 292, 0, 104, 104);
        texts[5] = Ui.Text(engine, "ZabosLeft", top, "", 410, 0, 110, 110, 72, Rgba.White, outline: 4);

        // The trophy for the black monkey: its face on a gold medal under the bar.
        var badge = Ui.Rect(engine, "BlackMonkeyBadge", canvas, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(130, 130), active: false);
        badge.Add<ScreenImage>().Sprite = Art.RoundFace(130, Rgba.Hex("#ffc93c"));
        Ui.Image(engine, "BlackMonkeyBadge face", badge, Art.MonkeyIcon(true, 96), 0, -2, 96, 96);
        items[4] = badge;

        // Move buttons in the bottom corners, powers in a row above them.
        items[6] = Ui.IconButton(engine, "MoveHeroLeft", canvas, new Vector2(0, 0), new Vector2(170, 180), 240, ButtonColor.Blue,
            Art.ArrowIcon(false, 144), hero.MoveHeroLeft);
        items[7] = Ui.IconButton(engine, "MoveHeroRight", canvas, new Vector2(1, 0), new Vector2(-170, 180), 240, ButtonColor.Blue,
            Art.ArrowIcon(true, 144), hero.MoveHeroRight);
        var powerHandlers = new Action[] { menu.UseTimePower, menu.UseSpeedPower, menu.UseHeroPower, menu.UseOilPower };
        var powerNames = new[] { "UseTimePower", "UseSpeedPower", "UseHeroPower", "UseOilPower" };
        for (int p = 0; p < 4; p++)
        {
            var button = Ui.IconButton(engine, powerNames[p], canvas, new Vector2(0.5f, 0), new Vector2(-240 + 160 * p, 400), 136,
                Palette.PowerButton(p), Art.PowerIcon(p, 136), powerHandlers[p], active: false);
            // The stock on a white badge, which stands out on every button colour; the key on a dark one.
            var chip = Ui.Image(engine, powerNames[p] + " stock", button, Art.Badge(true, 64), 50, -50, 64, 64);
            texts[p + 1] = Ui.Text(engine, powerNames[p] + " count", chip.Object, "0", 0, 2, 60, 60, 38, Palette.Outline);
            var key = Ui.Image(engine, powerNames[p] + " key badge", button, Art.Badge(false, 54), -52, 52, 54, 54);
            Ui.Text(engine, powerNames[p] + " key", key.Object, (p + 1).ToString(CultureInfo.InvariantCulture), 0, 2, 50, 50, 36, Rgba.White);
            items[p] = button;
        }
        // The stocked powers stand in a row centred over the move buttons, however many there are.
        var row = engine.Create("PowerButtonRow").Add<PowerButtonRow>();
        row.buttons = items.Take(4).Select(b => b.Require<LayoutRect>()).ToArray();
        row.step = 160;
        var spare = Ui.Rect(engine, "HudSpare", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1, 1));
        items[8] = spare;

        // The end panels' dimmed layer, under them: like every box's, it dims the whole window.
        var veil = Ui.Rect(engine, "PanelShade veil", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize, active: false);
        veil.Add<ScreenImage>().Color = new Rgba(0.05f, 0.04f, 0.03f, 0.55f);

        var panelTexts = new ScreenText[7];
        items[9] = LostPanel(engine, canvas, menu, panelTexts, out var gameOverBox);
        items[10] = ResultPanel(engine, canvas, menu, panelTexts);
        items[11] = SurvivalPanel(engine, canvas, menu, panelTexts);

        menu.menuItems = items;
        menu.menuTexts = texts;

        var shade = engine.Create("PanelShade").Add<PanelShade>();
        shade.panels = new[] { items[9], items[10], items[11] };
        shade.veil = veil;

        // A cover over the field while the level is switched into shape; the loader removes it.
        var separator = Ui.Rect(engine, "Separator", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        separator.Add<ScreenImage>().Color = Rgba.Hex("#1b2a1c");
        return new Hud(menu, panelTexts, gameOverBox, separator);
    }

    private static SceneObject Panel(Engine engine, SceneObject canvas, string name, float w, float h)
    {
        var panel = Ui.Rect(engine, name, canvas, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(w, h), active: false);
        panel.Add<ScreenImage>().Sprite = Art.Panel((int)w, (int)h);
        return panel;
    }

    private static ScreenText Title(Engine engine, SceneObject panel, string name, float y)
    {
        Ui.Image(engine, name + " banner", panel, Art.Banner(700, 150), 0, y, 700, 150);
        return Ui.Text(engine, name, panel, "", 0, y + 12, 600, 110, 68, Rgba.White, outline: 4);
    }

    private static SceneObject LostPanel(Engine engine, SceneObject canvas, InGameMenu menu, ScreenText[] texts, out ScreenImage gameOverBox)
    {
        var panel = Panel(engine, canvas, "LostPanel", 860, 820);
        texts[3] = Title(engine, panel, "LostTitle", 370);
        // The words stand on the card as the won panel's heading does: a red plate under them read as a
        // button to press, a second ribbon under the title's.
        gameOverBox = Ui.Image(engine, "GameOverBox", panel, null, 0, 150, 560, 130, Rgba.Clear);
        Ui.Text(engine, "GameOverText", gameOverBox.Object, "Game Over", 0, 2, 640, 120, 84, Rgba.Hex("#e53935"), outline: 5);
        Ui.Text(engine, "LostHint", panel, "The monkeys took too many zabos.", 0, -20, 760, 80, 40);
        Ui.SameLabelSize(
            Ui.Button(engine, "ReplayGame(1)", panel, ButtonColor.Green, -190, -230, 340, 140, "Replay", () => menu.ReplayGame(1)),
            Ui.Button(engine, "ReplayGame(2)", panel, ButtonColor.Orange, 190, -230, 340, 140, "Map", () => menu.ReplayGame(2)));
        return panel;
    }

    /// <summary>Places an element of a card by its distance from the card's top edge (positive
    /// <paramref name="fromTop"/>) or bottom edge (negative), so that it keeps to that edge when the card is resized.</summary>
    private static SceneObject Hang(SceneObject o, float distance, bool fromTop)
    {
        var rect = o.Require<LayoutRect>();
        rect.Anchor = new Vector2(0.5f, fromTop ? 1 : 0);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, fromTop ? -distance : distance);
        return o;
    }

    private static SceneObject ResultRow(Engine engine, SceneObject panel, string name, Sprite icon, string label, float fromTop, out ScreenText value)
    {
        var row = Hang(Ui.Centered(engine, name, panel, 0, 0, 760, 110, active: false), fromTop, fromTop: true);
        row.Add<ScreenImage>().Sprite = Art.Row(760, 110);
        Ui.Image(engine, name + " icon", row, icon, -320, 0, 84, 84);
        Ui.Text(engine, name + " label", row, label, -40, 0, 440, 100, 46, align: TextAlign.Left);
        value = Ui.Text(engine, name + " value", row, "0", 290, 0, 160, 100, 60, align: TextAlign.Right);
        return row;
    }

    // The won panel, from its top edge down and its bottom edge up, in canvas pixels.
    private const float ResultWidth = 900, ResultHeight = 1340, ResultRowStep = 130, ResultFirstRow = 300;

    private static SceneObject ResultPanel(Engine engine, SceneObject canvas, InGameMenu menu, ScreenText[] texts)
    {
        var panel = Panel(engine, canvas, "ResultPanel", ResultWidth, ResultHeight);
        texts[0] = Title(engine, panel, "ResultTitle", ResultHeight / 2 - 40);
        Hang(panel.Find("ResultTitle banner")!, 40, fromTop: true);
        Hang(texts[0].Object, 40 - 12, fromTop: true);
        Hang(Ui.Text(engine, "ResultHeading", panel, "Level Complete!", 0, 0, 780, 100, 70, Palette.Gold, outline: 5).Object, 175, fromTop: true);
        var parts = new SceneObject[7];
        var values = new ScreenText[3];
        parts[0] = ResultRow(engine, panel, "ZabosLeftRow", Art.ZaboIcon(84), "Zabos left", ResultFirstRow, out values[0]);
        parts[1] = ResultRow(engine, panel, "KnockedOutRow", Art.MonkeyIcon(false, 84), "Monkeys knocked out", ResultFirstRow + ResultRowStep, out values[1]);
        parts[2] = ResultRow(engine, panel, "BlackMonkeyRow", Art.MonkeyIcon(true, 84), "Black monkey", ResultFirstRow + 2 * ResultRowStep, out var bonus);
        bonus.Value = "+50";
        parts[3] = ResultRow(engine, panel, "ScoreRow", Art.Stars(3), "", ResultFirstRow + 3 * ResultRowStep, out values[2]);
        texts[1] = parts[3].Find("ScoreRow label")!.Require<ScreenText>();
        parts[3].Find("ScoreRow icon")!.SetActive(false);
        texts[1].Object.Require<LayoutRect>().AnchoredPosition = new Vector2(-120, 0);

        var stars = Ui.Image(engine, "ResultStars", panel, Art.Stars(1), 0, 0, 600, 220);
        Hang(stars.Object, 480, fromTop: false);
        stars.Object.SetActive(false);
        parts[6] = stars.Object;

        var again = Hang(Ui.Centered(engine, "ResultButtons", panel, 0, 0, 860, 150, active: false), 300, fromTop: false);
        Ui.SameLabelSize(
            Ui.Button(engine, "ReplayGame(1)", again, ButtonColor.Green, -200, 0, 300, 130, "Replay", () => menu.ReplayGame(1), 52),
            Ui.Button(engine, "ReplayGame(2)", again, ButtonColor.Orange, 200, 0, 300, 130, "Map", () => menu.ReplayGame(2), 52));
        parts[4] = again;
        var next = Hang(Ui.Button(engine, "ContinueGame", panel, ButtonColor.Blue, 0, 0, 560, 140, "", menu.ContinueGame, active: false), 150, fromTop: false);
        texts[2] = Ui.Text(engine, "ContinueGame label", next, "", 0, 4, 520, 140, 60, Rgba.White, outline: 3);
        parts[5] = next;

        var fit = panel.Add<ResultPanelFit>();
        fit.card = panel.Require<LayoutRect>();
        fit.cardImage = panel.Require<ScreenImage>();
        fit.scoreRow = parts[3].Require<LayoutRect>();
        fit.fullHeight = ResultHeight;
        fit.rowStep = ResultRowStep;
        fit.scoreFromTop = ResultFirstRow + 3 * ResultRowStep;
        fit.cardPicture = Art.Panel;

        menu.resultPart = parts;
        menu.resultText = values;
        return panel;
    }

    private static readonly Rgba SurvivalFigure = Rgba.Hex("#e8891c");

    private static SceneObject SurvivalPanel(Engine engine, SceneObject canvas, InGameMenu menu, ScreenText[] texts)
    {
        // The score sits well clear of the ribbon above and of the ad button's place below, where the exit
        // moves when no ad is offered; the replay button, labelled, keeps under the exit.
        var panel = Panel(engine, canvas, "SurvivalPanel", 860, 1040);
        Title(engine, panel, "SurvivalTitle", 480).Value = "Survival";
        // The score and, beside it, the time survived that it was counted from.
        texts[4] = Ui.Text(engine, "YourScore", panel, "", -200, 330, 370, 80, 50);
        menu.scoreText = Ui.Text(engine, "SurvivalScore", panel, "0", -200, 225, 370, 124, 110, SurvivalFigure, outline: 5);
        Ui.Text(engine, "TimeSurvivedLabel", panel, "Time Survived", 200, 330, 370, 80, 50);
        var time = Ui.Text(engine, "TimeSurvived", panel, "", 200, 225, 370, 124, 96, SurvivalFigure, outline: 5);
        panel.Add<SurvivalTimeText>().text = time;
        // The buttons on a strip of their own, so that the exit's place without an ad, (0, 42) in
        // it, is where the ad button stood.
        var buttons = Ui.Centered(engine, "SurvivalButtons", panel, 0, -60, 860, 420);
        // The three stacked buttons are of one size, with one label size.
        var watch = Ui.Button(engine, "WatchSurvivalAd", buttons, ButtonColor.Green, 0, 42, 600, 130, "", menu.WatchSurvivalAd, active: false);
        texts[5] = Ui.Text(engine, "WatchSurvivalAd label", watch, "", 0, 4, 540, 130, 50, Rgba.White, outline: 3);
        menu.watchButton = watch;
        var exit = Ui.Button(engine, "ExitSurvivalGame", buttons, ButtonColor.Orange, 0, -140, 600, 130, "", menu.ExitSurvivalGame);
        texts[6] = Ui.Text(engine, "ExitSurvivalGame label", exit, "", 0, 4, 540, 130, 50, Rgba.White, outline: 3);
        menu.exitButton = exit.Require<LayoutRect>();
        if (Extras?.AddToSurvivalPanel(engine, buttons, menu.exitButton, 600, 130) is { } replay) Ui.SameLabelSize(watch, exit, replay);
        else Ui.SameLabelSize(watch, exit);
        return panel;
    }
}
