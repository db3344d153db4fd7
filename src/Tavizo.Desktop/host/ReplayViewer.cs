using System.Diagnostics;

namespace Tavizo.Desktop.Host;

/// <summary>Opens a replay in a window of its own: this program again, with --replay, so that the
/// game's own state (its statics, its save files) is never touched by what is watched.</summary>
public static class ReplayViewer
{
    public static void Start(string replayFile)
    {
        var info = StartInfo(replayFile, Environment.ProcessPath, Environment.GetCommandLineArgs()[0]);
        try
        {
            using var _ = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Console.Error.WriteLine($"tavizo: the replay could not be opened: {e.Message}");
        }
    }

    /// <summary>The program as it was started: the published program runs by itself, a dll under dotnet.</summary>
    public static ProcessStartInfo StartInfo(string replayFile, string? processPath, string entry)
    {
        var info = new ProcessStartInfo(processPath ?? "dotnet") { UseShellExecute = false };
        bool host = processPath == null || Path.GetFileNameWithoutExtension(processPath).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        if (host && entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) info.ArgumentList.Add(entry);
        info.ArgumentList.Add("--replay");
        info.ArgumentList.Add(replayFile);
        return info;
    }
}
