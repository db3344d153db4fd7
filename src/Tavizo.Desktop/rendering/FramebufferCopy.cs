using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Copies an opaque picture of the window's size into the target being drawn, whole or box by box,
/// pixel for pixel. Between framebuffers of one size and layout the software GL copies memory, where
/// laying the picture down as a textured quad shades every pixel of the window: the largest part of
/// a still scene's frame. Both are laid out bottom row first, so a box is at the same place in each.
/// </summary>
public static partial class FramebufferCopy
{
    // GL's framebuffer binding points and its colour buffer bit.
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, BothFramebuffers = 0x8D40;
    private const int ColourBuffer = 0x4000;

    // rlgl's own, which the binding's wrapper takes without its arguments.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void Blit(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Copies <paramref name="picture"/> into the active target, or only those boxes of it (y down);
    /// call outside any scissor, with the picture as large as the target.</summary>
    public static void Into(RenderTexture2D picture, IReadOnlyList<PixelBox>? parts = null)
    {
        Rlgl.DrawRenderBatchActive();
        uint into = Rlgl.GetActiveFramebuffer();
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
    }
}
