using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// The three trees: a tapered trunk with bark, a branch fork carrying the plank deck 2.45 units above
/// the base, and a leafy crown. The middle tree is symmetric; a side tree keeps its trunk where the
/// monkeys climb and leans its deck and crown in towards the middle, so that both are whole at the
/// edge of the portrait view. Painted for the right-hand tree; the left-hand one is its mirror.
/// </summary>
public static class TreePainter
{
    public const float DeckTop = 2.45f;
    private const float DeckHalf = 0.7f;
    private const float DeckThick = 0.13f;

    /// <summary>How a tree stands: where its deck and crown sit against the trunk (negative: to the
    /// left), the crown's width as a share of the middle tree's, and the deck's half-width.</summary>
    /// <summary>How a tree stands: where its deck and crown sit against the trunk (negative: to the
    /// left), the crown's width as a share of the middle tree's, the deck's half-width, and how far its
    /// roots spread to the right.</summary>
    private readonly record struct Shape(float DeckShift, float DeckHalf, float CrownShift, float CrownWidth, float RightRoot = 0.42f);

    private static readonly Shape Middle = new(0, DeckHalf, 0, 1);
    // The side trunk is drawn TrunkIn left of the tree's place (see the pivot), so the deck and the
    // crown, which keep their places, sit that much less far from it; its outer roots keep close.
    private static readonly Shape RightSide = new(-Art.SideInset + TrunkIn, 0.5f, -SideLean + TrunkIn, 0.8f, RightRoot: 0.27f);
    // The wood beyond the play: trees with no deck.
    private static readonly Shape Wild = new(0, 0, 0, 1);

    /// <summary>How far in from the tree's place the side trunk is drawn, so that its outer edge is in view.</summary>
    private const float TrunkIn = 0.12f;

    /// <summary>How far the side crown leans in from the trunk.</summary>
    public const float SideLean = 0.8f;
    /// <summary>The side tree's pivot across its 2.2 units: the tree's place is 1.65 from its left
    /// edge, which leaves room for the leaning crown; the trunk is drawn TrunkIn left of it.</summary>
    public const float SidePivotX = Art.SidePivotX;

    public static Bitmap Tree(bool snowy = false) => Paint(Middle, new Vector2(0.5f, 0f), oiled: false, seed: 0, snowy);

    public static Bitmap Oiled(bool side) => side ? Side(oiled: true) : Paint(Middle, new Vector2(0.5f, 0f), oiled: true, seed: 1);

    public static Bitmap Far(bool snowy) => Paint(Wild, new Vector2(0.5f, 0f), oiled: false, seed: 0, snowy);

    public static Bitmap Side(bool oiled, bool snowy = false) => Paint(RightSide, new Vector2(SidePivotX - TrunkIn / 2.2f, 0f), oiled, seed: oiled ? 2 : 0, snowy);

    private static Bitmap Paint(Shape shape, Vector2 pivot, bool oiled, int seed, bool snowy = false)
    {
        var c = Canvas.ForWorld(2.2f, 6.4f, pivot);
        Crown(c, shape, back: true, snowy);
        var trunk = Trunk(c, shape.CrownShift, shape.RightRoot);
        var fork = Fork(c, shape);
        c.FillOutlined(fork, BarkPaint(c));
        c.FillOutlined(trunk, BarkPaint(c));
        Bark(c, trunk);
        if (shape.DeckHalf > 0) Deck(c, shape);
        // Under the front of the crown, so that a run from the crown goes behind the leaves.
        if (oiled) Oil(c, shape, seed, trunk);
        Crown(c, shape, back: false, snowy);
        // On the trunk, a little in at a side tree, so that the plaque is whole at the view's edge.
        if (oiled) DangerSign(c, shape.DeckShift / 2);
        if (snowy) Snow(c, shape);
        return c.ToBitmap();
    }

