using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Tavizo.Server.Runs;

/// <summary>
/// One checker: the server's executable in <see cref="CheckWorker.Flag"/> mode, started when first
/// needed and kept for the next run. A run that takes it past the time allowed (wall clock or CPU),
/// or a checker that dies or answers nonsense, ends the process; the next run starts a new one. Its
/// memory is bounded by the runtime's own hard heap limit in its environment.
/// </summary>
internal sealed class CheckerProcess(TimeSpan limit, int memoryMiB) : IDisposable
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);
    private Process? process;

    /// <summary>The running process's id, for the tests that end one.</summary>
    public int? ProcessId
    {
        get
        {
            var p = Volatile.Read(ref process);
            try { return p is { HasExited: false } ? p.Id : null; }
            catch (InvalidOperationException) { return null; }
        }
    }

    public async Task<RunOutcome> CheckAsync(byte[] replay)
    {
        Process p;
        try { p = process is { HasExited: false } running ? running : Start(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            throw new CheckerStartException($"a run checker could not be started: {e.Message}", e);
        }
        var watch = Stopwatch.StartNew();
        var cpuAtStart = CpuTime(p);
        Task<string?> answer;
        try
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(length, replay.Length);
            var toChecker = p.StandardInput.BaseStream;
            await toChecker.WriteAsync(length).ConfigureAwait(false);
            await toChecker.WriteAsync(replay).ConfigureAwait(false);
            await toChecker.FlushAsync().ConfigureAwait(false);
            answer = p.StandardOutput.ReadLineAsync();
        }
        catch (IOException)
        {
            End();
            return RunOutcome.Refused("the checker stopped before it took the run");
        }
        while (!answer.IsCompleted)
        {
            await Task.WhenAny(answer, Task.Delay(Poll)).ConfigureAwait(false);
            if (answer.IsCompleted) break;
            if (watch.Elapsed > limit || CpuTime(p) - cpuAtStart > limit)
            {
                End();
                _ = answer.ContinueWith(t => t.Exception, TaskScheduler.Default);
                return RunOutcome.Refused($"the run could not be checked within {limit.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
            }
        }
        string? line;
        try { line = await answer.ConfigureAwait(false); }
        catch (IOException) { line = null; }
        if (line == null)
        {
            End();
            return RunOutcome.Refused("the checker stopped on this run");
        }
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.TryGetProperty("refused", out var refused)) return RunOutcome.Refused(refused.GetString() ?? "the run could not be played");
            return new RunOutcome(o.GetProperty("frames").GetInt64(), o.GetProperty("score").GetInt32(), o.GetProperty("gameOver").GetBoolean(),
                Convert.FromBase64String(o.GetProperty("replay").GetString()!), null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            End();
            return RunOutcome.Refused("the checker's answer could not be read");
        }
    }

    private Process Start()
    {
        End();
        var (file, args) = Command();
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            // What a checker has to say goes to the server's own standard error.
            RedirectStandardError = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // A checker plays what players sent: it gets none of the server's settings (passwords, keys, the database's address).
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith(Settings.ServerConfiguration.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)).ToList())
            start.Environment.Remove(name);
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)memoryMiB << 20).ToString("x", CultureInfo.InvariantCulture);
        // One heap for one thread of play: the server's many-heap collector would take a heap a core.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment[CheckWorker.ParentVariable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var p = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
        Volatile.Write(ref process, p);
        return p;
    }

    /// <summary>How to start this executable again: its own host and assembly, or the program beside it.</summary>
    private static (string File, string[] Args) Command()
    {
        string assembly = typeof(CheckWorker).Assembly.Location;
        string? host = Environment.ProcessPath;
        if (host != null && Path.GetFileNameWithoutExtension(host) == "dotnet") return (host, ["exec", assembly, CheckWorker.Flag]);
        string program = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(program) ? (program, [CheckWorker.Flag]) : ("dotnet", ["exec", assembly, CheckWorker.Flag]);
    }

    private static TimeSpan CpuTime(Process p)
    {
        try { return p.TotalProcessorTime; }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { return TimeSpan.Zero; }
    }

    private void End()
    {
        var p = Interlocked.Exchange(ref process, null);
        if (p == null) return;
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(2000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        p.Dispose();
    }

    public void Dispose() => End();
}
