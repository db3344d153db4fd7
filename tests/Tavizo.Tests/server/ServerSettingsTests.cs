/*
 * Checks how settings are gathered and judged, at three depths. Load tests go through
 * ServerConfiguration.Load with a settings file and arguments; listening tests hand ServerOptions
 * straight to Listening.Plan, which decides on addresses, proxies and certificates without a
 * server being started; the last test runs the real process, because it needs environment
 * variables. Refusals surface as ArgumentException in the first two and as exit code 2 in the
 * last. Two folders, one for data and one standing for the caller's working directory, show which
 * base a relative path was resolved against.
 */
using System.Diagnostics;
using Tavizo.Server;
using Tavizo.Server.Settings;

namespace Tavizo.Tests.Server;

/// <summary>The server's settings: the data folder's file under the environment under the command
/// line, checked before anything starts, and where it may listen.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tavizo-settings-").FullName;
    private readonly string callerDir = Directory.CreateTempSubdirectory("tavizo-caller-").FullName;

    public void Dispose()
    {
        // The try sits inside the loop, so a folder that cannot be deleted neither fails the test
        // nor keeps the other from being removed.
        foreach (var d in new[] { dataDir, callerDir })
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Loads settings as if started from callerDir. A null file writes nothing but also removes
    /// nothing, so a second call in the same test still reads the file an earlier call wrote.
    /// </summary>
    private ServerOptions Load(string? file, params string[] args)
    {
        if (file != null) File.WriteAllText(Path.Join(dataDir, ServerOptions.FileName), file);
        return ServerConfiguration.Load(["--data-dir", dataDir, .. args], callerDir);
    }

    [Fact]
    public void The_files_names_still_hold_and_the_command_line_wins_over_the_file()
    {
        // The comment and the trailing comma are deliberate: strict JSON allows neither, and the
        // settings file must accept both. AccessTokenMinutes is 20 here and 30 on the command
        // line, so the 30 expected below proves which one wins.
        var o = Load("""
            { // a comment, as before
              "Port": 5090, "AccessTokenMinutes": 20, "RefreshTokenDays": 7, "AttemptsPerAddressPerMinute": 50,
              "AttemptsPerAccountPerMinute": 3, "TrustedProxies": ["10.0.0.5", "10.1.0.0/16"],
              "Https": { "PfxFile": "tls/server.pfx" }, "OtlpEndpoint": "http://127.0.0.1:4318",
            }
            """, "--AccessTokenMinutes", "30");
        Assert.Equal((5090, 30, 7, 50, 3), (o.Port, (int)o.AccessTokenLifetime.TotalMinutes, (int)o.RefreshTokenLifetime.TotalDays, o.AttemptsPerAddress, o.AttemptsPerAccount));
        Assert.Equal(["10.0.0.5", "10.1.0.0/16"], o.TrustedProxies);
        // A path in the file is the data folder's; one on the command line is the caller's.
        Assert.Equal(Path.Join(dataDir, "tls", "server.pfx"), o.Https.PfxFile);
        Assert.Equal(new Uri("http://127.0.0.1:4318"), o.OtlpEndpoint);

        // The file from the first call is still in place, so each value here has to beat one
        // already set: port 0 replaces 5090, for example. The double underscore separates section
        // from key, as it does in environment variables; proxies are split at commas with the
        // spaces trimmed, and urls at semicolons.
        var given = Load(null, "--port", "0", "--Https__PfxFile", "mine.pfx", "--TrustedProxies", "10.0.0.7, 10.0.0.8", "--urls", "https://127.0.0.1:0;http://127.0.0.1:0");
        Assert.Equal(0, given.Port);
        Assert.Equal(Path.Join(callerDir, "mine.pfx"), given.Https.PfxFile);
        // A list given again replaces the file's, as any other setting does.
        Assert.Equal(["10.0.0.7", "10.0.0.8"], given.TrustedProxies);
        Assert.Equal(["https://127.0.0.1:0", "http://127.0.0.1:0"], given.Urls);
    }

    [Fact]
    public void The_password_hash_pool_and_the_database_pool_are_settings()
    {
        var d = Load(null);
        // With no file and no arguments these are the defaults: one hash worker per processor and
        // 16 queue places for each, so 8 processors give 8 and 128. The pool size stays null
        // unless it is set.
        Assert.Equal((Environment.ProcessorCount, 16 * Environment.ProcessorCount, (int?)null), (d.HashWorkers, d.HashQueueLength, d.PostgresPoolSize));
        var o = Load("""{ "HashWorkers": 3, "HashQueueLength": 30 }""", "--PostgresPoolSize", "40");
        Assert.Equal((3, 30, (int?)40), (o.HashWorkers, o.HashQueueLength, o.PostgresPoolSize));
    }

    /// <summary>
    /// Each row gives a file, arguments and a piece of the expected message. The rows cover values
    /// out of range, of the wrong type or outside a fixed choice, JSON that is cut short or is not
    /// an object, half of a certificate and key pair, and options that are unknown or lack a value.
    /// </summary>
    [Theory]
    [InlineData("""{ "AccessTokenMinutes": 0 }""", new string[0], "AccessTokenMinutes must be a whole number from 1 to 60")]
    [InlineData("""{ "Port": "five" }""", new string[0], "Port")]
    [InlineData("""{ "Port": 5080 """, new string[0], "could not be read")]
    [InlineData("[1, 2]", new string[0], "could not be read")]
    [InlineData(null, new[] { "--OtlpEndpoint", "ftp://127.0.0.1" }, "OtlpEndpoint must be an http")]
    [InlineData(null, new[] { "--LogFormat", "xml" }, "LogFormat is text or json")]
    [InlineData(null, new[] { "--Https:CertificateFile", "server.crt" }, "Https:KeyFile go together")]
    [InlineData(null, new[] { "--Nonsense", "1" }, "unknown option '--Nonsense'")]
    [InlineData(null, new[] { "--port" }, "--port needs a value")]
    [InlineData("""{ "PostgresPoolSize": 0 }""", new string[0], "PostgresPoolSize must be a whole number from 1 to 10000")]
    [InlineData(null, new[] { "--HashWorkers", "0" }, "HashWorkers must be a whole number from 1 to 1024")]
    public void A_setting_it_cannot_take_stops_the_start_and_is_named(string? file, string[] args, string expected) =>
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => Load(file, args)).Message);

    [Theory]
    [InlineData("http://127.0.0.1:0", null)]
    [InlineData("http://127.0.0.2:5080", null)]
    [InlineData("http://[::1]:5080", null)]
    [InlineData("http://localhost:5080", null)]
    [InlineData("http://192.0.2.1:5080", "TrustedProxies")]
    [InlineData("http://0.0.0.0:5080", "TrustedProxies")]
    [InlineData("http://*:5080", "TrustedProxies")]
    [InlineData("http://[::]:5080", "TrustedProxies")]
    [InlineData("http://[::ffff:192.0.2.1]:5080", "TrustedProxies")]
    [InlineData("https://127.0.0.1:5080", "Https:PfxFile (or Https:CertificateFile and Https:KeyFile)")]
    [InlineData("http://example.com:5080", "not the host name")]
    [InlineData("ftp://127.0.0.1:21", "not an address to listen on")]
    [InlineData("http://127.0.0.1:5080/api", "not an address to listen on")]
    public void Only_this_machine_is_served_over_plain_http_unless_balancers_are_named(string url, string? missing)
    {
        var o = new ServerOptions { DataDir = dataDir, Urls = [url] };
        if (missing == null)
        {
            using var plan = Listening.Plan(o);
            // Single also checks that one url gives exactly one planned address, localhost
            // included.
            Assert.True(plan.Addresses.Single().OnThisMachine);
        }
        else Assert.Contains(missing, Assert.Throws<ArgumentException>(() => Listening.Plan(o)).Message);
        // Behind a trusted balancer, plain http anywhere is the balancer's to protect.
        if (missing == "TrustedProxies")
            using (Listening.Plan(new ServerOptions { DataDir = dataDir, Urls = [url], TrustedProxies = ["192.0.2.10"] })) { }
    }

    /// <summary>
    /// An IPv4 prefix has at most 32 bits, so /33 is no network, and a host name is refused even
    /// though it might resolve.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.0/33")]
    [InlineData("balancer.example.org")]
    public void A_trusted_proxy_is_an_address_or_a_network(string proxy) =>
        Assert.Contains("TrustedProxies", Assert.Throws<ArgumentException>(() => Listening.Plan(new ServerOptions { DataDir = dataDir, TrustedProxies = [proxy] })).Message);

    [Fact]
    public void A_certificate_that_cannot_be_had_is_refused_naming_its_setting()
    {
        // The certificate files go into callerDir, so dataDir stays without any and none.pfx is
        // truly missing there.
        using var certificate = new TestCertificate(callerDir);
        var https = new[] { "https://127.0.0.1:0" };
        Assert.Contains($"Https:PfxFile: there is no file {Path.Join(dataDir, "none.pfx")}", Assert.Throws<ArgumentException>(() =>
            Listening.Plan(new ServerOptions { DataDir = dataDir, Urls = https, Https = new() { PfxFile = Path.Join(dataDir, "none.pfx") } })).Message);
        string wrong = Assert.Throws<ArgumentException>(() =>
            Listening.Plan(new ServerOptions { DataDir = dataDir, Urls = https, Https = new() { PfxFile = certificate.PfxFile, PfxPassword = "not it" } })).Message;
        Assert.StartsWith("Https:PfxFile", wrong);
        // The message may reach a console or a log, so it must name the setting without repeating
        // the password.
        Assert.DoesNotContain("not it", wrong);
        // A certificate without its key cannot serve.
        Assert.Contains("Https:CertificateFile", Assert.Throws<ArgumentException>(() =>
            Listening.Plan(new ServerOptions { DataDir = dataDir, Urls = https, Https = new() { CertificateFile = certificate.CertificateFile, KeyFile = certificate.CertificateFile } })).Message);
    }

    [Fact]
    public async Task The_environment_sets_sections_and_its_relative_paths_are_the_callers()
    {
        // A process of its own: the environment is the process's, and this test must not change the test run's.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = callerDir };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Tavizo.Server.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        // The TAVIZO_ prefix marks the server's variables, and the double underscore leads into
        // the Https section.
        start.Environment["TAVIZO_Urls"] = "https://127.0.0.1:0";
        start.Environment["TAVIZO_Https__PfxFile"] = "certs/none.pfx";
        using var server = Process.Start(start)!;
        // Standard error ends when the process exits, so a server that wrongly kept running would
        // fail here after 60 seconds instead of hanging the test.
        string err = await server.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await server.WaitForExitAsync();
        Assert.Equal(2, server.ExitCode);
        Assert.Contains($"Https:PfxFile: there is no file {Path.Join(callerDir, "certs", "none.pfx")}", err);
        // Refused before the store was opened: nothing was made in the data folder.
        Assert.Empty(Directory.GetFileSystemEntries(dataDir));
    }
}