    /// <summary>Snow lying where it would settle: a layer on the deck and a drift at the roots (the
    /// crown's caps are laid with its lobes).</summary>
    private static void Snow(Canvas c, Shape shape)
    {
        float left = shape.DeckShift - shape.DeckHalf;
        if (shape.DeckHalf > 0)
            c.FillOutlined(c.Path().RoundRect(left, DeckTop - 0.03f, 2 * shape.DeckHalf, 0.09f, 0.045f), Palette.Snow);
        // At a side tree the drift keeps to the roots, which keep close on the outer side.
        float right = shape.RightRoot < 0.42f ? shape.RightRoot : 0.62f;
        c.FillOutlined(c.Path().MoveTo(-0.62f, 0).QuadTo(new(-0.3f, 0.2f), new(0, 0.16f)).QuadTo(new(right / 2, 0.2f), new(right, 0)).Close(), Palette.Snow);
    }

    /// <summary>A hazard plaque nailed over the oil: the tree is deadly, said by a shape that reads
    /// without the colours (wider than the trunk, so it also changes the tree's outline).</summary>
    private static void DangerSign(Canvas c, float across)
    {
        var at = new Vector2(across, 1.35f);
        const float r = 0.34f;
        var diamond = c.Path().Polygon(at + new Vector2(0, r), at + new Vector2(r, 0), at + new Vector2(0, -r), at + new Vector2(-r, 0));
        var plaque = diamond.Stroked(0.06f).Add(diamond);
        c.Fill(plaque.Stroked(2 * c.Outline), Palette.Outline);
        c.Fill(plaque, c.Linear(at + new Vector2(0, r), at - new Vector2(0, r), (0f, Palette.GoldLight), (0.5f, Palette.Warning), (1f, Palette.GoldDark)));
        c.Stroke(c.Path().Polygon(at + new Vector2(0, r - 0.07f), at + new Vector2(r - 0.07f, 0), at + new Vector2(0, -r + 0.07f), at + new Vector2(-r + 0.07f, 0)),
            0.025f, Palette.Oil);
        // Crossed bones behind a skull.
        var bones = c.Path();
        foreach (int side in new[] { -1, 1 })
        {
            var from = at + new Vector2(-0.13f * side, -0.12f);
            var to = at + new Vector2(0.13f * side, 0.06f);
            bones.Add(c.Path().MoveTo(from).LineTo(to).Stroked(0.04f));
            foreach (var end in new[] { from, to })
            {
                var d = Vector2.Normalize(to - from);
                var n = new Vector2(-d.Y, d.X) * 0.022f;
                bones.Circle(end + n, 0.024f).Circle(end - n, 0.024f);
            }
        }
        c.Fill(bones, Palette.Oil);
        var skull = c.Path().Circle(at + new Vector2(0, 0.04f), 0.1f).RoundRect(at.X - 0.06f, at.Y - 0.1f, 0.12f, 0.1f, 0.03f);
        c.Fill(skull, Palette.Oil);
        foreach (float x in new[] { -0.042f, 0.042f })
            c.Fill(c.Path().Circle(at + new Vector2(x, 0.03f), 0.03f), Palette.Warning);
        c.Fill(c.Path().Polygon(at + new Vector2(0, -0.005f), at + new Vector2(0.018f, -0.035f), at + new Vector2(-0.018f, -0.035f)), Palette.Warning);
        // The nail.
        c.FillOutlined(c.Path().Circle(at + new Vector2(0, r - 0.1f), 0.022f), Palette.StarEmpty);
    }

    private static Paint BarkPaint(Canvas c) => c.Linear(new(-0.3f, 0), new(0.3f, 0),
        (0f, Palette.BarkLight), (0.45f, Palette.Bark), (1f, Palette.BarkDark));

