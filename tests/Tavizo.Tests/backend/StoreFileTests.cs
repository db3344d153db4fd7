/*
 * Writes damaged bytes where the SQLite store belongs, opens a backend over them through the
 * fixture, and checks both the files left on disk and the offline state. A second start over the
 * same folder must then work. Separately, a headless engine run counts how often the host calls
 * the backend's idle wait.
 */
using Microsoft.Data.Sqlite;
using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>What only a store file can go through: damage on disk, and the headless host's waits.</summary>
[Collection(TestCollections.Game)]
public class StoreFileTests : IDisposable
{
    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The first content lacks SQLite's 16-byte signature; the second has it, followed by 4096
    /// bytes of 0xEE, so a check of the signature alone would let it through.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a database", "this is no database, only text that happens to be long enough to fill a header"u8.ToArray() },
        { "a broken header", "SQLite format 3\0"u8.ToArray().Concat(Enumerable.Repeat((byte)0xEE, 4096)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_kept_aside_the_run_goes_offline_and_the_next_start_is_fresh(string what, byte[] content)
    {
        File.WriteAllBytes(fixture.StorePath, content);
        File.WriteAllBytes(fixture.StorePath + "-wal", new byte[] { 1, 2, 3 });

        var cloud = fixture.Open();

        Assert.False(cloud.Online, what);
        Assert.Null(cloud.Attach(new CloudBackend()).Auth);
        // The suffix is the fixture's fixed clock, 2031-05-06 07:08:09, which makes the name
        // predictable.
        string kept = fixture.StorePath + ".damaged-20310506-070809";
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(kept + "-wal"));
        Assert.False(File.Exists(fixture.StorePath));
        Assert.Contains(Path.GetFileName(kept), cloud.Problem);
        Assert.Equal(cloud.Problem, fixture.Problems.Single());

        // The damaged file was moved away, so this start finds none; the sign-up proves the new
        // store takes writes.
        var next = fixture.Open();
        Assert.True(next.Online, next.Problem);
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(next, next.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Status);
    }

    [Fact]
    public void The_headless_host_waits_for_the_backend_before_each_frame()
    {
        var engine = new Engine(new SeededRandom(1));
        int waits = 0;
        engine.KeepAcrossLoads(engine.Create("Services").Add(new CloudBackend { WaitIdle = () => waits++ }).Object);
        var host = new HeadlessHost(engine);
        host.Run(3);
        Assert.Equal(3, waits);
    }
}
