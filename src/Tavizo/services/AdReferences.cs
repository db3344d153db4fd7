using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>What the promotional ad panel's template points at: the picture's button, the close
/// button and the picture slot.</summary>
public sealed class AdReferences : Component
{
    public Button? adShow;
    public Button? adExit;
    public ScreenImage? adPhotoPlace;
}
