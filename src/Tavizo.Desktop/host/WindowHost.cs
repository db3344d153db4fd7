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
    /// <summary>A stall (a window drag, a slow disk) must not jump the game forward.</summary>
    public const float MaxFrameTime = 1f / 20f;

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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(StartWidth, StartHeight, "Tavizo");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow);
            return ExitCodes.Failed;
        }
        try
        {
            if (options.WindowSize is var (w, h)) Raylib.SetWindowSize(w, h);
            else FitToScreen();
            WindowIcon.Set();
            Raylib.SetWindowMinSize(StartWidth / 3, StartHeight / 3);
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
            Raylib.SetTargetFPS(60);
            using var audio = new RaylibAudio();
            return Loop(options, script, audio, settings);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(LaunchOptions options, InputScript? script, RaylibAudio audio, GameSettings settings)
    {
        var engine = GameSession.Create(options, audio, Backends.For(options, settings));
        engine.OpenUrl = UrlOpener.Open;
        engine.DecodeImage = RaylibImageDecoder.Decode;
        engine.Clipboard = new RaylibClipboard();
        // The sky's blue at once, rather than an empty window while the pictures are painted.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(91, 176, 234, 255));
        Raylib.EndDrawing();
        var input = new HeadlessHost(engine, KeyBindings.Buttons) { Script = script };
        var keys = KeyMap.Of(KeyBindings.Buttons.Keys);
        using var renderer = new Renderer { Direct = DrawSwitches.Direct };
        engine.TextWidth = renderer.MeasureText;
        using var ahead = new PaintAhead(renderer.Textures.Has);
        ahead.Scene(engine, Tavizo.Content.Art.PlayFieldCatalogue());
        ahead.Sounds(Tavizo.Content.Sounds.Catalogue().Distinct());
        var list = new DrawList();
        long limit = options.Frames ?? long.MaxValue;
        int code = ExitCodes.Ok;
        var stats = FrameStats.FromEnvironment();

        try
        {
            while (!Raylib.WindowShouldClose() && engine.Frame < limit)
            {
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (!TextKeyboard.Route(engine))
                {
                    if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.Key("Escape");
                    foreach (var (key, name) in keys)
                        if (Raylib.IsKeyPressed(key)) input.Key(name);
                }
                if (Raylib.IsMouseButtonPressed(MouseButton.Left))
                {
                    var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    if (box.WindowToCanvas(Raylib.GetMousePosition()) is { } at)
                        engine.QueueInput(() => TextInputFocus.ClickAt(engine, at.X, at.Y));
                }
                if (Raylib.GetMouseWheelMove() is var wheel and not 0f
                    && Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()).WindowToCanvas(Raylib.GetMousePosition()) is { } under
                    && ScrollView.At(engine, under.X, under.Y) is { } view)
                    engine.QueueInput(() => view.ScrollBy(-wheel * view.Step));
                input.ApplyScript();

                float dt = Raylib.GetFrameTime();
                engine.Step(dt > 0 ? MathF.Min(dt, MaxFrameTime) : HeadlessHost.FrameTime);
                audio.Update();
                if (engine.QuitRequested) break;

                list.Collect(engine);
                // Survival's weather changes the sky mid-run: play has every world picture ready.
                ahead.Scene(engine, engine.SceneIndex == SceneIndex.Play ? Tavizo.Content.Art.WorldCatalogue() : null);
                renderer.Prepare(list);
                Raylib.BeginDrawing();
                renderer.Draw(list, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Raylib.EndDrawing();
                renderer.EndFrame();
                ahead.Trim(renderer.Textures.Uploads);
                stats?.Frame(FrameStats.PartOf(engine.SceneIndex, Tavizo.Game.DataHolder.currentLevel == 27));
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tavizo: {e.Message}");
            code = ExitCodes.ScriptFailed;
        }

        if (code == ExitCodes.Ok) RunEnd.ReportUnrunLines(script, engine);
        if (options.ScreenshotFile is { } path)
        {
            list.Collect(engine);
            renderer.Prepare(list);
            if (!Screenshot(renderer, list, path) && code == ExitCodes.Ok) code = ExitCodes.Failed;
            if (DrawSwitches.DirectScreenshot is { } plain)
            {
                renderer.Direct = true;
                if (!Screenshot(renderer, list, plain) && code == ExitCodes.Ok) code = ExitCodes.Failed;
            }
        }
        if (!RunEnd.WriteDump(engine, options) && code == ExitCodes.Ok) code = ExitCodes.Failed;
        stats?.Write();
        return code;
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
    private static bool Screenshot(Renderer renderer, DrawList list, string path)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        var target = Raylib.LoadRenderTexture(w, h);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(list, w, h);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(&image); // GL textures are stored bottom row first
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
