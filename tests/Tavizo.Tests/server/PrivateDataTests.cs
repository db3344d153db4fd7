/*
 * Checks two protections of players' data: file permissions and printed text. The permission tests
 * first loosen a folder and an empty store, start the server or the game's embedded store on them,
 * and then read the modes back. The printing tests compare the escaping function with a table,
 * then send a hostile name through a real server and the board command.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tavizo.Server.Operator;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>Nothing of the players' readable by other local users, and nothing they wrote reaching
/// the operator's terminal raw.</summary>
public sealed class PrivateDataTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("tavizo-private-").FullName;

    public void Dispose()
    {
        // A file still in use can make the removal fail; that leaves a temporary folder behind but
        // does not fail the test.
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Keeps the nine permission bits for owner, group and others, so a set-group-id or sticky bit
    /// does not upset a comparison.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path) & (UnixFileMode)0b111_111_111;

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task The_data_folder_and_the_store_with_its_journal_are_owner_only_whatever_the_umask()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are POSIX");
        // What an older server left: a folder and a store anyone may read.
        File.SetUnixFileMode(dataDir, (UnixFileMode)0b111_101_101);
        string store = Path.Join(dataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName);
        File.WriteAllBytes(store, Array.Empty<byte>());
        File.SetUnixFileMode(store, (UnixFileMode)0b110_110_110);

        // Umask 000 takes nothing away from the modes the server asks for, so a tight mode can
        // only be its own doing. The paths go in as $0 and $1, which spares quoting them, and exec
        // puts dotnet in the shell's place so that Kill reaches the server itself.
        var start = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("umask 000 && exec dotnet \"$0\" --data-dir \"$1\" --port 0");
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Tavizo.Server.dll"));
        start.ArgumentList.Add(dataDir);
        using var server = Process.Start(start)!;
        try
        {
            // The first line of output gives the address. Waiting for it, up to 60 seconds, means
            // the store has been prepared before the modes are read.
            string? line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(Regex.IsMatch(line ?? "", @"at http://127\.0\.0\.1:\d+/"), line);
            Assert.Equal(Tavizo.Platform.OwnerOnly.FolderMode, Mode(dataDir));
            // The server holds its connections open: the journal files are there.
            foreach (var file in new[] { store, store + "-wal", store + "-shm" })
                Assert.Equal(Tavizo.Platform.OwnerOnly.FileMode, Mode(file));
            // Covers whatever other files the server has put in the folder: none may have a bit
            // set for group or others.
            Assert.All(Directory.GetFiles(dataDir), f => Assert.Equal((UnixFileMode)0, Mode(f) & (UnixFileMode)0b000_111_111));
        }
        finally
        {
            server.Kill();
            // Waits for the exit, so the server no longer uses the folder when Dispose deletes it.
            await server.WaitForExitAsync();
        }
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_games_data_folder_and_embedded_store_are_tightened_at_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "file modes are POSIX");
        using var fixture = new Backend.StoreFixture();
        File.SetUnixFileMode(fixture.DataDir, (UnixFileMode)0b111_101_101);
        File.WriteAllBytes(fixture.StorePath, Array.Empty<byte>());
        File.SetUnixFileMode(fixture.StorePath, (UnixFileMode)0b110_100_100);
        var cloud = fixture.Open();
        Assert.NotNull(cloud.Store);
        Assert.Equal(Tavizo.Platform.OwnerOnly.FolderMode, Mode(fixture.DataDir));
        Assert.Equal(Tavizo.Platform.OwnerOnly.FileMode, Mode(fixture.StorePath));
    }

    /// <summary>
    /// Each text stands beside its printed form. Letters of any script and whole surrogate pairs
    /// pass unchanged; controls, direction marks, line separators and lone surrogates become
    /// escapes. A backslash is doubled, so a typed \n cannot be mistaken for an escaped line break.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "Ann", "Ann" },
        { "شهد", "شهد" },
        { "a\nb\tc\r", "a\\nb\\tc\\r" },
        { "\u001b[2J\u001b]0;x\u0007", "\\e[2J\\e]0;x\\u0007" },
        { "back\\slash", "back\\\\slash" },
        { "\u202Eevil\u2028\u0085", "\\u202Eevil\\u2028\\u0085" },
        { "\ud83d\ude00 \ud800", "\ud83d\ude00 \\uD800" },
    };

    [Theory]
    [MemberData(nameof(Texts), DisableDiscoveryEnumeration = true)] // a lone surrogate does not survive discovery
    public void Player_texts_print_with_their_controls_made_visible(string text, string printed) =>
        Assert.Equal(printed, Printable.Of(text));

    [Fact]
    public async Task A_name_with_a_line_break_and_escapes_prints_as_one_row()
    {
        await using var server = await new ServerFixture().Start();
        var (ann, annId) = server.SignedUp("ann@example.org");
        var entry = Reference(ann, "LeaderBoards", "Survival", annId);
        entry.Child("Name").SetValue("Ann\n2\t99\tforged\u001b[31m");
        entry.Child("Score").SetValue("12");
        ann.WaitIdle();
        var output = new StringWriter();
        Assert.Equal(0, OperatorCommands.Run(server.Options(), ["board", "show", "Survival"], output, _ => { }));
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Printed raw, the name would add a second row reading rank 2, score 99, "forged".
        // Escaped, it stays in the fourth column of the only row. The trim drops the carriage
        // return of a Windows line end.
        Assert.Equal($"1\t12\t{annId}\tAnn\\n2\\t99\\tforged\\e[31m", Assert.Single(rows).TrimEnd('\r'));
    }
}
