using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Copies an opaque picture of the window's size into the target being drawn, whole or box by box,
/// pixel for pixel. Between framebuffers of one size the software GL copies memory, where laying the
/// picture down as a textured quad shades every pixel of the window: the largest part of a still
/// scene's frame. Both are laid out bottom row first, so a box is at the same place in each.
/// </summary>
public static unsafe partial class FramebufferCopy
{
    // GL's framebuffer binding points, its colour buffer bit and the query of a framebuffer's samples.
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, BothFramebuffers = 0x8D40;
    private const int ColourBuffer = 0x4000, SampleBuffers = 0x80A8;

    // rlgl's own, which the binding's wrapper takes without its arguments.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    private static bool? windowTakesCopies;

    /// <summary>Copies <paramref name="picture"/> into the active target, or only those boxes of it (y down);
    /// call outside any scissor, with the picture as large as the target. False, having done nothing, where
    /// the target cannot take a copy: a window whose driver samples it several times a pixel (antialiasing
    /// forced in the driver's settings) refuses one.</summary>
    public static bool Into(RenderTexture2D picture, IReadOnlyList<PixelBox>? parts = null)
    {
        Rlgl.DrawRenderBatchActive();
        uint into = Rlgl.GetActiveFramebuffer();
        if (into == 0 && !(windowTakesCopies ??= WindowIsSingleSampled())) return false;
        int w = picture.Texture.Width, h = picture.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, into);
        if (parts is null) Blit(0, 0, w, h, 0, 0, w, h, ColourBuffer);
        else
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                Blit(p.X, h - p.Bottom, p.Right, h - p.Y, p.X, h - p.Bottom, p.Right, h - p.Y, ColourBuffer);
            }
        Rlgl.BindFramebuffer(BothFramebuffers, into);
        return true;
    }

    /// <summary>Whether the window's own framebuffer, bound now, keeps one sample a pixel; asked through the
    /// GL loader's pointer that raylib exports, and taken as no where it cannot be asked.</summary>
    private static bool WindowIsSingleSampled()
    {
        try
        {
            var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glGetIntegerv", out var slot)) return false;
            var getIntegerv = (delegate* unmanaged<int, int*, void>)*(IntPtr*)slot;
            if (getIntegerv == null) return false;
            int samples = -1;
            getIntegerv(SampleBuffers, &samples);
            return samples == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
