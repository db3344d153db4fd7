using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>The cloud storage of a desktop without it: there is no promotional picture to fetch, so
/// every request answers that nothing arrived and the boot goes on without the promotional ad.</summary>
public sealed class OfflineStorage : Component, IAdImageSource
{
    /// <summary>The answer of a download that brought nothing.</summary>
    public const int NothingThere = 1;

    public string BucketUrl { get; private set; } = "";

    public void RunVornStorage(string gameStorageID) => BucketUrl = gameStorageID;

    public void GetVornAdImage(string adImageName, VornInitializer caller) => caller.VornAdImageResult(NothingThere, null);
}
