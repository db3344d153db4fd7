using System.Numerics;
using Raylib_cs;
using Tavizo.Desktop.Host;

namespace Tavizo.WindowBench;

/// <summary>
/// The yardstick: an empty Raylib-cs window of the game's start size that draws 60 blended, filtered
/// sprites a frame at 60 frames a second and records the same figures as the game does.
/// </summary>
public static class BareWindow
{
    public const int Sprites = 60;
    private const int SpriteSize = 64;

    public static int Run(long frames)
    {
        var stats = FrameStats.FromEnvironment();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.StartWidth, WindowHost.StartHeight, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(60);
        var image = Raylib.GenImageGradientRadial(128, 128, 0.4f, new Color(255, 200, 60, 255), new Color(255, 200, 60, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        for (long frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(91, 176, 234, 255));
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            for (int i = 0; i < Sprites; i++)
            {
                // Spread over the window and drifting, as the game's actors do.
                float t = frame / 60f + i * 0.37f;
                var at = new Vector2((0.5f + 0.45f * MathF.Sin(t * 0.7f + i)) * w, (0.5f + 0.45f * MathF.Cos(t * 0.5f + 2 * i)) * h);
                Raylib.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, SpriteSize, SpriteSize), new Vector2(SpriteSize / 2f), 0, Color.White);
            }
            Raylib.EndDrawing();
            stats?.Frame("bare");
        }
        Raylib.UnloadTexture(texture);
        Raylib.CloseWindow();
        stats?.Write();
        return 0;
    }
}
