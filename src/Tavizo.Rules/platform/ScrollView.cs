using System.Numerics;

namespace Tavizo.Platform;

/// <summary>
/// A window onto a list taller than the room it has. The content hangs from this element's top edge
/// and moves up as the list is scrolled; an element of the content shows only while it lies wholly in
/// the window, since the hosts draw without clipping. The content's elements may be made inactive by
/// whoever builds them: the view switches them on as they come into the window.
/// </summary>
public sealed class ScrollView : Behaviour
{
    /// <summary>What is scrolled: a child of this element.</summary>
    public LayoutRect? Content { get; set; }

    /// <summary>One step of the mouse wheel, in canvas pixels: a row of the list.</summary>
    public float Step { get; set; } = 100;

    /// <summary>Shown while there is more of the list above, or below.</summary>
    public SceneObject? UpArrow { get; set; }
    public SceneObject? DownArrow { get; set; }

    /// <summary>How far the list is scrolled from its top, in canvas pixels.</summary>
    public float Offset { get; private set; }
    public float MaxOffset { get; private set; }

    private SceneObject? firstElement;

    /// <summary>The rows a window holds: a page goes on from the row under the last one seen.</summary>
    public float Page => MathF.Max(Step, MathF.Floor(Height / Step) * Step);

    private float Height => Get<LayoutRect>()?.Size.Y ?? 0;

    public void ScrollBy(float pixels)
    {
        Offset = Math.Clamp(Offset + pixels, 0, MaxOffset);
        Layout();
    }

    public void PageUp() => ScrollBy(-Page);

    public void PageDown() => ScrollBy(Page);

    public void ScrollToTop()
    {
        Offset = 0;
        Layout();
    }

    protected override void Update() => Layout();

    /// <summary>Places the content for the offset and shows what lies in the window.</summary>
    public void Layout()
    {
        if (Content == null) return;
        var elements = Content.Object.Children.Where(c => !c.IsDestroyed && !c.DestroyRequested && c.Get<LayoutRect>() != null).ToList();
        // A list put in afresh is seen from its top.
        if (elements.Count == 0 || elements[0] != firstElement) Offset = 0;
        firstElement = elements.Count > 0 ? elements[0] : null;

        float contentHeight = Content.Size.Y;
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        var spans = new (SceneObject Element, float Top, float Bottom)[elements.Count];
        for (int i = 0; i < elements.Count; i++)
        {
            var r = elements[i].Require<LayoutRect>();
            // Edges measured from the content's top edge, y up.
            float t = (r.Anchor.Y - 1) * contentHeight + r.AnchoredPosition.Y + (1 - r.Pivot.Y) * r.Size.Y * r.Scale;
            float b = t - r.Size.Y * r.Scale;
            spans[i] = (elements[i], t, b);
            top = MathF.Max(top, t);
            bottom = MathF.Min(bottom, b);
        }
        float window = Height;
        // The last page starts a page on, as every other does: its rows stand where a page's rows stand,
        // with room left under them, rather than lifted so that the last row ends at the window's bottom.
        float overflow = elements.Count == 0 ? 0 : MathF.Max(0, top - bottom - window);
        MaxOffset = Step > 0 ? MathF.Ceiling(overflow / Page - 0.001f) * Page : overflow;
        Offset = Math.Clamp(Offset, 0, MaxOffset);

        Content.Anchor = new Vector2(0.5f, 1);
        Content.Pivot = new Vector2(0.5f, 1);
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, elements.Count == 0 ? 0 : Offset - top);
        const float slack = 0.5f;
        foreach (var (element, t, b) in spans)
        {
            float shownTop = t - top + Offset, shownBottom = b - top + Offset;
            element.SetActive(shownTop <= slack && shownBottom >= -window - slack);
        }
        UpArrow?.SetActive(Offset > 0);
        DownArrow?.SetActive(Offset < MaxOffset);
    }

    /// <summary>The topmost shown scroll view under a canvas point (y down), for the mouse wheel.</summary>
    public static ScrollView? At(Engine engine, float x, float y)
    {
        ScrollView? hit = null;
        foreach (var view in engine.FindAll<ScrollView>())
            if (view.Object.ActiveInHierarchy && view.Get<LayoutRect>() is { } rect && rect.CanvasRect.Contains(x, y)) hit = view;
        return hit;
    }
}
