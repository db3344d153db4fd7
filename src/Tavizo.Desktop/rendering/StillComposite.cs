using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// The backdrop with the overlay laid over it, as one opaque picture, for a frame in which little moves
/// between the two (the map's clouds under its buttons). The picture goes down in one pass and only the
/// boxes of what moves are drawn again, each as the whole frame would be there: the backdrop, what moves,
/// the overlay. Laying the transparent overlay over the whole window each frame cost as much as the
/// backdrop itself.
/// </summary>
public sealed class StillComposite : IDisposable
{
    /// <summary>The largest share of the window the moving boxes may cover: above it, drawing them twice
    /// over (the backdrop and the overlay in each) costs more than the overlay's one pass.</summary>
    public const float MostOfWindow = 0.4f;

    private readonly List<PixelBox> regions = new();
    private RenderTexture2D target;
    private bool loaded;
    private int backdropVersion = -1, overlayVersion = -1, idle;

    /// <summary>Whether this frame is drawn from the picture and its regions.</summary>
    public bool Active { get; private set; }

    /// <summary>Where this frame's moving draws are, merged so that none overlap.</summary>
    public IReadOnlyList<PixelBox> Regions => regions;

    /// <summary>
    /// Brings the picture up to date for this frame, given the boxes of the draws between the backdrop
    /// and the overlay (null when one of them has no box); both pictures must hold draws. Call outside
    /// any drawing.
    /// </summary>
    public void Prepare(StillPicture backdrop, StillPicture overlay, List<PixelBox>? moving, int width, int height)
    {
        Active = false;
        regions.Clear();
        if (moving is not null && backdrop.Holds > 0 && overlay.Holds > 0)
        {
            regions.AddRange(moving);
            PixelBox.MergeOverlapping(regions);
            long area = 0;
            foreach (var r in regions) area += r.Area;
            Active = area <= MostOfWindow * width * height;
        }
        if (!Active)
        {
            regions.Clear();
            if (++idle >= StillPicture.IdleFrames) Dispose();
            return;
        }
        idle = 0;
        bool sameSize = loaded && target.Texture.Width == width && target.Texture.Height == height;
        if (sameSize && backdropVersion == backdrop.Version && overlayVersion == overlay.Version) return;
        if (!sameSize)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            target = ColourTarget.Load(width, height);
            loaded = true;
        }
        Raylib.BeginTextureMode(target);
        backdrop.Draw();
        overlay.Draw();
        Raylib.EndTextureMode();
        (backdropVersion, overlayVersion) = (backdrop.Version, overlay.Version);
    }

    /// <summary>Lays the picture over the whole target, opaque; the caller has checked <see cref="Active"/>.</summary>
    public void Draw() => StillPicture.LayDown(target, transparent: false);

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        backdropVersion = overlayVersion = -1;
    }
}
