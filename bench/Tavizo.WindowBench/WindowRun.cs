using System.Diagnostics;
using System.Globalization;
using Tavizo.Desktop.Host;

namespace Tavizo.WindowBench;

/// <summary>One program in a window of its own under the virtual X server, with one rasteriser thread.</summary>
public sealed class WindowRun
{
    private readonly Process process;
    private readonly string statsFile;
    private readonly Task<string> output;

    private WindowRun(Process process, string statsFile)
    {
        this.process = process;
        this.statsFile = statsFile;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        output = Task.WhenAll(stdout, stderr).ContinueWith(_ => stdout.Result + stderr.Result);
    }

    /// <summary>Starts <c>dotnet <paramref name="program"/></c> with the arguments under xvfb-run, keeping
    /// painted pictures in <paramref name="pictures"/> (never in the user's own cache folder).</summary>
    public static WindowRun Start(string program, string folder, string pictures, params string[] arguments)
    {
        var info = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program }.Concat(arguments))
            info.ArgumentList.Add(a);
        string stats = Path.Combine(folder, Path.GetFileNameWithoutExtension(program) + ".stats");
        info.Environment[FrameStats.Variable] = stats;
        info.Environment["LP_NUM_THREADS"] = "1";
        info.Environment[Tavizo.Content.PictureStore.Variable] = pictures;
        try
        {
            return new WindowRun(Process.Start(info)!, stats);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xvfb-run could not be started (apt-get install xvfb xauth): " + e.Message, e);
        }
    }

    /// <summary>Waits for the end and reads the figures: name to value.</summary>
    public Dictionary<string, double> Finish()
    {
        process.WaitForExit();
        string log = output.Result;
        if (process.ExitCode != 0 || !File.Exists(statsFile))
            throw new InvalidOperationException($"the window run ended with code {process.ExitCode} and no figures:\n{log}");
        var figures = new Dictionary<string, double>();
        foreach (var line in File.ReadAllLines(statsFile))
        {
            int cut = line.LastIndexOf(' ');
            if (cut > 0 && double.TryParse(line[(cut + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                figures[line[..cut]] = value;
        }
        return figures;
    }
}
