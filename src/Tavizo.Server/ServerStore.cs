using Tavizo.App;
using Tavizo.Backend.Store;

namespace Tavizo.Server;

/// <summary>The store a server and its operator's commands work on: the data folder's SQLite file, or
/// the one the settings' StorePath names; or the PostgreSQL database that TAVIZO_POSTGRES or the
/// settings' PostgresConnection names, which several server processes may share.</summary>
internal static class ServerStore
{
    public static IStore Open(ServerOptions options, GameSettings settings)
    {
        IStore store;
        try { store = Stores.For(options.DataDir, settings.StorePath, PostgresStore.ConnectionFrom(settings.PostgresConnection)); }
        catch (ArgumentException e)
        {
            // Npgsql's own complaint may quote the string, password and all.
            throw new InvalidOperationException($"{PostgresStore.EnvironmentVariable} or the PostgresConnection setting is not a connection string that Npgsql reads ({e.GetType().Name})");
        }
        store.Prepare();
        return store;
    }
}
