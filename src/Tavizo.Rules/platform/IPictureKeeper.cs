namespace Tavizo.Platform;

/// <summary>Keeps painted pictures between runs, so that a later start loads their pixels rather than
/// painting them again. The game installs one through <see cref="Sprite.Keeper"/>.</summary>
public interface IPictureKeeper
{
    /// <summary>The kept pixels of the picture named <paramref name="keptAs"/>, or, where none are kept,
    /// <paramref name="paint"/>'s, kept for the next time.</summary>
    Bitmap LoadOrPaint(string keptAs, Func<Bitmap> paint);

    /// <summary>Whether the picture is kept, to be loaded in a moment rather than painted.</summary>
    bool Has(string keptAs);
}
