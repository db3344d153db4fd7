using Tavizo.App;
using Tavizo.Backend.Store;

namespace Tavizo.Server;

/// <summary>The store a server and its operator's commands work on: the data folder's SQLite file, or
/// the one the settings' StorePath names; or the PostgreSQL database that TAVIZO_POSTGRES or the
/// settings' PostgresConnection names, which several server processes may share.</summary>
internal static class ServerStore
{
    /// <summary>The store, prepared. With <paramref name="existingOnly"/> (the operator's commands), a
    /// store that is not there yet is refused rather than made: <see cref="InvalidOperationException"/>
    /// naming where it was looked for and the settings that name it.</summary>
    public static IStore Open(ServerOptions options, GameSettings settings, bool existingOnly = false)
    {
        if (Directory.Exists(options.DataDir)) Platform.OwnerOnly.Folder(options.DataDir);
        IStore store;
        try { store = Stores.For(options.DataDir, settings.StorePath, PostgresStore.ConnectionFrom(settings.PostgresConnection), options.PostgresPoolSize); }
        catch (ArgumentException e)
        {
            // Npgsql's own complaint may quote the string, password and all.
            throw new InvalidOperationException($"{PostgresStore.EnvironmentVariable} or the PostgresConnection setting is not a connection string that Npgsql reads ({e.GetType().Name})");
        }
        if (existingOnly) Existing(store, options);
        store.Prepare();
        FolderImport.Run(store, options.DataDir, options.Reported);
        return store;
    }

    private static void Existing(IStore store, ServerOptions options)
    {
        const string start = "start the server once over it to make it";
        if (store is StoreFile file)
        {
            if (!File.Exists(file.Path))
                throw new InvalidOperationException($"there is no store at {file.Path} (the data folder {options.DataDir}, --data-dir, " +
                    $"and StorePath or PostgresConnection in its {GameSettings.FileName} name it): check them, or {start}");
            return;
        }
        using var c = store.Open();
        if (StoreMigrations.VersionOf(c) == null)
            throw new InvalidOperationException($"the {store.Where} holds no store yet ({PostgresStore.EnvironmentVariable} or PostgresConnection in " +
                $"{GameSettings.FileName} of {options.DataDir} names it): check them, or {start}");
    }
}
