using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The cloud backend clients of a run: the backend embedded in the process, kept in the data folder.</summary>
public static class Backends
{
    public static CloudBackend For(LaunchOptions options) =>
        new() { RemoteConfig = new EmbeddedBackend(options.DataDir) };
}
