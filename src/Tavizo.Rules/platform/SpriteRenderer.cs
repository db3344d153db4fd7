namespace Tavizo.Platform;

/// <summary>Draws a sprite at its object's place in the world.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    /// <summary>Switched off, the picture is not drawn; the object and its behaviours go on.</summary>
    public bool Enabled { get; set; } = true;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Higher orders are drawn later, on top.</summary>
    public int Order { get; set; }
    /// <summary>Shows only beyond the portrait view, which only a wide window shows (the scenery carried on
    /// beside the canvas): a host painting ahead for a narrow window can leave it out.</summary>
    public bool OnlyBeyond { get; set; }

    public bool Visible => Enabled && Sprite != null && Object.ActiveInHierarchy;
}
