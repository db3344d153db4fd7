/*
 * Builds the backend clients from a data folder as a desktop run does and checks which of them
 * exist. GameSettings.Load reads the settings file and reports bad values, Backends.MailOf and
 * Backends.For turn the settings into mail options and clients, and the store goes to a named
 * file, to Postgres or to the default path in the data folder. When the store cannot be used, the
 * accounts and the database are missing while the remote configuration remains.
 */
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Desktop.Host;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>The clients the desktop builds for a run, from the data folder's settings.</summary>
public class BackendsTests : IDisposable
{
    private readonly StoreFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_settings_name_the_store_file_and_the_mail_server_and_keep_the_defaults_for_bad_values()
    {
        string shared = Path.Join(fixture.DataDir, "shared", "one.store");
        // The doubled dollar sign makes single braces plain JSON and double braces the inserted
        // values. The path goes through the serializer because backslashes in a Windows path must
        // be escaped.
        File.WriteAllText(Path.Join(fixture.DataDir, GameSettings.FileName), $$"""
            { "StorePath": {{System.Text.Json.JsonSerializer.Serialize(shared)}}, "MailServer": "mail.example.org", "MailPort": 2525,
              "MailUser": "game", "MailPassword": "pw-in-file", "MailUseTls": false, "PasswordResetUrl": "ftp://reset.example.org" }
            """);
        var settings = GameSettings.Load(fixture.DataDir, out var problem);

        var mail = Backends.MailOf(settings);
        Assert.Equal(("mail.example.org", 2525, "game", "pw-in-file", false), (mail.Server, mail.Port, mail.User, mail.Password, mail.UseTls));
        // The ftp address is not accepted and falls back to the default on its own; the other
        // values of the same file are kept, and the problem text names the setting.
        Assert.Equal(GameSettings.Defaults.PasswordResetUrl, mail.ResetPageUrl);
        Assert.Contains("PasswordResetUrl", problem);
        Assert.DoesNotContain("pw-in-file", mail.ToString());

        var backend = Backends.For(new LaunchOptions { DataDir = fixture.DataDir }, settings);
        Assert.NotNull(backend.Auth);
        Assert.NotNull(backend.Database);
        Assert.NotNull(backend.PushTokens);
        Assert.NotNull(backend.WaitIdle);
        Assert.NotNull(backend.RemoteConfig);
        // The folder "shared" did not exist before, so opening the store has to create it. The
        // next line shows that no second store appears at the default path.
        Assert.True(File.Exists(shared));
        Assert.False(File.Exists(fixture.StorePath));
    }

    [SkippableFact]
    public void The_postgres_setting_puts_the_store_in_that_database_and_a_bad_one_goes_offline_without_its_password()
    {
        // Called before the try, so the cleanup runs only when there is a schema to drop.
        string connection = TestPostgres.NewSchema(out string schema);
        try
        {
            File.WriteAllText(Path.Join(fixture.DataDir, GameSettings.FileName),
                $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(connection)}} }""");
            var backend = Backends.For(new LaunchOptions { DataDir = fixture.DataDir }, GameSettings.Load(fixture.DataDir, out _));
            Assert.NotNull(backend.Auth);
            Assert.False(File.Exists(fixture.StorePath));
            using (var c = new Npgsql.NpgsqlConnection(connection))
            {
                c.Open();
                // Read over a separate connection, so the version row proves that the tables were
                // really made in the given database.
                Assert.NotNull(Tavizo.Backend.Store.Sql.Scalar(c, null, "SELECT version FROM schema_version"));
            }
        }
        finally
        {
            // Closes the idle pooled connections first, so that none made for this schema outlives
            // it.
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
        }

        // Three ways to fail: a port where no server is expected, with a two-second timeout, a
        // string that does not parse, and one without a host. Each must give exactly one report,
        // without the password.
        foreach (var bad in new[] { "Host=127.0.0.1;Port=1;Password=pw-of-the-db;Timeout=2", "Password=pw-of-the-db;Nonsense", "Password=pw-of-the-db;Database=x" })
        {
            var problems = new List<string>();
            var cloud = new EmbeddedCloud(fixture.DataDir, new EmbeddedCloudOptions { PostgresConnection = bad, Reported = problems.Add });
            Assert.False(cloud.Online, bad);
            Assert.Contains("offline", Assert.Single(problems));
            Assert.DoesNotContain("pw-of-the-db", problems[0]);
        }
    }

    [Fact]
    public void Over_a_damaged_store_the_run_has_no_accounts_and_no_tree_but_keeps_its_configuration()
    {
        File.WriteAllText(fixture.StorePath, "this is no database, only text long enough to fill the header of one");
        var backend = Backends.For(new LaunchOptions { DataDir = fixture.DataDir }, GameSettings.Defaults);
        Assert.Null(backend.Auth);
        Assert.Null(backend.Database);
        Assert.Null(backend.WaitIdle);
        // The configuration lives in a file of its own, so it does not need the store.
        Assert.NotNull(backend.RemoteConfig);
        // The unreadable file is moved aside under a new name, not deleted, so its content can
        // still be examined.
        Assert.Single(Directory.GetFiles(fixture.DataDir, "*.damaged-*"));
    }
}
