/*
 * Runs the built server as a separate dotnet process and judges it from outside, by its output,
 * its HTTP answers and its exit code. One test follows a run from start through a request to a
 * clean stop on a signal; the other expects a start to be refused. xUnit makes a new instance for
 * each test, so the tests do not share a data folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavizo.Tests.Server;

/// <summary>The server as an operator runs it: its own process, on loopback, stopped by a signal.</summary>
public sealed class ServerProcessTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tavizo-server-process-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Tavizo.Server.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    [SkippableFact]
    public async Task It_serves_on_loopback_until_a_service_manager_stops_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a POSIX signal");
        using var server = Start("--data-dir", dataDir, "--port", "0");
        // Port 0 lets the system pick a free port, so the first output line is how the test learns
        // the address.
        string? line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
        var address = Regex.Match(line ?? "", @"at (http://127\.0\.0\.1:\d+/)");
        if (!address.Success)
        {
            // Standard error ends only when the process has gone, so killing comes before reading
            // it.
            server.Kill();
            Assert.Fail($"the server did not say where it serves: {line} {await server.StandardError.ReadToEndAsync()}");
        }
        using (var http = new HttpClient())
            Assert.Contains("aNDGameVer", await http.GetStringAsync(address.Groups[1].Value + "v1/config"));

        // Process.Kill would send SIGKILL on Unix, which gives the server no chance to shut down
        // and exit with 0.
        Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        using var waited = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await server.WaitForExitAsync(waited.Token);
        Assert.Equal(0, server.ExitCode);
    }

    [Fact]
    public async Task It_refuses_to_listen_anywhere_but_on_this_machine()
    {
        // An address of another host (a documentation range), so that a server that took it anyway
        // could not be reached from outside; the other refused addresses are in ServerSettingsTests.
        using var server = Start("--data-dir", dataDir, "--urls", "http://192.0.2.1:5080");
        string err = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();
        Assert.Equal(2, server.ExitCode);
        Assert.Contains("on this machine", err);
    }
}
