using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// How draws blend. On the screen colour blends over what is there; into a transparent picture that is
/// laid over the screen later, alpha must add up as coverage does, which leaves premultiplied pixels,
/// and such a picture is laid down premultiplied. Drawing into one, the blend in force is that one.
/// </summary>
public static class Blending
{
    /// <summary>True while drawing into a transparent picture.</summary>
    public static bool IntoPicture { get; private set; }

    /// <summary>Starts drawing into a transparent picture (the target is already begun).</summary>
    public static void BeginPicture()
    {
        IntoPicture = true;
        Normal();
    }

    public static void EndPicture()
    {
        IntoPicture = false;
        Raylib.EndBlendMode();
    }

    /// <summary>The blend for ordinary draws into the current target.</summary>
    public static void Normal()
    {
        if (!IntoPicture)
        {
            Raylib.EndBlendMode();
            return;
        }
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The blend for laying down a premultiplied picture; <see cref="Normal"/> after.</summary>
    public static void Premultiplied() => Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
}