    private static VectorPath Trunk(Canvas c, float lean, float rightRoot)
    {
        // Wider at the roots, narrowing up into the crown; straight up to the deck, then bending
        // towards a crown that leans.
        return c.Path().MoveTo(-0.42f, 0.02f)
            .QuadTo(new(-0.26f, 0.12f), new(-0.24f, 0.5f))
            .LineTo(-0.21f, DeckTop)
            .QuadTo(new(-0.2f, 3.5f), new(-0.19f + lean, 4.3f)).LineTo(0.19f + lean, 4.3f)
            .QuadTo(new(0.2f, 3.5f), new(0.21f, DeckTop))
            .LineTo(0.24f, 0.5f)
            .QuadTo(new(0.26f, 0.12f), new(rightRoot, 0.02f))
            .Close();
    }

    private static VectorPath Fork(Canvas c, Shape shape)
    {
        var p = c.Path();
        foreach (int side in new[] { -1, 1 })
        {
            // The arms reach to the ends of the deck, wherever it sits.
            float end = shape.DeckShift + side * (shape.DeckHalf - 0.08f);
            float inner = end - side * 0.12f;
            if (shape.DeckHalf > 0)
                p.MoveTo(side * 0.08f, 1.85f)
                    .QuadTo(new(side * 0.3f + (end - side * 0.62f) * 0.5f, 2.05f), new(end, DeckTop - DeckThick + 0.01f))
                    .LineTo(inner, DeckTop - DeckThick + 0.01f)
                    .QuadTo(new(side * 0.22f + (inner - side * 0.5f) * 0.5f, 2.2f), new(side * 0.04f, 2.1f))
                    .Close();
            // A short bough above the deck, into the crown.
            float bough = shape.CrownShift * 0.6f;
            p.MoveTo(bough * 0.5f + side * 0.1f, 3.3f).QuadTo(new(bough + side * 0.35f, 3.55f), new(shape.CrownShift + side * 0.55f * shape.CrownWidth, 3.95f))
                .LineTo(shape.CrownShift + side * 0.45f * shape.CrownWidth, 4.0f).QuadTo(new(bough + side * 0.25f, 3.7f), new(bough * 0.5f + side * 0.05f, 3.5f)).Close();
        }
        return p;
    }

    private static void Bark(Canvas c, VectorPath trunk)
    {
        c.PushClip(trunk);
        var rnd = Noise.Scatter(41);
        for (int i = 0; i < 11; i++)
        {
            float x = -0.2f + i * 0.04f + ((float)rnd.NextDouble() - 0.5f) * 0.02f;
            float y0 = (float)rnd.NextDouble() * 1.2f, y1 = y0 + 0.6f + (float)rnd.NextDouble() * 1.6f;
            var line = c.Path().MoveTo(x, y0);
            for (float y = y0; y < y1; y += 0.1f) line.LineTo(x * (1 - y * 0.05f) + 0.012f * MathF.Sin(y * 9 + i), y);
            c.Stroke(line, 0.014f, Palette.BarkDark, 0.7f);
        }
        // A knot, for character.
        c.FillOutlined(c.Path().Ellipse(new(0.06f, 1.25f), 0.05f, 0.075f), Palette.BarkDark, 0.6f);
        c.Fill(c.Path().RoundRect(-0.3f, 0, 0.12f, 4.4f, 0), Palette.Highlight, 0.12f);
        c.PopClip();
    }

    private static void Deck(Canvas c, Shape shape)
    {
        float bottom = DeckTop - DeckThick;
        float half = shape.DeckHalf, left = shape.DeckShift - half;
        // The beam under the planks.
        c.FillOutlined(c.Path().RoundRect(left + 0.08f, bottom - 0.09f, 2 * half - 0.16f, 0.1f, 0.03f), Palette.PlankDark);
        int planks = half < DeckHalf ? 5 : 6;
        float w = 2 * half / planks;
        for (int i = 0; i < planks; i++)
        {
            float x = left + i * w;
            var plank = c.Path().RoundRect(x + 0.006f, bottom, w - 0.012f, DeckThick, 0.025f);
            c.FillOutlined(plank, c.Linear(new(0, DeckTop), new(0, bottom),
                (0f, Palette.PlankLight), (0.4f, Palette.Plank), (1f, Palette.PlankDark)));
            c.Fill(c.Path().Circle(new(x + w / 2, bottom + DeckThick * 0.45f), 0.014f), Palette.Outline);
        }
        c.Stroke(c.Path().MoveTo(left + 0.04f, DeckTop - 0.025f).LineTo(left + 2 * half - 0.04f, DeckTop - 0.025f), 0.018f, Palette.Highlight, 0.45f);
    }

