using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>
/// Hides the menu's face (the logo, the tagline, the two modes, the player's card) while a box is open
/// over it, so that nothing of it peeks out round the box's card: the card stands alone on the dimmed
/// landscape. A box is any dimmed layer over the whole canvas that is shown, wherever it lies.
/// </summary>
public sealed class FaceBehindBoxes : Behaviour
{
    public SceneObject face = null!;
    /// <summary>Covers that are no box: the loading cover as the menu opens, under which the title stays,
    /// so that the boot hands over to the menu without it changing.</summary>
    public HashSet<string> ignored = new();

    protected override void Update()
    {
        bool covered = false;
        // Looked for every frame: boxes of the scene, of the menu's templates and of cards shown on a root of their own.
        foreach (var image in Engine.FindAll<ScreenImage>())
            if (image is { Sprite: null, Enabled: true } && image.Color.A > 0 && image.Object.ActiveInHierarchy
                && !ignored.Contains(image.Object.Name) && image.Object.Get<LayoutRect>() is { } rect
                && ScreenDraw.CoversCanvas(rect.CanvasRect) && !IsUnder(image.Object, face))
            {
                covered = true;
                break;
            }
        if (face.ActiveSelf == covered) face.SetActive(!covered);
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
