using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>A data folder with the embedded store in it, a clock the test moves, the problems the
/// store reported, and a cheap hash where the test is not about the hash.</summary>
public sealed class StoreFixture : IDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-store-").FullName;
    public DateTime Now = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    public readonly List<string> Problems = new();

    public EmbeddedCloud Open(string? dataDir = null, string? storePath = null, int iterations = 1000) =>
        new(dataDir ?? DataDir, new EmbeddedCloudOptions
        {
            StorePath = storePath,
            UtcNow = () => Now,
            Reported = p => { lock (Problems) Problems.Add(p); },
            PasswordIterations = iterations,
        });

    public string StorePath => Path.Join(DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName);

    /// <summary>The operation once the backend is idle: it must have ended by then.</summary>
    public static T Done<T>(EmbeddedCloud cloud, T op) where T : PendingOperation
    {
        cloud.WaitIdle();
        Assert.NotEqual(PendingOperation.Waiting, op.Status);
        return op;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
