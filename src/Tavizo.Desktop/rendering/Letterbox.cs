using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Where the portrait canvas sits in a window of any size: scaled to fit whole, centred, with bars on
/// the two sides that are left over. Also the world camera: half-height 5 units on the canvas.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float WorldHalfHeight = 5f;
    /// <summary>Canvas pixels per world unit.</summary>
    public static readonly float PixelsPerUnit = Engine.CanvasSize.Y / (2 * WorldHalfHeight);

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var canvas = Engine.CanvasSize;
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0); // minimised
        float scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        return new Letterbox(scale, (windowWidth - canvas.X * scale) / 2, (windowHeight - canvas.Y * scale) / 2);
    }

    public float Width => Engine.CanvasSize.X * Scale;
    public float Height => Engine.CanvasSize.Y * Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    /// <summary>The canvas point under a window point, or null on the bars (or a minimised window).</summary>
    public Vector2? WindowToCanvas(Vector2 window)
    {
        if (Scale <= 0) return null;
        var c = new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
        var size = Engine.CanvasSize;
        if (c.X < 0 || c.Y < 0 || c.X >= size.X || c.Y >= size.Y) return null;
        return c;
    }

    /// <summary>Whether the window is wider than the canvas, so that the world shows beyond its sides.</summary>
    public bool HasSides => OffsetX >= 1;

    /// <summary>
    /// Whether any of a world picture can show in the window: its box (turned any way, when it is
    /// turned) reaches into the canvas or the window's sides beside it, where the world carries on.
    /// </summary>
    /// <param name="centre">The picture's centre in world units.</param>
    /// <param name="size">Its width and height in world units (a negative one mirrors it).</param>
    public bool Shows(Vector2 centre, Vector2 size, float rotation)
    {
        if (Scale <= 0) return false;
        var at = WorldToCanvas(centre);
        float hw = MathF.Abs(size.X) * PixelsPerUnit / 2, hh = MathF.Abs(size.Y) * PixelsPerUnit / 2;
        if (rotation != 0) hw = hh = MathF.Sqrt(hw * hw + hh * hh);
        float side = OffsetX / Scale, canvasW = Engine.CanvasSize.X, canvasH = Engine.CanvasSize.Y;
        return at.X + hw > -side && at.X - hw < canvasW + side && at.Y + hh > 0 && at.Y - hh < canvasH;
    }

    /// <summary>A world point (y up, origin at the canvas centre) in canvas pixels (y down).</summary>
    public static Vector2 WorldToCanvas(Vector2 world) =>
        new(Engine.CanvasSize.X / 2 + world.X * PixelsPerUnit, Engine.CanvasSize.Y / 2 - world.Y * PixelsPerUnit);
}
