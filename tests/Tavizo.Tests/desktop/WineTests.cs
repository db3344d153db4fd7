/*
 * Checks the published win-x64 folder against the Linux build from the test output. Two tests run
 * both programs with the same seed and options and compare what they leave behind: the state dump
 * of a headless run, and the decoded screenshot of the menu. The third starts nothing and reads
 * the icon out of the executable's resource tree. The class fixture publishes the folder and makes
 * the Wine prefix on first use, so the tests share both, while scripts, dumps and screenshots go
 * to a folder of each test's own.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Tavizo.Desktop.Host;
using Tavizo.Tests.Content;

namespace Tavizo.Tests.Desktop;

/// <summary>
/// The published Windows folder, started under Wine as a new player would: it must play and show what
/// the Linux build does. There is no Windows machine here; Wine stands in for one.
/// </summary>
public sealed class WineTests : IClassFixture<WindowsBuild>, IDisposable
{
    private readonly WindowsBuild build;
    /// <summary>
    /// xUnit makes a new instance for each test case, so the two theory rows never see each other's
    /// dumps. Dispose removes this folder only; the shared build belongs to the fixture.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-wine-").FullName;

    public WineTests(WindowsBuild build) => this.build = build;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableTheory]
    [InlineData("1", 600)]
    [InlineData("27", 1500)]   // survival
    public void A_scripted_headless_run_is_the_same_run_as_on_linux(string level, int frames)
    {
        var script = Path.Combine(dir, "moves.txt");
        // The last key falls at frame 700, past the end of the 600-frame row, so only the
        // 1500-frame survival row plays it.
        File.WriteAllText(script, "200 key Left\n420 key Right\n421 key Right\n700 key Left\n");
        // Both runs take their options from here, so they can differ in nothing but the paths.
        string[] Options(string script, string data, string dump) =>
            ["--headless", "--seed", "5", "--level", level, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--script", script, "--data-dir", data, "--dump-state", dump];

        // Asked for before build.Folder, so that a machine without Wine skips the test without
        // first spending a minute on publishing.
        var wine = build.Wine();
        string windowsDump = Path.Combine(dir, "windows.json"), linuxDump = Path.Combine(dir, "linux.json");
        // The game opens the option paths itself and needs them in Windows form; the path of
        // Tavizo.exe is for Wine to open and stays a path of this machine.
        var (code, log) = VirtualDisplay.Run(wine, Options(WindowsBuild.WindowsPath(script), WindowsBuild.WindowsPath(Path.Combine(dir, "windows data")),
            WindowsBuild.WindowsPath(windowsDump)).Prepend(Path.Combine(build.Folder, "Tavizo.exe")), TimeSpan.FromMinutes(3), environment: build.Environment());
        Assert.True(code == 0, $"Tavizo.exe ended with {code}: {log}");
        // The Linux run as a program of its own: the game in this process would be another test's.
        (code, log) = VirtualDisplay.Run("dotnet", Options(script, Path.Combine(dir, "linux data"), linuxDump)
            .Prepend(Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll")), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"the Linux build ended with {code}: {log}");

        // Windows ends its lines with CR LF; nothing else may differ.
        Assert.Equal(File.ReadAllText(linuxDump), File.ReadAllText(windowsDump).Replace("\r\n", "\n"));
    }

    [SkippableFact]
    public void In_a_window_it_reaches_the_menu_and_shows_what_the_linux_build_shows()
    {
        var xvfb = VirtualDisplay.XvfbRun();
        var wine = build.Wine();
        // The boot pauses for about eight seconds; the menu is up well before frame 900.
        string[] Options(string shot, string dump) => ["--seed", "5", "--frames", "900", "--screenshot", shot, "--dump-state", dump];

        // As a player starts it: no data folder named, and the pictures kept in the user's cache folder.
        string windowsShot = Path.Combine(dir, "windows.png"), windowsDump = Path.Combine(dir, "windows.json");
        // A new dictionary on each call, so the variable added here does not reach the other
        // tests.
        var environment = build.Environment();
        environment[Tavizo.Content.PictureStore.Variable] = "";
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat([wine, Path.Combine(build.Folder, "Tavizo.exe")])
            .Concat(Options(WindowsBuild.WindowsPath(windowsShot), WindowsBuild.WindowsPath(windowsDump))), TimeSpan.FromMinutes(3), environment: environment);
        Assert.True(code == 0, $"Tavizo.exe in a window ended with {code}: {log}");
        using (var state = JsonDocument.Parse(File.ReadAllText(windowsDump)))
            Assert.Equal(1, state.RootElement.GetProperty("scene").GetInt32());
        // The user's folder is named after the account running the tests, so it is found as the
        // only one besides Public.
        var user = Assert.Single(Directory.GetDirectories(Path.Combine(build.Prefix, "drive_c", "users")), d => Path.GetFileName(d) != "Public");
        // The prefix is shared, but the headless runs name a data folder, so this file can only
        // come from the run above.
        Assert.True(File.Exists(Path.Combine(user, "AppData", "Roaming", "Tavizo", "Zabo.vsv")), "the settings are not in %APPDATA%\\Tavizo");
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(user, "AppData", "Local", "Tavizo", "cache"), "*.px", SearchOption.AllDirectories));

        var linuxShot = Path.Combine(dir, "linux.png");
        (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(["dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"),
            "--data-dir", Path.Combine(dir, "linux data")]).Concat(Options(linuxShot, Path.Combine(dir, "linux.json"))), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"the Linux build in a window ended with {code}: {log}");

        // Pixels are compared, not the PNG files, whose bytes could differ for the same picture.
        var (windows, linux) = (RaylibImageDecoder.Decode(File.ReadAllBytes(windowsShot)), RaylibImageDecoder.Decode(File.ReadAllBytes(linuxShot)));
        Assert.NotNull(windows);
        Assert.NotNull(linux);
        // Must come before the count below, which uses the Linux picture's length to index both.
        Assert.Equal((linux.Width, linux.Height), (windows.Width, windows.Height));
        // Four bytes to a pixel: pixel 3 is bytes 12 to 15, and counts once however many of them
        // differ.
        int differ = Enumerable.Range(0, linux.Pixels.Length / 4).Count(i => !linux.Pixels.AsSpan(i * 4, 4).SequenceEqual(windows.Pixels.AsSpan(i * 4, 4)));
        Assert.True(differ == 0, $"{differ} pixels of the menu differ between the Windows and the Linux build");
        // Two blank pictures would also be equal.
        VirtualDisplay.AssertNotBlank(windowsShot);
    }

    /// <summary>
    /// A plain Fact: it reads the published file and needs no Wine.
    /// </summary>
    [Fact]
    public void The_program_carries_the_icon_file()
    {
        var resources = Resources(Path.Combine(build.Folder, "Tavizo.exe"));
        // RT_GROUP_ICON lists the pictures of the icon, each an RT_ICON by its number.
        var group = Assert.Single(resources, r => r.Key.Type == 14).Value;
        var ico = File.ReadAllBytes(Path.Combine(PublishedBuildTests.RepositoryRoot(), "assets", "icons", "tavizo.ico"));
        // The .ico file and the group resource share a 6-byte header with the count at offset 4.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(count, BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4)));
        for (int i = 0; i < count; i++)
        {
            // An .ico entry has 16 bytes, with the picture's size at 8 and its file offset at 12.
            // A group entry has 14, with the RT_ICON number at 12 instead. For picture 1 the
            // entries start at 22 and 20, and the number is read at 32.
            var entry = ico.AsSpan(6 + 16 * i);
            var image = ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            int id = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(6 + 14 * i + 12));
            Assert.True(resources.TryGetValue((3, id), out var stored) && image.SequenceEqual(stored), $"picture {i} of the icon is not in Tavizo.exe");
        }
    }

    /// <summary>A PE file's resources by type and number (the first language of each), from its resource tree.</summary>
    private static Dictionary<(int Type, int Id), byte[]> Resources(string exe)
    {
        using var pe = new PEReader(File.OpenRead(exe));
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(table.Size > 0, "Tavizo.exe has no resources");
        // Offsets inside the tree count from its own start, so they index this array directly.
        var tree = pe.GetSectionData(table.RelativeVirtualAddress).GetContent(0, table.Size).ToArray();
        // A directory: 16 bytes, then entries of (number, offset); the offset's top bit marks a directory below.
        IEnumerable<(int Number, int Offset)> Entries(int at)
        {
            // Named entries are counted at 12 and numbered ones at 14, and they lie in one run. A
            // named entry has the top bit of its number set, so it reads as negative and cannot be
            // taken for type 3 or 14.
            int n = BinaryPrimitives.ReadUInt16LittleEndian(tree.AsSpan(at + 12)) + BinaryPrimitives.ReadUInt16LittleEndian(tree.AsSpan(at + 14));
            var list = new List<(int, int)>();
            for (int i = 0; i < n; i++)
                list.Add((BinaryPrimitives.ReadInt32LittleEndian(tree.AsSpan(at + 16 + 8 * i)), BinaryPrimitives.ReadInt32LittleEndian(tree.AsSpan(at + 20 + 8 * i)) & 0x7fffffff));
            return list;
        }
        var resources = new Dictionary<(int, int), byte[]>();
        // The tree has three levels: type, then number, then language.
        foreach (var (type, types) in Entries(0))
            foreach (var (id, languages) in Entries(types))
            {
                var (_, data) = Entries(languages).First();
                // A leaf holds the data's address and size. The address is relative to the loaded
                // image, not to the tree, so the bytes are fetched through the PE reader.
                int rva = BinaryPrimitives.ReadInt32LittleEndian(tree.AsSpan(data)), size = BinaryPrimitives.ReadInt32LittleEndian(tree.AsSpan(data + 4));
                resources[(type, id)] = pe.GetSectionData(rva).GetContent(0, size).ToArray();
            }
        return resources;
    }
}
