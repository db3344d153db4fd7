using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>What the boot asks of cloud storage: its start, and the promotional picture. Found on the
/// services object.</summary>
public interface IAdImageSource
{
    void RunVornStorage(string gameStorageID);

    /// <summary>Ends in exactly one <see cref="VornInitializer.VornAdImageResult"/> call: 2 with the
    /// picture on success, any other id without one.</summary>
    void GetVornAdImage(string adImageName, VornInitializer caller);
}
