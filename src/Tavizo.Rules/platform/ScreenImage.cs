namespace Tavizo.Platform;

/// <summary>A picture filling its layout rectangle; with no sprite, a plain rectangle of its colour.</summary>
public sealed class ScreenImage : Component
{
    public Sprite? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public bool Enabled { get; set; } = true;
}
