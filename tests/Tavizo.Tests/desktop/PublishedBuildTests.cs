using System.Runtime.InteropServices;
using System.Text.Json;

namespace Tavizo.Tests.Desktop;

/// <summary>The folder a Linux player unpacks: published with the game's own profile, installed into a
/// desktop menu, and started from elsewhere under a virtual X server.</summary>
public sealed class PublishedBuildTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-published-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void The_published_linux_build_installs_and_reaches_the_menu_from_any_folder()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64, "the Linux build runs on Linux x64 only");
        var xvfb = VirtualDisplay.XvfbRun();
        var folder = Publish();

        foreach (var file in new[] { "Tavizo", "libraylib.so", "libe_sqlite3.so", "tavizo.desktop", "tavizo.png", "install.sh",
                     "assets/fonts/DejaVuSans.ttf", "assets/fonts/DroidSansFallbackFull.ttf",
                     "assets/fonts/DejaVu-copyright.txt", "assets/fonts/DroidSansFallback-copyright.txt", "assets/fonts/Apache-2.0.txt" })
            Assert.True(File.Exists(Path.Combine(folder, file)), $"{file} is missing from the published folder");

        // Installed for a user whose data folder is here, the launcher names the program by its full path.
        var data = Path.Combine(dir, "user data");
        var (code, log) = VirtualDisplay.Run("/bin/sh", new[] { Path.Combine(folder, "install.sh") }, TimeSpan.FromMinutes(1),
            environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.True(code == 0, $"install.sh ended with {code}: {log}");
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "tavizo.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(folder, "Tavizo")}\"", entry);
        Assert.Contains("Icon=tavizo", entry);
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "tavizo.png")), "the icon was not installed");
        if (VirtualDisplay.OnPath("desktop-file-validate") is { } validate)
        {
            (code, log) = VirtualDisplay.Run(validate, new[] { Path.Combine(data, "applications", "tavizo.desktop") }, TimeSpan.FromMinutes(1));
            Assert.True(code == 0, $"the installed launcher is not a valid desktop entry: {log}");
        }

        // Started from a folder that holds nothing of the game, as a launcher does: it finds its fonts beside itself.
        var elsewhere = Directory.CreateDirectory(Path.Combine(dir, "elsewhere")).FullName;
        string shot = Path.Combine(dir, "menu.png"), dump = Path.Combine(dir, "state.json");
        (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(new[] { Path.Combine(folder, "Tavizo"),
            "--seed", "5", "--frames", "900", "--screenshot", shot, "--dump-state", dump, "--data-dir", Path.Combine(dir, "saves") }),
            TimeSpan.FromMinutes(3), workingDirectory: elsewhere);
        Assert.True(code == 0, $"the published game ended with {code}: {log}");
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1, state.RootElement.GetProperty("scene").GetInt32());
        VirtualDisplay.AssertNotBlank(shot);
    }

    private string Publish() => Publish("linux-x64", dir);

    /// <summary>Publishes with a player's profile into <paramref name="dir"/>/Tavizo-PROFILE. Its own
    /// artifacts folder keeps the repository's bin and obj out of it, and no build server stays behind.</summary>
    internal static string Publish(string profile, string dir)
    {
        var project = Path.Combine(RepositoryRoot(), "src", "Tavizo.Desktop", "Tavizo.Desktop.csproj");
        var folder = Path.Combine(dir, $"Tavizo-{profile}");
        var (code, log) = VirtualDisplay.Run("dotnet", new[] { "publish", project, $"-p:PublishProfile={profile}",
            $"-p:PublishDir={folder}/", "--artifacts-path", Path.Combine(dir, "artifacts"),
            "-nodeReuse:false", "-p:UseSharedCompilation=false" }, TimeSpan.FromMinutes(15));
        Assert.True(code == 0, $"dotnet publish ended with {code}: {log}");
        return folder;
    }

    internal static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tavizo.slnx"))) return d.FullName;
        throw new InvalidOperationException($"no Tavizo.slnx above {AppContext.BaseDirectory}");
    }
}
