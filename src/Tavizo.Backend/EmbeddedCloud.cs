using Tavizo.Backend.Accounts;
using Tavizo.Backend.Push;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>
/// Accounts, the database tree and the installation's push token, inside the game's own process,
/// over one store: a SQLite file (<see cref="StoreFile.DefaultFileName"/> in the data folder unless the
/// options name another), or the PostgreSQL database the options name. A store that cannot be opened
/// leaves the three clients null: the game then runs offline, and <see cref="Problem"/> says why.
/// </summary>
public sealed class EmbeddedCloud
{
    public EmbeddedCloud(string dataFolder, EmbeddedCloudOptions? options = null)
    {
        options ??= new EmbeddedCloudOptions();
        reported = options.Reported;
        IStore store;
        try { Store = store = Stores.For(dataFolder, options.StorePath, options.PostgresConnection); }
        catch (ArgumentException e)
        {
            // Npgsql's complaint may quote the setting, password and all: only its kind is told.
            Offline($"the {nameof(options.PostgresConnection)} setting is not a connection string that Npgsql reads ({e.GetType().Name}); the game goes on offline");
            return;
        }
        if (!TryOpen(store, options.UtcNow)) return;
        // A database store makes no file there, and the installation's token still needs its folder.
        Platform.OwnerOnly.Folder(dataFolder);

        var photos = new PhotoCopies(store, Web.OutsideHttp.WhenNeeded, reported);
        Images = new Web.StoreImages(photos);
        Auth = new EmbeddedAuth(new AccountService(store, new PasswordHasher(options.PasswordMemoryKiB), options.UtcNow),
            new ResetMailer(dataFolder, options.Mail, options.UtcNow), options.Verifier, reported, photos);
        Database = new EmbeddedDatabase(store, reported);
        PushTokens = new InstallationToken(store, dataFolder, options.UtcNow, reported);
        foreach (var queue in Queues) queue.Faulted = e => reported?.Invoke($"a backend call failed ({e.GetType().Name}: {e.Message})");
    }

    private readonly Action<string>? reported;

    /// <summary>Null only when the settings named no store that can be made.</summary>
    public IStore? Store { get; }
    public EmbeddedAuth? Auth { get; }
    public EmbeddedDatabase? Database { get; }
    public InstallationToken? PushTokens { get; }
    public Web.StoreImages? Images { get; }

    public bool Online => Auth != null;

    /// <summary>Why the store could not be used; null when it could.</summary>
    public string? Problem { get; private set; }

    private IEnumerable<SerialQueue> Queues =>
        new[] { Auth?.Queue, Database?.Queue, PushTokens?.Queue, Images?.Queue }.OfType<SerialQueue>();

    /// <summary>Blocks until every call started so far on any of the clients has completed, and
    /// whatever a completion started on another client in turn.</summary>
    public void WaitIdle() => SerialQueue.WaitAllIdle(Queues);

    /// <summary>Puts the clients into the run's backend; an offline store puts none.</summary>
    public T Attach<T>(T backend) where T : IBackendClients
    {
        if (!Online) return backend;
        backend.Auth = Auth;
        backend.Database = Database;
        backend.PushTokens = PushTokens;
        // Photos come from the store alone, never from an outside address.
        backend.WebImages = Images;
        backend.WaitIdle = WaitIdle;
        return backend;
    }

    /// <summary>
    /// A file that is not a sound database is moved aside whole, with its WAL and shared-memory
    /// files beside it under the same new name, so that a repair tool finds them together; the run
    /// goes on offline, and the next start makes a fresh store, which then loses nothing that the
    /// kept copy does not still hold. A file from a newer game, or one that cannot be opened for
    /// another reason (a lock, the rights to it), is left exactly as it is.
    /// </summary>
    private bool TryOpen(IStore store, Func<DateTime> utcNow)
    {
        try
        {
            store.Prepare();
            return true;
        }
        catch (StoreDamagedException e) when (store is StoreFile file)
        {
            file.Release();
            string? kept = Frontend.AtomicFile.MoveAside(file.Path, utcNow());
            if (kept != null)
                foreach (var side in new[] { "-wal", "-shm" })
                    if (File.Exists(file.Path + side))
                        try { File.Move(file.Path + side, kept + side); }
                        catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            Offline(kept != null
                ? $"the account store {file.Path} was damaged ({e.Message}); it was kept as {Path.GetFileName(kept)}, the game goes on offline and the next start makes a fresh store"
                : $"the account store {file.Path} was damaged ({e.Message}) and could not be moved aside; the game goes on offline");
        }
        catch (StoreTooNewException e)
        {
            Offline($"the account store {store.Where} comes from a newer version of the game ({e.Message}); it is left as it is and the game goes on offline");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or TimeoutException)
        {
            Offline($"the account store {store.Where} could not be opened ({BackendFault.Describe(e)}); the game goes on offline");
        }
        return false;
    }

    private void Offline(string message)
    {
        Problem = message;
        reported?.Invoke(message);
    }
}
