/*
 * Checks where the player's data folder lies on Linux and how UserDataFolder.MoveOnce brings an
 * earlier folder there. Each test builds its starting state under a temporary root, calls MoveOnce
 * with a list that collects its messages, and then checks the returned path, the files on disk and
 * what was said. The returned path is the folder the game is to use: the new one, or the earlier
 * one when the move fails. The last test starts the real program and expects the same result from
 * it.
 */
using Tavizo.App;
using Tavizo.Tests.Desktop;

namespace Tavizo.Tests.App;

/// <summary>The player's data folder on Linux, and the one-time move from where earlier versions kept it.</summary>
public sealed class UserDataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the root and the messages start out fresh, and
    /// Dispose removes the root afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-datafolder-").FullName;
    private readonly List<string> said = new();
    private string Earlier => Path.Combine(dir, "config", "Tavizo");
    private string Now => Path.Combine(dir, "data", "Tavizo");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("/srv/xdg", "/home/ann", "/srv/xdg/Tavizo")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/Tavizo")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Tavizo")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/Tavizo")] // not absolute: ignored, as the XDG rules say
    public void On_Linux_the_folder_is_under_XDG_DATA_HOME_or_local_share(string? xdg, string home, string expected) =>
        Assert.Equal(expected, UserDataFolder.OnLinux(xdg, home));

    /// <summary>A folder of the earlier place, with a file readable by its owner only and a subfolder.</summary>
    private void MakeEarlier()
    {
        // Creates the earlier folder too, as the parent of the subfolder.
        Directory.CreateDirectory(Path.Combine(Earlier, "replays"));
        File.WriteAllText(Path.Combine(Earlier, "Zabo.gsv"), "progress");
        File.WriteAllText(Path.Combine(Earlier, "replays", "run.replay.json"), "{}");
        File.WriteAllText(Path.Combine(Earlier, "credential.key"), "key");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(Earlier, "credential.key"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    /// <summary>
    /// Holds only after MakeEarlier, whose contents it looks for, and needs a message with "moved"
    /// in the list. The file mode is compared because a plain copy could widen access to the key,
    /// and no ".moving" folder may be left over from a copy.
    /// </summary>
    private void AssertMovedWhole()
    {
        Assert.False(Directory.Exists(Earlier), "the earlier folder is still there");
        Assert.Equal("progress", File.ReadAllText(Path.Combine(Now, "Zabo.gsv")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Now, "replays", "run.replay.json")));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(Now, "credential.key")));
        Assert.False(Directory.Exists(Now + ".moving"));
        Assert.Contains(said, s => s.Contains("moved"));
    }

    [Fact]
    public void The_earlier_folder_moves_once_and_whole()
    {
        MakeEarlier();
        Assert.Equal(Now, UserDataFolder.MoveOnce(Earlier, Now, said.Add));
        AssertMovedWhole();

        // Later starts find it in place: nothing more to do or say.
        said.Clear();
        // The earlier folder is gone by now, so this call has only the new one to find; the list
        // was cleared so that the first move's message doesn't count.
        Assert.Equal(Now, UserDataFolder.MoveOnce(Earlier, Now, said.Add));
        Assert.Empty(said);
    }

    [Fact]
    public void Across_file_systems_it_is_copied_whole_then_put_in_place_and_a_copy_cut_short_is_redone()
    {
        MakeEarlier();
        // What an earlier start left when it was cut short in the middle of its copy.
        Directory.CreateDirectory(Now + ".moving");
        // The same file name with other contents: AssertMovedWhole expects "progress", so keeping
        // this leftover would fail the test.
        File.WriteAllText(Path.Combine(Now + ".moving", "Zabo.gsv"), "half");
        // Takes the place of the direct move and fails as a rename between file systems does,
        // which forces the copy without needing two of them.
        void CrossDevice(string from, string to) => throw new IOException("Invalid cross-device link");
        Assert.Equal(Now, UserDataFolder.MoveOnce(Earlier, Now, said.Add, CrossDevice));
        AssertMovedWhole();
    }

    [Fact]
    public void A_folder_already_in_the_new_place_wins_and_the_earlier_one_is_left_alone()
    {
        MakeEarlier();
        Directory.CreateDirectory(Now);
        File.WriteAllText(Path.Combine(Now, "Zabo.gsv"), "newer");
        Assert.Equal(Now, UserDataFolder.MoveOnce(Earlier, Now, said.Add));
        // Both files keep their own text, so the folders were neither merged nor overwritten, and
        // the player's newer progress stands.
        Assert.Equal("newer", File.ReadAllText(Path.Combine(Now, "Zabo.gsv")));
        Assert.Equal("progress", File.ReadAllText(Path.Combine(Earlier, "Zabo.gsv")));
        Assert.Empty(said);
    }

    [Fact]
    public void Where_the_move_fails_the_earlier_folder_stays_whole_and_is_used()
    {
        MakeEarlier();
        // The new place's parent is a file: nothing can be made there.
        Directory.CreateDirectory(dir);
        // With a file at "data", the path "data/Tavizo" can't be created, so neither a move nor a
        // copy can succeed.
        File.WriteAllText(Path.Combine(dir, "data"), "not a folder");
        Assert.Equal(Earlier, UserDataFolder.MoveOnce(Earlier, Now, said.Add));
        Assert.Equal("progress", File.ReadAllText(Path.Combine(Earlier, "Zabo.gsv")));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(Earlier, "replays", "run.replay.json")));
        Assert.Contains(said, s => s.Contains("used where it is"));
    }

    [Fact]
    public void Without_an_earlier_folder_nothing_is_made()
    {
        Assert.Equal(Now, UserDataFolder.MoveOnce(Earlier, Now, said.Add));
        // The new path is only named, not created; making the folder is left to the caller.
        Assert.False(Directory.Exists(Now));
        Assert.Empty(said);
    }

    /// <summary>The game started without --data-dir on Linux moves the folder before it reads it.</summary>
    [SkippableFact]
    public void The_game_moves_the_players_folder_at_its_first_start()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the data folder moves on Linux only");
        MakeEarlier();
        // A child process gets its own environment, so the variables point its data folders into
        // the temporary root without touching this process. They are chosen so that the paths it
        // works out match Earlier and Now.
        var (code, log) = VirtualDisplay.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--headless", "--frames", "5"],
            TimeSpan.FromMinutes(2), environment: new Dictionary<string, string>
            {
                ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"), ["XDG_DATA_HOME"] = Path.Combine(dir, "data"), ["HOME"] = dir,
            });
        Assert.True(code == 0, $"exit code {code}: {log}");
        // The move was reported in the child's output, so its log joins the list in which
        // AssertMovedWhole looks for "moved".
        said.Add(log);
        AssertMovedWhole();
        // MakeEarlier writes no such file, so its presence shows that the game went on to work in
        // the new folder after the move.
        Assert.True(File.Exists(Path.Combine(Now, "Tavizo.store")), "the game did not use the moved folder");
    }
}
