/*
 * Paints the brown and the black monkey from joint positions and a set of colours, without any
 * image files. Monkey picks a Rig for the pose and a Fur for the colour, then Pose, or HitMonkey
 * for a struck monkey, lays the parts down with Limb, Paw, Body and Head; portraits and loose
 * heads go straight to Head. Later fills cover earlier ones, so the order of the calls is the
 * depth order, far limbs first. Nothing is kept between calls but the two fixed furs.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// The monkeys, facing left with the trunk they climb at the sprite's left edge. One rig, posed per frame,
/// keeps the two climbing frames and the other poses the same character.
/// </summary>
public static class MonkeyPainter
{
    /// <summary>
    /// Joint positions in world units from the sprite's centre, y upwards; HeadTilt is in radians,
    /// counter-clockwise. Far limbs are painted behind the body and near ones over it. TailBend is
    /// the control point of the tail's curve, so the tail leans towards it without touching it.
    /// </summary>
    private readonly record struct Rig(
        Vector2 Hip, Vector2 Chest, Vector2 Head, float HeadTilt,
        Vector2 FarHand, Vector2 NearHand, Vector2 FarFoot, Vector2 NearFoot, Vector2 TailTip, Vector2 TailBend);

    /// <summary>
    /// Body, Light and Dark shade the trunk and head, and Dark alone colours the far arm and leg.
    /// Face also serves near paws and belly, FaceShade the far paws, inner ears and the rim of the
    /// face. Being a record it compares by value, which Head relies on.
    /// </summary>
    internal sealed record Fur(Rgba Body, Rgba Dark, Rgba Light, Rgba Face, Rgba FaceShade, Rgba Iris);

    /// <summary>A fur of another colour, shaded as the brown one is.</summary>
    internal static Fur Tinted(Rgba body, Rgba face, Rgba? iris = null) =>
        new(body, Rgba.Lerp(body, Palette.Outline, 0.35f), Palette.Lighter(body, 0.25f), face, Rgba.Lerp(face, Palette.Outline, 0.2f), iris ?? Palette.Eye);

    internal static Fur BrownFur => Brown;
    internal static Fur BlackFur => Black;

    /// <summary>A monkey's head of <paramref name="fur"/> (the black fur wears the crown), grinning or cheeky.</summary>
    internal static void PaintHead(Canvas c, Fur fur, Vector2 at, bool grin) => Head(c, fur, at, 0, grin ? Mood.Grin : Mood.Cheeky);

    private static readonly Fur Brown = new(Palette.Fur, Palette.FurDark, Palette.FurLight, Palette.Face, Palette.FaceShade, Palette.Eye);
    /// <summary>
    /// Also the mark by which Head decides on the crown, so changing a colour here changes what
    /// counts as the black monkey.
    /// </summary>
    private static readonly Fur Black = new(Palette.BlackFur, Palette.BlackFurDark, Palette.BlackFurLight, Palette.BlackFace, Palette.BlackFaceShade, Palette.GoldenEye);

    public static Bitmap Monkey(MonkeyPose pose, bool black)
    {
        // The origin is the middle of the 0.8 unit square, so rig coordinates run from -0.4 to 0.4
        // both ways.
        var c = Canvas.ForWorld(0.8f, 0.8f, new Vector2(0.5f, 0.5f));
        var fur = black ? Black : Brown;
        // The last arm is the upside-down rig of Hit, but it also catches any pose not named
        // above. A new pose needs its own arm, or Pose would paint it with the falling rig.
        var rig = pose switch
        {
            MonkeyPose.ClimbA => new Rig(new(0.04f, -0.12f), new(-0.02f, 0.06f), new(-0.06f, 0.2f), 0.1f,
                new(-0.3f, 0.3f), new(-0.3f, 0.0f), new(-0.27f, -0.3f), new(-0.25f, -0.08f), new(0.32f, -0.02f), new(0.3f, -0.3f)),
            MonkeyPose.ClimbB => new Rig(new(0.04f, -0.1f), new(-0.02f, 0.08f), new(-0.06f, 0.22f), 0.05f,
                new(-0.3f, 0.04f), new(-0.3f, 0.32f), new(-0.25f, -0.06f), new(-0.27f, -0.32f), new(0.33f, 0.04f), new(0.32f, -0.26f)),
            MonkeyPose.Swing => new Rig(new(0.13f, -0.04f), new(-0.04f, 0.03f), new(-0.15f, 0.12f), 0.25f,
                new(-0.36f, 0.2f), new(-0.36f, 0.08f), new(0.3f, -0.18f), new(0.34f, -0.05f), new(0.26f, 0.3f), new(0.36f, 0.1f)),
            MonkeyPose.Reach => new Rig(new(0.06f, -0.18f), new(0.02f, 0.0f), new(0.0f, 0.15f), -0.1f,
                new(-0.22f, 0.36f), new(-0.28f, -0.1f), new(-0.05f, -0.34f), new(0.17f, -0.34f), new(0.33f, 0.08f), new(0.34f, -0.22f)),
            MonkeyPose.Steal => new Rig(new(0.06f, -0.16f), new(0.04f, 0.02f), new(0.02f, 0.14f), 0f,
                new(-0.1f, 0.22f), new(0.16f, 0.22f), new(-0.08f, -0.34f), new(0.18f, -0.34f), new(0.34f, 0.02f), new(0.3f, -0.25f)),
            _ => new Rig(new(0.08f, -0.02f), new(-0.04f, -0.1f), new(-0.06f, -0.12f), 2.4f,
                new(-0.3f, -0.25f), new(0.12f, -0.3f), new(0.28f, 0.2f), new(0.02f, 0.24f), new(0.3f, 0.3f), new(0.34f, 0.05f)),
        };
        if (pose == MonkeyPose.Hit) HitMonkey(c, fur, rig); else Pose(c, fur, rig, pose);
        return c.ToBitmap();
    }

    /// <summary>A monkey's head filling a square icon of <paramref name="px"/> canvas pixels, at the paint detail.</summary>
    public static Bitmap Portrait(bool black, int px)
    {
        // The painted side, which is below px when the paint detail is under 1: px 100 at detail
        // 0.5 gives 50.
        int n = PaintDetail.Pixels(px);
        // Pixels per unit, with the icon 0.4 units wide: 50 painted pixels give 125.
        float k = n / 0.4f;
        // Negative k turns y upwards, and the origin sits 0.01 units below the middle, so the top
        // edge is at y = 0.21. The black head at -0.03 puts its highest crown ball at 0.19, just
        // inside. The last argument is painted pixels per canvas pixel; the test avoids dividing
        // by zero.
        var c = new Canvas(n, n, new Matrix3x2(k, 0, 0, -k, n / 2f, n / 2f + 0.01f * k), k, px > 0 ? n / (float)px : 1f);
        // The crown stands higher than the tuft.
        Head(c, black ? Black : Brown, new Vector2(0, black ? -0.03f : -0.015f), 0, Mood.Cheeky);
        return c.ToBitmap();
    }

    /// <summary>A monkey's head, about 0.4 units across with the black monkey's crown, on any canvas.</summary>
    public static void PaintHead(Canvas c, bool black, Vector2 at) => Head(c, black ? Black : Brown, at, 0, Mood.Cheeky);

    private static void Pose(Canvas c, Fur fur, Rig r, MonkeyPose pose)
    {
        // Tail, then far limbs in a darker shade, body, near limbs, head.
        Limb(c, r.Hip, r.TailBend, r.TailTip, 0.04f, fur.Body, curl: true);
        // The far shoulder is shifted up and to the left of the chest, so that the arm does not
        // start exactly where the near one does.
        Limb(c, r.Chest + new Vector2(-0.02f, 0.02f), Elbow(r.Chest, r.FarHand, -1), r.FarHand, 0.052f, fur.Dark);
        Limb(c, r.Hip, Elbow(r.Hip, r.FarFoot, 1), r.FarFoot, 0.056f, fur.Dark);
        Paw(c, r.FarHand, fur.FaceShade);
        Paw(c, r.FarFoot, fur.FaceShade);
        Body(c, fur, r);
        Limb(c, r.Hip, Elbow(r.Hip, r.NearFoot, 1), r.NearFoot, 0.06f, fur.Body);
        Paw(c, r.NearFoot, fur.Face);
        var mood = pose == MonkeyPose.Steal ? Mood.Grin : pose == MonkeyPose.Reach ? Mood.Eager : Mood.Cheeky;
        Head(c, fur, r.Head, r.HeadTilt, mood);
        // After the head, so that a raised near arm passes in front of the face.
        Limb(c, r.Chest, Elbow(r.Chest, r.NearHand, -1), r.NearHand, 0.056f, fur.Body);
        // The zabo goes over both arms but under the paws. The far paw was already painted behind
        // the body, so it is painted again here, in the lighter face colour, to grip the front.
        if (pose == MonkeyPose.Steal)
        {
            // The stolen zabo, held high between both hands.
            ZaboPainter.Zabo(c, (r.FarHand + r.NearHand) / 2 + new Vector2(0, 0.06f), 0.1f);
            Paw(c, r.FarHand, fur.Face);
        }
        Paw(c, r.NearHand, fur.Face);
        if (pose == MonkeyPose.Swing)
        {
            // Three speed lines on the side away from the trunk, shorter as they rise: 0.18 units
            // across for the lowest, 0.1 for the highest.
            var lines = c.Path();
            for (int i = 0; i < 3; i++)
                lines.MoveTo(0.2f + i * 0.04f, 0.1f + i * 0.07f).LineTo(0.38f, 0.13f + i * 0.08f);
            c.Stroke(lines, 0.018f, Palette.White, 0.85f);
        }
    }

    /// <summary>
    /// Follows the back-to-front order of Pose, but with the elbow and knee signs reversed, as the
    /// body is upside down, and with the head last, over both arms.
    /// </summary>
    private static void HitMonkey(Canvas c, Fur fur, Rig r)
    {
        // Upside down, spinning off the tree.
        Limb(c, r.Hip, r.TailBend, r.TailTip, 0.04f, fur.Body, curl: true);
        Limb(c, r.Chest, Elbow(r.Chest, r.FarHand, 1), r.FarHand, 0.052f, fur.Dark);
        Limb(c, r.Hip, Elbow(r.Hip, r.FarFoot, -1), r.FarFoot, 0.056f, fur.Dark);
        Paw(c, r.FarHand, fur.FaceShade);
        Paw(c, r.FarFoot, fur.FaceShade);
        Body(c, fur, r);
        Limb(c, r.Hip, Elbow(r.Hip, r.NearFoot, -1), r.NearFoot, 0.06f, fur.Body);
        Limb(c, r.Chest, Elbow(r.Chest, r.NearHand, 1), r.NearHand, 0.056f, fur.Body);
        Paw(c, r.NearFoot, fur.Face);
        Paw(c, r.NearHand, fur.Face);
        Head(c, fur, r.Head + new Vector2(-0.05f, 0.04f), r.HeadTilt, Mood.Dizzy);
        EffectPainter.DizzyStars(c, new Vector2(-0.08f, 0.24f), 0.2f, 0.06f);
    }

    /// <summary>
    /// The control point that bends a limb: a quarter of its length off the middle, to the left of
    /// the direction of travel for side 1, to the right for -1. From (0, 0) to (0.4, 0) with side 1
    /// it is (0.2, 0.1); the curve itself passes halfway, at (0.2, 0.05).
    /// </summary>
    private static Vector2 Elbow(Vector2 from, Vector2 to, float side)
    {
        var mid = (from + to) / 2;
        var d = to - from;
        return mid + new Vector2(-d.Y, d.X) * 0.25f * side;
    }

    private static void Limb(Canvas c, Vector2 from, Vector2 bend, Vector2 to, float width, Rgba colour, bool curl = false)
    {
        var p = c.Path().MoveTo(from).QuadTo(bend, to);
        if (curl)
        {
            // The curl at a tail's tip.
            var d = Vector2.Normalize(to - bend);
            var n = new Vector2(-d.Y, d.X);
            p.CubicTo(to + d * 0.06f, to + d * 0.06f + n * 0.08f, to + n * 0.07f);
        }
        // A wider stroke beneath leaves one outline's width showing on either side of the colour.
        c.Fill(p.Stroked(width + 2 * c.Outline), Palette.Outline);
        c.Fill(p.Stroked(width), colour);
    }

    private static void Paw(Canvas c, Vector2 at, Rgba colour) =>
        c.FillOutlined(c.Path().Ellipse(at, 0.042f, 0.036f), colour);

    private static void Body(Canvas c, Fur fur, Rig r)
    {
        var axis = r.Chest - r.Hip;
        // The ellipse is longest along its own y axis, hence the quarter turn taken off: a chest
        // straight above the hip gives angle 0.
        float angle = MathF.Atan2(axis.Y, axis.X) - MathF.PI / 2;
        var centre = (r.Hip + r.Chest) / 2;
        var body = c.Path().Ellipse(centre, 0.12f, 0.17f, angle);
        // The highlight's offset is not turned with the body, so the light comes from the upper
        // left in every pose.
        c.FillOutlined(body, c.Radial(centre + new Vector2(-0.04f, 0.05f), 0.2f, (0f, fur.Light), (0.6f, fur.Body), (1f, fur.Dark)));
        c.Fill(c.Path().Ellipse(centre + new Vector2(-0.02f, -0.01f), 0.07f, 0.1f, angle), fur.Face, 0.9f);
    }

    /// <summary>
    /// Changes just the eyes and mouth; the rest of the head is the same for all moods.
    /// </summary>
    private enum Mood { Cheeky, Eager, Grin, Dizzy }

    /// <summary>The black monkey's crown: a mark in its outline, so that it stands out from the troop
    /// for a player who cannot tell its fur from the brown.</summary>
    private static void Crown(Canvas c, Func<float, float, Vector2> H)
    {
        // The base lies inside the head's circle of radius 0.13, so the crown sits on the head
        // without a gap. All points go through H and tilt with it.
        var crown = c.Path().MoveTo(H(-0.085f, 0.07f)).LineTo(H(0.085f, 0.07f)).LineTo(H(0.115f, 0.18f)).LineTo(H(0.052f, 0.13f))
            .LineTo(H(0f, 0.2f)).LineTo(H(-0.052f, 0.13f)).LineTo(H(-0.115f, 0.18f)).Close();
        c.FillOutlined(crown, c.Linear(H(0, 0.2f), H(0, 0.07f), (0f, Palette.GoldLight), (0.55f, Palette.Gold), (1f, Palette.GoldDark)));
        c.Stroke(c.Path().MoveTo(H(-0.08f, 0.095f)).LineTo(H(0.08f, 0.095f)), 0.012f, Palette.GoldDark);
        foreach (var (x, y) in new[] { (-0.115f, 0.18f), (0f, 0.2f), (0.115f, 0.18f) })
            c.FillOutlined(c.Path().Circle(H(x, y), 0.02f), Palette.GoldLight, 0.8f);
    }

    private static void Head(Canvas c, Fur fur, Vector2 at, float tilt, Mood mood)
    {
        var rot = Matrix3x2.CreateRotation(tilt, at);
        // Takes an offset from the head's centre to the canvas, turned by the tilt. Parts placed
        // without it stay upright.
        Vector2 H(float x, float y) => Vector2.Transform(at + new Vector2(x, y), rot);
        // Ears come before the skull, which hides their inner edges.
        foreach (float ex in new[] { -0.13f, 0.12f })
        {
            c.FillOutlined(c.Path().Circle(H(ex, 0.02f), 0.055f), fur.Body);
            c.Fill(c.Path().Circle(H(ex, 0.02f), 0.03f), fur.FaceShade);
        }
        c.FillOutlined(c.Path().Circle(at, 0.13f), c.Radial(H(-0.03f, 0.05f), 0.16f, (0f, fur.Light), (0.7f, fur.Body), (1f, fur.Dark)));
        // Compared by value: a tinted fur gets the tuft unless all six of its colours match.
        if (fur == Black) Crown(c, H);
        else // a tuft on top
            c.FillOutlined(c.Path().MoveTo(H(-0.03f, 0.12f)).QuadTo(H(0.0f, 0.2f), H(0.05f, 0.17f)).QuadTo(H(0.02f, 0.15f), H(0.04f, 0.12f)).Close(), fur.Body);
        // The face mask: two eye lobes over a muzzle, turned toward the trunk.
        var mask = c.Path().Circle(H(-0.055f, 0.015f), 0.055f).Circle(H(0.015f, 0.015f), 0.055f).Ellipse(H(-0.03f, -0.055f), 0.085f, 0.055f, tilt);
        // Stroked before the fill, which covers the inner half and leaves a rim 0.6 of an outline
        // wide.
        c.Fill(mask.Stroked(c.Outline * 1.2f), fur.FaceShade);
        c.Fill(mask, fur.Face);
        foreach (float ex in new[] { -0.06f, 0.01f })
        {
            // The eye's place tilts with the head, but the offsets added to it below do not, so
            // the gaze stays to the left, towards the trunk.
            var e = H(ex, 0.02f);
            if (mood == Mood.Dizzy)
            {
                var x = c.Path().MoveTo(e + new Vector2(-0.022f, -0.022f)).LineTo(e + new Vector2(0.022f, 0.022f))
                    .MoveTo(e + new Vector2(-0.022f, 0.022f)).LineTo(e + new Vector2(0.022f, -0.022f));
                c.Stroke(x, 0.016f, Palette.Eye);
                continue;
            }
            c.FillOutlined(c.Path().Ellipse(e, 0.027f, 0.032f), Palette.White, 0.6f);
            c.Fill(c.Path().Circle(e + new Vector2(-0.008f, -0.002f), 0.019f), fur.Iris);
            c.Fill(c.Path().Circle(e + new Vector2(-0.01f, -0.002f), 0.009f), Palette.Eye);
            c.Fill(c.Path().Circle(e + new Vector2(-0.002f, 0.01f), 0.006f), Palette.White);
        }
        c.Fill(c.Path().Ellipse(H(-0.035f, -0.035f), 0.012f, 0.008f), Palette.Outline);
        c.Fill(c.Path().Ellipse(H(-0.01f, -0.035f), 0.012f, 0.008f), Palette.Outline);
        switch (mood)
        {
            case Mood.Grin:
                // A crescent between two curves with shared ends: at the middle the lower one
                // reaches -0.095 and the upper -0.07.
                var grin = c.Path().MoveTo(H(-0.095f, -0.06f)).QuadTo(H(-0.03f, -0.13f), H(0.035f, -0.06f)).QuadTo(H(-0.03f, -0.08f), H(-0.095f, -0.06f)).Close();
                c.FillOutlined(grin, Palette.White, 0.6f);
                break;
            case Mood.Dizzy:
                c.Stroke(c.Path().MoveTo(H(-0.08f, -0.075f)).QuadTo(H(-0.06f, -0.06f), H(-0.04f, -0.075f)).QuadTo(H(-0.02f, -0.09f), H(0.0f, -0.075f)), 0.014f, Palette.Outline);
                break;
            // Cheeky and Eager share this closed smile.
            default:
                c.Stroke(c.Path().MoveTo(H(-0.08f, -0.07f)).QuadTo(H(-0.035f, -0.1f), H(0.01f, -0.068f)), 0.014f, Palette.Outline);
                break;
        }
    }
}
