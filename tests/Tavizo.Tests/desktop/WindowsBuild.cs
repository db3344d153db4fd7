namespace Tavizo.Tests.Desktop;

/// <summary>
/// The folder a Windows player unpacks, published once for the tests that share it, and a Wine prefix
/// of its own (a fresh Windows user's drive C:) to start it in. Both are made when first asked for:
/// publishing takes about a minute, making the prefix some seconds more.
/// </summary>
public sealed class WindowsBuild : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-windows-").FullName;
    private readonly Lazy<string> folder;
    private readonly Lazy<string> wine;

    public WindowsBuild()
    {
        folder = new(() => PublishedBuildTests.Publish("win-x64", dir));
        wine = new(MakePrefix);
    }

    /// <summary>The published win-x64 folder.</summary>
    public string Folder => folder.Value;

    /// <summary>The prefix: its drive_c holds the user's folders (AppData and the like).</summary>
    public string Prefix => Path.Combine(dir, "prefix");

    /// <summary>
    /// What every Wine program here is started with: the test's own prefix, none of Wine's notes on
    /// what it has not implemented, and no launchers of Wine's in the user's desktop menu (its menu
    /// builder would write them into the home folder). Nothing for the game: it runs as a player's
    /// would, with the runtime's write-xor-execute on (a crash under Wine with it on was avoided in
    /// the game itself, and a new one is for the test to show).
    /// </summary>
    public Dictionary<string, string> Environment() => new()
    {
        ["WINEPREFIX"] = Prefix,
        ["WINEDEBUG"] = "-all",
        ["WINEDLLOVERRIDES"] = NoMenus,
    };

    private const string NoMenus = "winemenubuilder.exe=d";

    /// <summary>The path of wine, with the prefix made; skips the test where Wine is missing, except under CI.</summary>
    public string Wine() => wine.Value;

    /// <summary>A path of this machine as Windows programs under Wine name it: the root is drive Z:.</summary>
    public static string WindowsPath(string path) => "Z:" + Path.GetFullPath(path).Replace('/', '\\');

    private string MakePrefix()
    {
        var program = VirtualDisplay.OnPath("wine");
        if (program == null) Assert.False(VirtualDisplay.InCi, "wine is missing; .ci/run installs it (wine and wine64)");
        Skip.If(program == null, "Wine is not installed (apt-get install wine wine64), so the Windows build cannot be started here");
        var environment = Environment();
        // Only while the prefix is made: no offer to download Wine's own .NET and web browser. The game
        // itself needs mscoree, which is how Wine loads the runtime's .NET files.
        environment["WINEDLLOVERRIDES"] = $"mscoree,mshtml=;{NoMenus}";
        var (code, log) = VirtualDisplay.Run(program!, new[] { "wineboot", "--init" }, TimeSpan.FromMinutes(5), environment: environment);
        Assert.True(code == 0, $"wineboot ended with {code}: {log}");
        return program!;
    }

    public void Dispose()
    {
        // Wine's server for the prefix would linger a few seconds over files about to go.
        if (wine.IsValueCreated && VirtualDisplay.OnPath("wineserver") is { } server)
            VirtualDisplay.Run(server, new[] { "-k" }, TimeSpan.FromMinutes(1), environment: Environment());
        Directory.Delete(dir, recursive: true);
    }
}
