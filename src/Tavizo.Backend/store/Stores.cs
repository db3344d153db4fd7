namespace Tavizo.Backend.Store;

/// <summary>The choice between the two kinds of store, made once for the game and the server alike.</summary>
public static class Stores
{
    /// <summary>The store that the settings name: PostgreSQL when a connection is given, else the
    /// SQLite file (<paramref name="storePath"/>, relative to the data folder, or the default file).
    /// Throws <see cref="ArgumentException"/> for a connection string that Npgsql cannot read.</summary>
    public static IStore For(string dataFolder, string? storePath, string? postgresConnection, int? maxPoolSize = null) =>
        postgresConnection is { Length: > 0 }
            ? new PostgresStore(postgresConnection, maxPoolSize)
            : new StoreFile(storePath is { Length: > 0 } given ? Path.Combine(dataFolder, given) : Path.Join(dataFolder, StoreFile.DefaultFileName));
}
