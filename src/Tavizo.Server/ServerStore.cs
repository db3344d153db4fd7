using Tavizo.App;
using Tavizo.Backend.Store;

namespace Tavizo.Server;

/// <summary>The store a server and its operator's commands work on: the data folder's SQLite file, or
/// the one the settings' StorePath names. A second kind of store is chosen here.</summary>
internal static class ServerStore
{
    public static IStore Open(ServerOptions options, GameSettings settings)
    {
        var store = new StoreFile(settings.StorePath is { Length: > 0 } given
            ? Path.Combine(options.DataDir, given)
            : Path.Join(options.DataDir, StoreFile.DefaultFileName));
        store.Prepare();
        return store;
    }
}
