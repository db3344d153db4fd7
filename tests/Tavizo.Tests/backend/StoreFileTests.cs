using Microsoft.Data.Sqlite;
using Tavizo.Backend;
using Tavizo.Backend.Push;
using Tavizo.Backend.Store;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

public class StoreFileTests : IDisposable
{
    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static object? Read(EmbeddedCloud cloud, params string[] keys)
    {
        var op = StoreFixture.Done(cloud, keys.Aggregate(cloud.Database!.Root, (r, k) => r.Child(k)).GetValue());
        Assert.Equal(PendingOperation.Done, op.Status);
        return op.Value;
    }

    private static long SchemaVersion(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        return Convert.ToInt64(Sql.Scalar(c, null, "SELECT version FROM schema_version"));
    }

    [Fact]
    public void A_file_of_the_first_schema_is_brought_up_to_date_with_its_accounts_and_tree()
    {
        // What the first version of the store wrote, made by hand with that version's schema.
        var old = fixture.Open();
        var user = StoreFixture.Done(old, old.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
        SqliteConnection.ClearAllPools();
        File.Delete(fixture.StorePath);
        using (var c = new SqliteConnection($"Data Source={fixture.StorePath};Pooling=False"))
        {
            c.Open();
            StoreMigrations.Apply(c, upTo: 1);
            var hash = new Tavizo.Backend.Accounts.PasswordHasher(1000).Hash("secret-1");
            Sql.Execute(c, null, "INSERT INTO accounts (id, email, email_key, password_algorithm, password_iterations, password_salt, password_hash, display_name, photo_url, created_at) " +
                "VALUES (@id, 'Ann@example.org', 'ann@example.org', @a, @i, @s, @h, '', '', 0)",
                ("@id", user.UserId), ("@a", hash.Algorithm), ("@i", hash.Iterations), ("@s", hash.Salt), ("@h", hash.Hash));
            Sql.Execute(c, null, "INSERT INTO tree_leaves (path, value) VALUES (@p, '7')", ("@p", $"GameUsers/{user.UserId}/GameDataBackup/PlayerLevel"));
        }
        Assert.Equal(1, SchemaVersion(fixture.StorePath));

        var cloud = fixture.Open();

        Assert.True(cloud.Online, cloud.Problem);
        Assert.Equal(StoreMigrations.LatestVersion, SchemaVersion(fixture.StorePath));
        Assert.Equal(user.UserId, StoreFixture.Done(cloud, cloud.Auth!.SignInWithEmailAndPassword("ANN@example.org", "secret-1")).Value!.UserId);
        Assert.Equal("7", Read(cloud, "GameUsers", user.UserId, "GameDataBackup", "PlayerLevel"));
        // what the second version added works on the old account
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(cloud, cloud.Auth.SendPasswordResetEmail("ann@example.org")).Status);
        Assert.Single(Directory.GetFiles(Path.Join(fixture.DataDir, "outbox")));
    }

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
        string kept = fixture.StorePath + ".damaged-20310506-070809";
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(kept + "-wal"));
        Assert.False(File.Exists(fixture.StorePath));
        Assert.Contains(Path.GetFileName(kept), cloud.Problem);
        Assert.Equal(cloud.Problem, fixture.Problems.Single());

        var next = fixture.Open();
        Assert.True(next.Online, next.Problem);
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(next, next.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Status);
    }

    [Fact]
    public void A_store_from_a_newer_game_is_left_untouched_and_the_run_goes_offline()
    {
        fixture.Open();
        using (var c = new SqliteConnection($"Data Source={fixture.StorePath};Pooling=False"))
        {
            c.Open();
            Sql.Execute(c, null, "UPDATE schema_version SET version = 99");
        }
        SqliteConnection.ClearAllPools();
        byte[] before = File.ReadAllBytes(fixture.StorePath);

        var cloud = fixture.Open();

        Assert.False(cloud.Online);
        Assert.Contains("newer version", cloud.Problem);
        Assert.Equal(99, SchemaVersion(fixture.StorePath));
        Assert.Empty(Directory.GetFiles(fixture.DataDir, "*.damaged-*"));
    }

    [Fact]
    public void Two_data_folders_over_one_store_file_see_each_others_accounts_and_writes()
    {
        string second = Directory.CreateTempSubdirectory("tavizo-store-second-").FullName;
        try
        {
            var a = fixture.Open();
            var b = fixture.Open(dataDir: second, storePath: fixture.StorePath);
            var user = StoreFixture.Done(a, a.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
            a.Database!.Root.Child("GameUsers").Child(user.UserId).Child("PlayerName").SetValue("Ann");
            a.WaitIdle();

            Assert.Equal(user.UserId, StoreFixture.Done(b, b.Auth!.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Value!.UserId);
            Assert.Equal("Ann", Read(b, "GameUsers", user.UserId, "PlayerName"));
            b.Database!.Root.Child("GameUsers").Child(user.UserId).Child("PlayerName").SetValue(null);
            b.WaitIdle();
            Assert.Null(Read(a, "GameUsers", user.UserId));
            Assert.False(File.Exists(Path.Join(second, StoreFile.DefaultFileName)));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(second, recursive: true);
        }
    }

    [Fact]
    public void Each_installation_is_issued_one_token_that_it_keeps_and_every_subscriber_hears()
    {
        string second = Directory.CreateTempSubdirectory("tavizo-store-second-").FullName;
        try
        {
            var heard = new List<(string Token, int Thread)>();
            var cloud = fixture.Open();
            cloud.PushTokens!.TokenReceived += t => { lock (heard) heard.Add((t, Environment.CurrentManagedThreadId)); };
            cloud.WaitIdle();
            var token = Assert.Single(heard).Token;
            Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
            Assert.NotEqual(Environment.CurrentManagedThreadId, heard[0].Thread);
            Assert.Equal(token, File.ReadAllText(Path.Join(fixture.DataDir, InstallationToken.FileName)).Trim());

            // A later start and a late subscriber get the same token.
            var again = fixture.Open();
            again.WaitIdle();
            again.PushTokens!.TokenReceived += t => { lock (heard) heard.Add((t, 0)); };
            again.WaitIdle();
            Assert.Equal(token, heard[1].Token);

            // Another data folder over the same store is another installation.
            var other = fixture.Open(dataDir: second, storePath: fixture.StorePath);
            string? otherToken = null;
            other.PushTokens!.TokenReceived += t => otherToken = t;
            other.WaitIdle();
            Assert.NotNull(otherToken);
            Assert.NotEqual(token, otherToken);
            using var c = cloud.Store.Open();
            Assert.Equal(2L, Sql.Scalar(c, null, "SELECT COUNT(*) FROM installations"));
            Assert.DoesNotContain(fixture.Problems, p => p.Contains(token));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(second, recursive: true);
        }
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
