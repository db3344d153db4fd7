using System.Numerics;
using Raylib_cs;
using Tavizo.App;
using Tavizo.Desktop.Audio;
using Tavizo.Desktop.Rendering;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Desktop.Host;

/// <summary>The game in a resizable window, with sound, mouse and keyboard.</summary>
public static unsafe class WindowHost
{
    public const int StartWidth = 540, StartHeight = 960;
    private const string NoWindow = "tavizo: could not open a window (is a display available? --headless runs without one)";

    public static int Run(LaunchOptions options, InputScript? script, GameSettings settings)
    {
        // Without a display the windowing library does not fail politely, so it is not asked.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine(NoWindow);
            return ExitCodes.Failed;
        }
        NativeHeap.Settle();
        // Before the sound device is looked for on its thread: the library's notes on how it opened stay
        // quiet, and where there is none, its one warning line says so.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The sound device opens on a thread of its own. None of the three below touches the window, and
        // none paints: the store opens, the game's scenes are built and the icon is painted while the
        // window opens.
        using var audio = new RaylibAudio();
        var session = Task.Run(() => GameSession.Create(options, audio, Backends.For(options, settings)));
        var icon = Task.Run(WindowIcon.Paint);
        // Sharp on a high-DPI screen: drawn at the framebuffer's own pixels, which the renderer asks for.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Tavizo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow);
            // The scenes may be using the sound device still: it closes once they are done with it.
            ((IAsyncResult)session).AsyncWaitHandle.WaitOne();
            return ExitCodes.Failed;
        }
        try
        {
            if (options.WindowSize is var (w, h)) Raylib.SetWindowSize(w, h);
            else FitToScreen();
            DetailChoice.Apply();
            // Pictures painted by an earlier start of this build are loaded rather than painted again.
            Tavizo.Content.PictureStore.SwitchOn();
            Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            Raylib.SetTargetFPS(DrawSwitches.Unpaced ? 0 : 60);
            return Loop(options, script, audio, session.GetAwaiter().GetResult(), icon);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, InputScript? script, RaylibAudio audio, Engine engine, Task<Bitmap[]>? icon)
    {
        var preferences = Tavizo.Preferences.PreferencesFile.Current;
        // A scripted or screenshot run, or one given its size, keeps the start size, so that its pictures compare.
        bool remember = script == null && options.ScreenshotFile == null && options.WindowSize == null;
        if (remember) WindowPlacement.Restore(preferences.Values);
        engine.OpenUrl = UrlOpener.Open;
        engine.DecodeImage = RaylibImageDecoder.Decode;
        engine.Clipboard = new RaylibClipboard();
        if (options.Replay == null) engine.WatchReplay = ReplayViewer.Start;
        // The sky's blue at once, rather than an empty window while the pictures are painted.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(91, 176, 234, 255));
        Raylib.EndDrawing();
        var input = new HeadlessHost(engine, KeyBindings.Buttons) { Script = script, Bindings = PlayerKeys };
        using var renderer = new Renderer { Direct = DrawSwitches.Direct };
        engine.TextWidth = renderer.MeasureText;
        using var ahead = new PaintAhead(renderer.Textures.Has);
        // The boot's first frame, as its scene stands: its pictures paint side by side while the rest gets ready.
        var list = new DrawList();
        list.Collect(engine);
        var firstPictures = new List<Sprite>();
        renderer.PicturesShown(list, firstPictures);
        ahead.Soon(firstPictures);
        PaintSceneAhead(ahead, engine, Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).HasSides);
        long limit = options.Frames ?? long.MaxValue;
        int code = ExitCodes.Ok;
        var stats = FrameStats.FromEnvironment();

        try
        {
            var clock = new FixedStep();
            bool unpaced = DrawSwitches.Unpaced;
            var focus = new FocusWatch();
            var pad = new GamepadInput();
            using var quick = new QuickClicks();
            var bound = new BoundKeys();
            bool soundsAhead = false;
            int shownScene = engine.SceneIndex;
            while (!Raylib.WindowShouldClose() && engine.Frame < limit)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                // A scripted run is the script's to pause.
                if (focus.JustLeft(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) && script == null && !engine.Paused) engine.QueuePause();
                // A replay being watched takes no input of the player's; Escape ends it.
                if (options.Replay != null)
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.Escape)) break;
                }
                else ReadInput(input, pad, quick, bound);

                for (int steps = unpaced ? 1 : clock.StepsFor(Raylib.GetFrameTime()); steps > 0 && engine.Frame < limit && !engine.QuitRequested; steps--)
                {
                    input.ApplyScript();
                    engine.Step(FixedStep.Step);
                }
                audio.Update();
                // Without a sound device nothing is played, and nothing need be made to play.
                if (!soundsAhead && audio.Ready)
                {
                    ahead.Sounds(Tavizo.Content.Sounds.Catalogue().Distinct());
                    soundsAhead = true;
                }
                if (engine.QuitRequested || RunEnd.EndsPaused(engine, script)) break;

                Text.TextRenderer.TextScale = preferences.Values.TextScale;
                if (engine.SceneIndex != shownScene)
                {
                    shownScene = engine.SceneIndex;
                    renderer.SceneChanged();
                }
                list.Collect(engine);
                // The scenery beyond the portrait view is painted ahead once the window is wide enough to show it.
                PaintSceneAhead(ahead, engine, Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).HasSides);
                renderer.Prepare(list);
                Raylib.BeginDrawing();
                renderer.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                FocusRing.Draw(input.Focus, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.GetTime());
                Raylib.EndDrawing();
                renderer.EndFrame();
                if (icon is { IsCompleted: true }) icon = SetIcon(icon);
                ahead.Trim(renderer.Textures.Uploads);
                stats?.Frame(FrameStats.PartOf(engine), renderer.Textures.Bytes);
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tavizo: {e.Message}");
            code = ExitCodes.ScriptFailed;
        }

        if (remember)
        {
            WindowPlacement.Remember(preferences.Values);
            if (!preferences.Save()) Console.Error.WriteLine($"tavizo: {preferences.Problem}");
        }
        RunEnd.SaveReplay();
        if (code == ExitCodes.Ok) RunEnd.ReportUnrunLines(script, engine);
        if (options.ScreenshotFile is { } path)
        {
            list.Collect(engine);
            renderer.Prepare(list);
            if (!Screenshot(renderer, list, input.Focus, path) && code == ExitCodes.Ok) code = ExitCodes.Failed;
            if (DrawSwitches.DirectScreenshot is { } plain)
            {
                renderer.Direct = true;
                if (!Screenshot(renderer, list, input.Focus, plain) && code == ExitCodes.Ok) code = ExitCodes.Failed;
            }
        }
        if (!RunEnd.WriteDump(engine, options) && code == ExitCodes.Ok) code = ExitCodes.Failed;
        stats?.Write();
        return code;
    }

    /// <summary>Hands the scene's pictures, and those it says it will show, to the painter ahead; it does nothing
    /// until the scene, its stage or the view beyond changes.</summary>
    private static void PaintSceneAhead(PaintAhead ahead, Engine engine, bool beyond)
    {
        var hints = engine.Hints;
        Func<IEnumerable<Sprite>>? more = hints?.Pictures is { } pictures ? () => pictures(beyond) : null;
        ahead.Scene(engine, more, onlyShown: hints?.OnlyShown ?? false, variant: hints?.Stage() ?? 0, beyond: beyond);
    }

    /// <summary>The keyboard, the gamepad and the mouse of one display frame, queued for the next game step.</summary>
    /// <summary>The keys in force: the player's chosen ones, from the preferences.</summary>
    private static IReadOnlyDictionary<string, string> PlayerKeys() => Tavizo.Preferences.KeyRemap.Bindings(Tavizo.Preferences.PreferencesFile.Current.Values);

    // The navigation and gamepad keys of one frame, gathered in one list kept for every frame.
    private static readonly List<string> keysPressed = new();

    private static void ReadInput(HeadlessHost input, GamepadInput pad, QuickClicks quick, BoundKeys bound)
    {
        var keys = bound.Of(Tavizo.Preferences.PreferencesFile.Current.Values);
        // The controls panel waits for a key: whichever comes next is its.
        if (input.Engine.KeyCapture != null)
        {
            for (KeyboardKey k; (k = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null;)
                if (KeyMap.NameOf(k) is { } name) input.Key(name);
            return;
        }
        // A text field that has the keyboard takes the keys first.
        if (!TextKeyboard.Route(input.Engine))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Key("Escape");
            foreach (var (key, name) in keys)
                if (Raylib.IsKeyPressed(key)) input.Key(name);
            NavigationKeys.Pressed(keysPressed);
        }
        pad.Pressed(keysPressed);
        try
        {
            foreach (var name in keysPressed) input.Key(name);
        }
        finally
        {
            keysPressed.Clear();
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        int clicks = (pressed ? 1 : 0) + quick.Missed(pressed, Raylib.IsCursorOnScreen());
        for (int i = 0; i < clicks; i++)
        {
            input.Focus.Visible = false;
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (box.WindowToCanvas(Raylib.GetMousePosition()) is { } at)
                input.Engine.QueueInput(() => TextInputFocus.ClickAt(input.Engine, at.X, at.Y));
        }
        if (Raylib.GetMouseWheelMove() is var wheel and not 0f
            && Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).WindowToCanvas(Raylib.GetMousePosition()) is { } under
            && ScrollView.At(input.Engine, under.X, under.Y) is { } view)
            input.Engine.QueueInput(() => view.ScrollBy(-wheel * view.Step));
    }

    /// <summary>Sets the icon painted for the window, or says why there is none; null, for nothing more to do.</summary>
    private static Task<Bitmap[]>? SetIcon(Task<Bitmap[]> painted)
    {
        if (painted.IsCompletedSuccessfully) WindowIcon.Set(painted.Result);
        else Console.Error.WriteLine($"tavizo: the window has no icon: {painted.Exception?.GetBaseException().Message}");
        return null;
    }

    /// <summary>Starts at 540 × 960, or smaller with the same shape where the screen is not that tall.</summary>
    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0) return;
        const int margin = 64; // title bar and task bar
        float fit = MathF.Min(1f, MathF.Min((screenW - margin) / (float)StartWidth, (screenH - margin) / (float)StartHeight));
        if (fit >= 1f) return;
        int w = Math.Max(StartWidth / 3, (int)(StartWidth * fit)), h = Math.Max(StartHeight / 3, (int)(StartHeight * fit));
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((screenW - w) / 2, (screenH - h) / 2);
    }

    /// <summary>
    /// Draws the frame once more into a texture of the window's size and saves it as PNG. Reading the
    /// window itself can give a blank picture under software GL, before the batch is flushed.
    /// </summary>
    private static bool Screenshot(Renderer renderer, DrawList list, FocusNavigator focus, string path)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var target = ColourTarget.Load(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(list, w, h);
            FocusRing.Draw(focus, w, h, 0);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(&image); // GL textures are stored bottom row first
                // A window shows no alpha, but the texture keeps what translucent layers wrote into it: kept,
                // a dimmed box would look lighter in the picture than on the screen.
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8);
                int size = 0;
                byte* png;
                fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (png == null || size <= 0)
                {
                    Console.Error.WriteLine("tavizo: could not encode the screenshot");
                    return false;
                }
                try
                {
                    var full = Path.GetFullPath(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                    File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size).ToArray());
                    return true;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"tavizo: could not write the screenshot {path}: {e.Message}");
                    return false;
                }
                finally
                {
                    Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
