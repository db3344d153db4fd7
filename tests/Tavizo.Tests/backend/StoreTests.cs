/*
 * Runs one set of store tests over a SQLite file and over a PostgreSQL schema. The fixture opens
 * the first backend, and Another opens further ones with data folders of their own over the same
 * store. Tests act through these backends, wait until they are idle, then look at the tables
 * through a direct connection. Serve plays one player's calls over whichever instances it is
 * given, so that two runs can be compared, and AtOnce makes two threads collide round after round.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Push;
using Tavizo.Backend.Store;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>The store as a whole, over either kind: its schema steps, and several backends (several
/// installations, or several server processes) over one store.</summary>
public abstract class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit does not run the abstract base itself; the two nested classes inherit its tests and
    /// fix the store kind.
    /// </summary>
    public sealed class OverSqlite() : StoreTests(StoreKind.Sqlite);
    public sealed class OverPostgres() : StoreTests(StoreKind.Postgres);

    private readonly StoreFixture fixture;
    /// <summary>
    /// Filled by Another and deleted at the end; with a single second backend, folders[0] is that
    /// backend's data folder.
    /// </summary>
    private readonly List<string> folders = new();

    protected StoreTests(StoreKind kind) => fixture = new StoreFixture(kind);

    public void Dispose()
    {
        fixture.Dispose();
        foreach (var f in folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>Another data folder over this fixture's store.</summary>
    private EmbeddedCloud Another()
    {
        string folder = Directory.CreateTempSubdirectory("tavizo-store-second-").FullName;
        folders.Add(folder);
        // Without the explicit path a SQLite backend would start a store in its new folder; the
        // PostgreSQL connection comes from the fixture whatever the folder.
        return fixture.Open(dataDir: folder, storePath: fixture.StorePath);
    }

    /// <summary>
    /// Folds the keys into a reference from the root down. Asserting Done first means that a null
    /// result stands for an absent node, not for a failed read.
    /// </summary>
    private static object? Read(EmbeddedCloud cloud, params string[] keys)
    {
        var op = StoreFixture.Done(cloud, keys.Aggregate(cloud.Database!.Root, (r, k) => r.Child(k)).GetValue());
        Assert.Equal(PendingOperation.Done, op.Status);
        return op.Value;
    }

    /// <summary>
    /// Goes past the backend, so it also works when the backend is offline. It reads a single
    /// value, so a second row would go unnoticed here. Convert accepts whichever integer type the
    /// provider returns.
    /// </summary>
    private long SchemaVersion()
    {
        using var c = fixture.Connect();
        return Convert.ToInt64(Sql.Scalar(c, null, "SELECT version FROM schema_version"), CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void A_store_of_the_first_schema_is_brought_up_to_date_with_its_accounts_and_tree()
    {
        // What the first version of the store wrote, made by hand with that version's schema.
        var old = fixture.Open();
        // This account is wiped at once; just its id is kept, so that the hand-made row carries an
        // id the backend itself issued.
        var user = StoreFixture.Done(old, old.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
        fixture.Wipe();
        using (var c = fixture.Connect())
        {
            StoreMigrations.Apply(c, upTo: 1);
            // The first version's PBKDF2 hash, in its four columns.
            byte[] salt = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
            // The 1000 iterations must match password_iterations in the row below, and they come
            // back as i=1000 in the migrated text.
            byte[] derived = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2("secret-1"u8, salt, 1000, System.Security.Cryptography.HashAlgorithmName.SHA256, 32);
            Sql.Execute(c, null, "INSERT INTO accounts (id, email, email_key, password_algorithm, password_iterations, password_salt, password_hash, display_name, photo_url, created_at) " +
                "VALUES (@id, 'Ann@example.org', 'ann@example.org', 'pbkdf2-sha256', 1000, @s, @h, '', '', 0)",
                ("@id", user.UserId), ("@s", Convert.ToBase64String(salt)), ("@h", Convert.ToBase64String(derived)));
            Sql.Execute(c, null, "INSERT INTO tree_leaves (path, value) VALUES (@p, '7')", ("@p", $"GameUsers/{user.UserId}/GameDataBackup/PlayerLevel"));
        }
        // Shows the store really is at version 1 before the backend opens it; otherwise the checks
        // after the migration would prove little.
        Assert.Equal(1, SchemaVersion());

        var cloud = fixture.Open();

        Assert.True(cloud.Online, cloud.Problem);
        Assert.Equal(StoreMigrations.LatestVersion, SchemaVersion());
        // The old hash moved into the one text, its columns emptied; a sign-in then makes it Argon2id.
        using (var c = fixture.Connect())
        {
            Assert.StartsWith("$pbkdf2-sha256$i=1000$", (string)Sql.Scalar(c, null, "SELECT password FROM accounts")!);
            Assert.Equal(0L, Convert.ToInt64(Sql.Scalar(c, null, "SELECT COUNT(*) FROM accounts WHERE password_hash IS NOT NULL OR password_salt IS NOT NULL"), CultureInfo.InvariantCulture));
        }
        // The wrong password has to fail against the migrated PBKDF2 text, before the right one
        // replaces that text with an Argon2id hash.
        Assert.Equal(PendingOperation.Failed, StoreFixture.Done(cloud, cloud.Auth!.SignInWithEmailAndPassword("ann@example.org", "secret-2")).Status);
        Assert.Equal(user.UserId, StoreFixture.Done(cloud, cloud.Auth!.SignInWithEmailAndPassword("ANN@example.org", "secret-1")).Value!.UserId);
        using (var c = fixture.Connect())
            Assert.StartsWith("$argon2id$", (string)Sql.Scalar(c, null, "SELECT password FROM accounts")!);
        Assert.Equal("7", Read(cloud, "GameUsers", user.UserId, "GameDataBackup", "PlayerLevel"));
        // what the second version added works on the old account
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(cloud, cloud.Auth.SendPasswordResetEmail("ann@example.org")).Status);
        Assert.Single(Directory.GetFiles(Path.Join(fixture.DataDir, "outbox")));
    }

    [SkippableFact]
    public void A_store_from_a_newer_game_is_left_untouched_and_the_run_goes_offline()
    {
        // Opening creates the schema, which gives the update below a version row to raise.
        fixture.Open();
        using (var c = fixture.Connect())
            Sql.Execute(c, null, "UPDATE schema_version SET version = 99");

        var cloud = fixture.Open();

        Assert.False(cloud.Online);
        Assert.Contains("newer version", cloud.Problem);
        Assert.Equal(99, SchemaVersion());
        // A newer store must not be treated as a damaged one, so no file may have been set aside.
        Assert.Empty(Directory.GetFiles(fixture.DataDir, "*.damaged-*"));
    }

    [SkippableFact]
    public void Backends_started_at_once_over_one_new_store_make_its_schema_once()
    {
        var clouds = new EmbeddedCloud[6];
        // Index 0 uses the fixture's own folder and the other five get new ones, so six
        // installations race to create one schema.
        Parallel.For(0, clouds.Length, i => clouds[i] = i == 0 ? fixture.Open() : Another());
        Assert.All(clouds, c => Assert.True(c.Online, c.Problem));
        using var connection = fixture.Connect();
        // Counted separately because SchemaVersion reads one value and would not show a row
        // inserted twice.
        Assert.Equal(1L, Convert.ToInt64(Sql.Scalar(connection, null, "SELECT COUNT(*) FROM schema_version"), CultureInfo.InvariantCulture));
        Assert.Equal(StoreMigrations.LatestVersion, SchemaVersion());
    }

    [SkippableFact]
    public void Two_data_folders_over_one_store_see_each_others_accounts_and_writes()
    {
        var a = fixture.Open();
        var b = Another();
        var user = StoreFixture.Done(a, a.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
        a.Database!.Root.Child("GameUsers").Child(user.UserId).Child("PlayerName").SetValue("Ann");
        // SetValue is queued, so the write must have finished before the other backend looks for
        // it.
        a.WaitIdle();

        Assert.Equal(user.UserId, StoreFixture.Done(b, b.Auth!.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Value!.UserId);
        Assert.Equal("Ann", Read(b, "GameUsers", user.UserId, "PlayerName"));
        b.Database!.Root.Child("GameUsers").Child(user.UserId).Child("PlayerName").SetValue(null);
        b.WaitIdle();
        // PlayerName was the one leaf under this user; with it gone the whole node reads as null,
        // since a node exists through its leaves.
        Assert.Null(Read(a, "GameUsers", user.UserId));
        // The second folder holds no store file, so what b saw came from the shared store.
        Assert.False(File.Exists(Path.Join(folders[0], StoreFile.DefaultFileName)));
    }

    [SkippableFact]
    public void Each_installation_is_issued_one_token_that_it_keeps_and_every_subscriber_hears()
    {
        var heard = new List<(string Token, int Thread)>();
        var cloud = fixture.Open();
        // The handler runs on another thread than the test's, hence the lock around the list.
        cloud.PushTokens!.TokenReceived += t => { lock (heard) heard.Add((t, Environment.CurrentManagedThreadId)); };
        cloud.WaitIdle();
        var token = Assert.Single(heard).Token;
        // 43 characters are 32 bytes in unpadded base64url: 256 bits at 6 bits a character,
        // rounded up.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);
        Assert.NotEqual(Environment.CurrentManagedThreadId, heard[0].Thread);
        Assert.Equal(token, File.ReadAllText(Path.Join(fixture.DataDir, InstallationToken.FileName)).Trim());

        // A later start and a late subscriber get the same token.
        var again = fixture.Open();
        // Waiting before subscribing is what makes this subscriber late.
        again.WaitIdle();
        again.PushTokens!.TokenReceived += t => { lock (heard) heard.Add((t, 0)); };
        again.WaitIdle();
        Assert.Equal(token, heard[1].Token);

        // Another data folder over the same store is another installation.
        var other = Another();
        string? otherToken = null;
        other.PushTokens!.TokenReceived += t => otherToken = t;
        other.WaitIdle();
        Assert.NotNull(otherToken);
        Assert.NotEqual(token, otherToken);
        using var c = cloud.Store!.Open();
        // Three backends ran, but the first two share a data folder and so count as one
        // installation.
        Assert.Equal(2L, Convert.ToInt64(Sql.Scalar(c, null, "SELECT COUNT(*) FROM installations"), CultureInfo.InvariantCulture));
        Assert.DoesNotContain(fixture.Problems, p => p.Contains(token));
    }

    /// <summary>
    /// One player's road through the backend (sign-up, profile, backup, board, sign-in, reset, removal),
    /// each step on the instance <paramref name="at"/> gives for it, as a transcript with the player's
    /// id put as &lt;ann&gt;.
    /// </summary>
    private static List<string> Serve(Func<int, EmbeddedCloud> at, Func<int, string> folderOf)
    {
        var log = new List<string>();
        // Next raises the step before using it, so the sign-up is step 0, and folderOf(step)
        // afterwards names the folder of the instance just used.
        int step = -1;
        string id = "?";
        EmbeddedCloud Next() => at(++step);
        // The id differs from run to run; replacing it lets transcripts of two stores be compared
        // as text. Nothing is noted before the sign-up has set the id.
        void Note(string what, PendingOperation op, object? value = null) =>
            log.Add($"{what}: {op.Status} {op.Error} {TreeTests.Show(value)}".Replace(id, "<ann>"));
        void Write(string path, string? text)
        {
            var c = Next();
            path.Split('/').Aggregate(c.Database!.Root, (r, k) => r.Child(k)).SetValue(text);
            // The next step may run on another instance, which would miss a write still queued in
            // this one.
            c.WaitIdle();
        }
        void Read(string path)
        {
            var c = Next();
            var op = StoreFixture.Done(c, path.Split('/').Aggregate(c.Database!.Root, (r, k) => r.Child(k)).GetValue());
            Note("read " + path, op, op.Value);
        }
        void SignIn(string password)
        {
            var c = Next();
            var op = StoreFixture.Done(c, c.Auth!.SignInWithEmailAndPassword("ann@example.org", password));
            Note("sign in", op, op.Value?.UserId);
        }

        var first = Next();
        var signUp = StoreFixture.Done(first, first.Auth!.CreateUserWithEmailAndPassword("Ann@example.org", "secret-1"));
        id = signUp.Value!.UserId;
        Note("sign up", signUp, signUp.Value.Email);
        var node = $"GameUsers/{id}";
        // PlayerAvatar is written twice on purpose: at steps 2 and 3, so with two backends the
        // second one overwrites the first one's value.
        foreach (var (key, value) in new[] { ("PlayerName", "Ann"), ("PlayerAvatar", "Test"), ("PlayerAvatar", "3"), ("AutoBackup", "True") })
            Write($"{node}/{key}", value);
        foreach (var (key, value) in new[] { ("PlayerScore", "420"), ("MusicMute", "True"), ("PlayerStars", "3,2,0"), ("PlayerLevel", "7") })
            Write($"{node}/GameDataBackup/{key}", value);
        foreach (var (player, score) in new[] { (id, "120"), ("rival-1", "300"), ("rival-2", "90") })
            Write($"LeaderBoards/Survival/{player}/Score", score);
        Write("LeaderBoards/Survival/rival-2", null);
        Read(node);
        SignIn("secret-2");
        SignIn("secret-1");

        var asking = Next();
        Note("reset asked", StoreFixture.Done(asking, asking.Auth!.SendPasswordResetEmail("ann@example.org")));
        // The mail lands in the data folder of the instance that was asked, so the step number
        // must still be that of the request.
        string outbox = Path.Join(folderOf(step), ResetMailer.OutboxFolderName);
        string code = Regex.Match(File.ReadAllText(Directory.GetFiles(outbox).Single()), @"reset-password\?code=([A-Za-z0-9_-]+)").Groups[1].Value;
        // The same code is used twice, on successive steps, and the transcript records how both
        // uses end.
        for (int i = 0; i < 2; i++)
        {
            var c = Next();
            Note("reset confirmed", StoreFixture.Done(c, c.Auth!.ConfirmPasswordReset(code, "brand-new")));
        }
        SignIn("secret-1");
        SignIn("brand-new");
        var again = Next();
        // The address is already registered in another letter case, so this records how a
        // duplicate sign-up ends.
        Note("sign up again", StoreFixture.Done(again, again.Auth!.CreateUserWithEmailAndPassword("ANN@example.org", "other-1")));
        Write($"{node}/GameDataBackup", null);
        Read(node);
        Read("LeaderBoards/Survival");
        return log;
    }

    [SkippableFact]
    public void Two_backends_over_one_store_serve_one_player_alternately_as_one_backend_does()
    {
        var pair = new[] { fixture.Open(), Another() };
        // Even steps go to the first backend and odd ones to the second, so consecutive steps
        // change instance; the folders follow the same rule.
        var alternately = Serve(step => pair[step % 2], step => step % 2 == 0 ? fixture.DataDir : folders[0]);

        // The comparison run needs a store of its own, because the address is already taken in the
        // first one.
        using var alone = new StoreFixture(fixture.Kind);
        var single = alone.Open();
        var byOne = Serve(_ => single, _ => alone.DataDir);

        Assert.Equal(byOne, alternately);
        // Two transcripts of the same failures would also be equal, so one successful sign-in is
        // checked outright. The two spaces enclose an empty error.
        Assert.Contains("sign in: 2  <ann>", alternately);
        Assert.Empty(fixture.Problems);
    }

    /// <summary>Runs the two actions on two threads at once, <paramref name="rounds"/> times, and
    /// <paramref name="after"/> once both of a round have ended.</summary>
    private static void AtOnce(int rounds, Action<int> first, Action<int> second, Action<int>? after = null)
    {
        // The barrier releases both threads together and resets itself, so one serves all the
        // rounds.
        using var start = new Barrier(2);
        for (int round = 0; round < rounds; round++)
        {
            // The loop variable is shared by all rounds, and a lambda would capture the variable
            // itself; the copy fixes this round's number.
            int r = round;
            var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
            // What a thread throws fails the test here, not the whole test process.
            Thread Run(Action<int> action) => new(() =>
            {
                start.SignalAndWait();
                try
                {
                    action(r);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            });
            var threads = new[] { Run(first), Run(second) };
            foreach (var t in threads) t.Start();
            // Both threads are joined before failures are looked at, so the after step sees the
            // finished work of both.
            foreach (var t in threads) t.Join();
            if (!failures.IsEmpty) throw new AggregateException($"round {r}", failures);
            after?.Invoke(r);
        }
    }

    [SkippableFact]
    public void Of_two_reset_requests_at_once_from_two_backends_only_one_code_stays_valid()
    {
        var a = fixture.Open();
        var b = Another();
        StoreFixture.Done(a, a.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1"));
        // The codes are not cleared between rounds, so a count of 1 also means that codes from
        // earlier rounds are gone.
        AtOnce(30,
            _ => StoreFixture.Done(a, a.Auth.SendPasswordResetEmail("ann@example.org")),
            _ => StoreFixture.Done(b, b.Auth!.SendPasswordResetEmail("ann@example.org")),
            r =>
            {
                using var c = fixture.Connect();
                Assert.True(Convert.ToInt64(Sql.Scalar(c, null, "SELECT COUNT(*) FROM reset_codes"), CultureInfo.InvariantCulture) == 1, $"round {r} left two valid codes");
            });
        // Done checks that an operation ended, not that it succeeded; this catches problems the
        // backends reported.
        Assert.Empty(fixture.Problems);
    }

    [SkippableFact]
    public void Writes_of_a_node_and_a_leaf_under_it_from_two_backends_at_once_never_leave_both()
    {
        var a = fixture.Open();
        var b = Another();
        // On a loaded machine two writers may keep failing each other past the store's own retries; it
        // then says it is busy (a server answers 503 and the client sends again), as a client does here.
        void Write(IStore store, string path, string text)
        {
            // Busy errors of attempts 1 to 9 are swallowed and retried; the tenth escapes the
            // filter and fails the round through AtOnce.
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    store.Run(c => TreeRows.Write(c, path, text));
                    return;
                }
                catch (StoreBusyException) when (attempt < 10)
                {
                }
            }
        }
        // The round number is part of the path, so r0/n and r0/n/leaf compete with each other and
        // not with later rounds.
        AtOnce(40, r => Write(a.Store!, $"r{r}/n", "text"), r => Write(b.Store!, $"r{r}/n/leaf", "below"));
        using var connection = fixture.Connect();
        var paths = TreeRows.Read(connection, "").Select(row => row.Relative).ToHashSet();
        for (int round = 0; round < 40; round++)
            Assert.False(paths.Contains($"r{round}/n") && paths.Contains($"r{round}/n/leaf"), $"round {round} kept a leaf and a node under it");
        // The loop would also accept a round that lost both writes. With no pair kept whole, 40
        // paths from 40 rounds mean exactly one survivor in each.
        Assert.Equal(40, paths.Count);
    }
}