    private static readonly (float X, float Y, float R)[] backLobes =
    {
        (0f, 5.9f, 0.55f), (-0.6f, 5.55f, 0.48f), (0.6f, 5.55f, 0.48f),
        (-0.75f, 4.75f, 0.38f), (0.75f, 4.75f, 0.38f), (0f, 4.95f, 0.6f),
    };

    private static readonly (float X, float Y, float R)[] frontLobes =
    {
        (-0.45f, 4.25f, 0.36f), (0.45f, 4.25f, 0.36f), (0f, 4.05f, 0.33f),
        (-0.78f, 4.0f, 0.26f), (0.78f, 4.0f, 0.26f),
    };

    private static void Crown(Canvas c, Shape shape, bool back, bool snowy)
    {
        var lobes = (back ? backLobes : frontLobes)
            .Select(l => (X: shape.CrownShift + l.X * shape.CrownWidth, l.Y, R: l.R * (0.5f + 0.5f * shape.CrownWidth))).ToArray();
        var crown = c.Path();
        foreach (var (x, y, r) in lobes) crown.Circle(new(x, y), r);
        c.Fill(crown.Stroked(2 * c.Outline), Palette.Outline);
        c.Fill(crown, c.Linear(new(0, 6.4f), new(0, 3.7f), (0f, Palette.LeafLight), (0.45f, Palette.Leaf), (1f, Palette.LeafDark)));
        c.PushClip(crown);
        // Each lobe darkens at its lower rim and catches light near its top.
        foreach (var (x, y, r) in lobes)
        {
            c.Fill(c.Path().Circle(new(x, y - r * 0.55f), r * 0.8f), Palette.LeafDark, 0.25f);
            c.Fill(c.Path().Ellipse(new(x, y + r * 0.45f), r * 0.55f, r * 0.3f), Palette.LeafLight, 0.55f);
        }
        var rnd = Noise.Scatter(back ? 51 : 52);
        for (int i = 0; i < 40; i++)
        {
            float x = ((float)rnd.NextDouble() - 0.5f) * 2f * shape.CrownWidth, y = 3.8f + (float)rnd.NextDouble() * 2.5f;
            foreach (float sx in new[] { shape.CrownShift + x, shape.CrownShift - x })
                c.Fill(c.Path().Ellipse(new(sx, y), 0.06f, 0.03f, sx * 0.8f), i % 3 == 0 ? Palette.LeafLight : Palette.LeafDark, 0.5f);
        }
        c.PopClip();
        if (!snowy) return;
        // A cap on the top of each lobe, cut to the lobe so that it hugs its curve.
        foreach (var (x, y, r) in lobes)
        {
            c.PushClip(c.Path().Circle(new(x, y), r));
            c.Fill(c.Path().Ellipse(new(x, y + r * 0.75f), r * 0.95f, r * 0.5f), c.Linear(new(0, y + r), new(0, y + r * 0.3f), (0f, Palette.Snow), (1f, Palette.SnowShade)));
            c.PopClip();
        }
    }

