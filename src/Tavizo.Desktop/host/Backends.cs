using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The cloud backend clients of a run: the backend embedded in the process, kept in the data folder.</summary>
public static class Backends
{
    public static CloudBackend For(LaunchOptions options)
    {
        // There is no client of a backend server yet; say so rather than pretend to use one.
        if (options.BackendUrl != null)
            Console.Error.WriteLine($"tavizo: no client for a backend server yet; {options.BackendUrl} is not used, the embedded backend is");
        return new CloudBackend { RemoteConfig = new EmbeddedBackend(options.DataDir) };
    }
}