    /// <param name="trunk">The trunk's outline: the runs down it keep within it.</param>
    private static void Oil(Canvas c, Shape shape, int seed, VectorPath trunk)
    {
        var rnd = Noise.Scatter(60 + seed);
        var oil = c.Path();
        var runs = c.Path();
        float mid = shape.DeckShift, half = shape.DeckHalf, k = half / DeckHalf;
        // The middle tree's runs come in mirrored pairs; a side tree's, leaning, each once.
        bool pairs = mid == 0;
        // A slick poured over the deck, running down the deck edge and the trunk.
        oil.MoveTo(mid - half - 0.02f, DeckTop - 0.03f)
            .QuadTo(new(mid - 0.3f * k, DeckTop + 0.06f), new(mid, DeckTop + 0.05f))
            .QuadTo(new(mid + 0.3f * k, DeckTop + 0.06f), new(mid + half + 0.02f, DeckTop - 0.03f))
            .LineTo(mid + half + 0.02f, DeckTop - DeckThick + 0.02f)
            .LineTo(mid - half - 0.02f, DeckTop - DeckThick + 0.02f).Close();
        var drips = new List<(float X, float Top, float Len, float W, bool OnTrunk)>();
        for (int i = 0; i < 7; i++)
        {
            float x = mid - half + 0.08f + i * (2 * half - 0.16f) / 6;
            drips.Add((x, DeckTop - DeckThick + 0.03f, 0.12f + (float)rnd.NextDouble() * 0.28f, 0.035f + (float)rnd.NextDouble() * 0.02f, false));
        }
        // Trunk runs, from the deck to the roots, wider near the top.
        foreach (float x in new[] { -0.14f, 0f, 0.14f })
            drips.Add((x, DeckTop - 0.05f, 1.1f + (float)rnd.NextDouble() * 1.2f - MathF.Abs(x) * 3f, 0.065f, true));
        // From the crown down the trunk; a side trunk bends away under its crown, so it has none.
        if (pairs) drips.Add((0, 4.3f, 1.7f, 0.11f, true));
        foreach (var (x, top, len, w, onTrunk) in drips)
        {
            var into = onTrunk ? runs : oil;
            foreach (float sx in x == 0 || !pairs ? new[] { x } : new[] { x, -x })
            {
                float bottom = top - len;
                into.MoveTo(sx - w, top).LineTo(sx - w * 0.8f, bottom + w)
                    .CubicTo(new(sx - w * 0.8f, bottom - w * 0.6f), new(sx + w * 0.8f, bottom - w * 0.6f), new(sx + w * 0.8f, bottom + w))
                    .LineTo(sx + w, top).Close();
            }
        }
        var black = c.Linear(new(-0.5f, 0), new(0.5f, 0), (0f, Palette.Oil), (0.5f, Palette.Lighter(Palette.Oil, 0.08f)), (1f, Palette.Oil));
        c.PushClip(trunk);
        c.FillOutlined(runs, black);
        c.PopClip();
        c.FillOutlined(oil, black);
        // The gloss that reads as slippery: bright streaks along each run.
        c.PushClip(oil.Add(runs));
        foreach (var (x, top, len, w, _) in drips)
            foreach (float sx in x == 0 || !pairs ? new[] { x } : new[] { x, -x })
                c.Stroke(c.Path().MoveTo(sx - w * 0.35f, top - 0.02f).LineTo(sx - w * 0.35f, top - len * 0.8f), w * 0.35f, Palette.OilSheen, 0.8f);
        c.Stroke(c.Path().MoveTo(mid - 0.55f * k, DeckTop + 0.0f).QuadTo(new(mid, DeckTop + 0.06f), new(mid + 0.55f * k, DeckTop + 0.0f)), 0.03f, Palette.White, 0.7f);
        c.PopClip();
        // Drops hanging at the ends of the deck runs.
        for (int i = 0; i < 3; i++)
        {
            float x = mid + (i - 1) * 0.45f * k;
            float y = DeckTop - 0.62f - (float)rnd.NextDouble() * 0.2f;
            var drop = c.Path().MoveTo(x, y + 0.08f).CubicTo(new(x + 0.07f, y - 0.02f), new(x + 0.05f, y - 0.06f), new(x, y - 0.06f))
                .CubicTo(new(x - 0.05f, y - 0.06f), new(x - 0.07f, y - 0.02f), new(x, y + 0.08f)).Close();
            c.FillOutlined(drop, Palette.Oil);
            c.Fill(c.Path().Circle(new(x - 0.015f, y - 0.015f), 0.012f), Palette.OilSheen);
        }
    }
}
