using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

[Collection(TestCollections.ProcessWide)]
public sealed class PictureStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every case, so each starts with an empty folder and no
    /// paints.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tavizo-pictures-").FullName;
    private int paints;
    // Tests paint side by side: the store and the detail of these are this thread's own.
    private IDisposable? detail;

    public void Dispose()
    {
        PictureStore.UseOnThisThread(null);
        // Null unless the test changed the detail; left in force, it would alter what the next
        // test on this thread paints.
        detail?.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A picture of 37 × 23 with a pattern in every byte, counting how often it is painted.</summary>
    private Bitmap Pattern()
    {
        paints++;
        var b = new Bitmap(37, 23);
        // The i / 97 keeps the pattern from repeating every 256 bytes, so that shifted or swapped
        // stretches show up as differences.
        for (int i = 0; i < b.Pixels.Length; i++) b.Pixels[i] = (byte)(i * 7 + i / 97);
        return b;
    }

    /// <summary>
    /// Pattern runs only when the pixels are first asked for. Two sprites made with the same keptAs
    /// share one file.
    /// </summary>
    private Sprite Kept(string keptAs = "test-pattern") => Sprite.Painted("pattern", keptAs, Vector2.One, Pattern);

    /// <summary>A new run: a store of its own over the same folder, and sprites made afresh.</summary>
    private PictureStore Run(string build = "build-a")
    {
        var store = new PictureStore(root, build);
        PictureStore.UseOnThisThread(store);
        return store;
    }

    [Fact]
    public void A_later_run_loads_the_same_bytes_and_paints_nothing()
    {
        var first = Run();
        Assert.False(Kept().IsOnDisk);
        var painted = Kept().Pixels.Pixels;
        // Two sprites were made but one painted: asking IsOnDisk looks for the file without
        // painting.
        Assert.Equal((1, 1), (paints, first.Writes));

        var second = Run();
        var sprite = Kept();
        // Not painted ahead: it loads when first drawn.
        Assert.True(sprite.IsOnDisk);
        Assert.Equal(painted, sprite.Pixels.Pixels);
        Assert.Equal((1, 1, 0), (paints, second.Loads, second.Writes));
        // Released after its upload, the sprite loads again rather than painting.
        sprite.Release();
        Assert.Equal(painted, sprite.Pixels.Pixels);
        Assert.Equal((1, 2), (paints, second.Loads));

        // Each paint detail has pictures of its own.
        detail = PaintDetail.OnThisThread(0.5f);
        Assert.False(Kept().IsOnDisk);
        _ = Kept().Pixels;
        // The half-detail picture had no file yet, so it is the second paint and this store's
        // first write.
        Assert.Equal((2, 1), (paints, second.Writes));
    }

    [Fact]
    public void The_games_painted_pictures_are_kept_each_under_a_name_of_its_own()
    {
        var sprites = Art.WorldCatalogue().Concat(Art.ScreenCatalogue())
            .Concat([MenuArt.MenuBackground, MenuArt.MapBackground([new(1, 2), new(3, 4)]), MenuArt.LockIcon(64), BootArt.LoadingRing(120)])
            .Distinct().ToList();
        Assert.All(sprites, s => Assert.NotNull(s.KeptAs));
        // Two pictures under one name would load each other's file. Distinct has already removed
        // sprites listed twice, which would look like such a clash.
        Assert.Empty(sprites.GroupBy(s => s.KeptAs).Where(g => g.Count() > 1).Select(g => g.Key));
        // The same name in the two caches still names two files.
        Assert.NotEqual(Art.Row(64, 64).KeptAs, MenuArt.Cached("row-64x64", 64, 64, _ => { }).KeptAs);

        var store = Run();
        var lockIcon = MenuArt.LockIcon(64);
        // The icon may hold pixels from earlier use; letting them go makes the next read paint and
        // write through this store, and the one after load from it.
        lockIcon.Release();
        var painted = lockIcon.Pixels.Pixels;
        lockIcon.Release();
        Assert.Equal(painted, lockIcon.Pixels.Pixels);
        Assert.Equal((1, 1), (store.Writes, store.Loads));
    }

    [Fact]
    public void File_names_tell_apart_names_that_differ_in_case_or_in_characters_left_out()
    {
        var store = new PictureStore(root, "b");
        string[] names = ["monkey-Idle", "monkey-idle", "a_b", "a b", "a/b", "a\\b", "a..b", "ä", new string('x', 300), new string('x', 301)];
        var paths = names.Select(n => store.PathOf(n, "")).Append(store.PathOf("a", "d500")).ToList();
        // Compared in lower case because some file systems treat names differing only in case as
        // one file.
        Assert.Equal(paths.Count, paths.Select(p => p.ToLowerInvariant()).Distinct().Count());
        // Slashes and dots in a name must not lead into another folder.
        Assert.All(paths, p => Assert.Equal(store.Folder, Path.GetDirectoryName(p)));
        Assert.All(paths, p => Assert.True(Path.GetFileName(p).Length < 200, p));
    }

    public static TheoryData<string> Damage => new() { "payload", "checksum", "width", "cut-short", "header-only", "empty", "other-name", "other-detail" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_mismatching_file_is_painted_again_and_written_anew(string damage)
    {
        var store = Run();
        var good = Kept().Pixels.Pixels;
        string path = store.PathOf("test-pattern", "");
        var bytes = File.ReadAllBytes(path);
        // Where the checksum starts in the file, which carries the picture's name ahead of it: 4 +
        // 2 + 1 + 12 + 1 + 12 = 32 here. The width edit then hits byte 20 and header-only keeps 40
        // bytes. This sum must follow the file layout, or the cases damage something other than
        // they say.
        int checksumAt = 4 + 2 + 1 + "test-pattern".Length + 1 + 12;
        switch (damage)
        {
            case "payload": bytes[^20] ^= 0x5a; break;
            case "checksum": bytes[checksumAt] ^= 1; break;
            case "width": bytes[checksumAt - 12] ^= 1; break;
            case "cut-short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "header-only": bytes = bytes[..(checksumAt + 8)]; break;
            case "empty": bytes = []; break;
        }
        File.WriteAllBytes(path, bytes);
        // Another picture's file, or this one's at another detail, put in this one's place.
        if (damage == "other-name") File.Move(path, store.PathOf("test-other", ""));
        if (damage == "other-detail") File.Move(path, store.PathOf("test-pattern", "d500"));
        // The name whose place now holds the wrong file. For other-detail the name stays and the
        // thread's detail changes instead.
        string target = damage switch { "other-name" => "test-other", _ => "test-pattern" };
        if (damage == "other-detail") detail = PaintDetail.OnThisThread(0.5f);

        var again = Run();
        // Pattern gives the same bytes under any name or detail, so the first picture serves as
        // the expected one in every case.
        Assert.Equal(good, Kept(target).Pixels.Pixels);
        // One paint from the first run and one now; no load is counted for the rejected file.
        Assert.Equal((2, 0, 1), (paints, again.Loads, again.Writes));
        // Written anew: the next run reads it.
        var third = Run();
        Assert.Equal(good, Kept(target).Pixels.Pixels);
        Assert.Equal((2, 1), (paints, third.Loads));
    }

    [Fact]
    public void Pictures_of_another_build_are_never_read_and_their_folders_go()
    {
        Run("0123456789abcdef0123456789abcdef");
        _ = Kept().Pixels;
        // A folder of ours with something else in it, and folders that are not builds', are left alone.
        var foreign = Directory.CreateDirectory(Path.Combine(root, "fedcba9876543210fedcba9876543210")).FullName;
        File.WriteAllText(Path.Combine(foreign, "notes.txt"), "mine");
        var other = Directory.CreateDirectory(Path.Combine(root, "saves")).FullName;

        var next = Run("00000000000000000000000000000001");
        next.RemoveOtherBuilds();
        Assert.False(Directory.Exists(Path.Combine(root, "0123456789abcdef0123456789abcdef")));
        // One has a name like a build's but holds a text file, the other is empty but named
        // differently: neither the name nor emptiness alone is enough to remove a folder.
        Assert.True(Directory.Exists(foreign) && Directory.Exists(other));
        _ = Kept().Pixels;
        Assert.Equal((2, 0), (paints, next.Loads));
    }

    [Fact]
    public void Pictures_made_from_downloads_never_reach_the_disk()
    {
        var store = Run();
        // Made with the constructor rather than Sprite.Painted, so it has no name to be kept
        // under.
        var photo = new Sprite("account-photo-player", Vector2.One, Pattern);
        _ = photo.Pixels;
        Assert.Null(photo.KeptAs);
        Assert.False(photo.IsOnDisk);
        Assert.Equal(0, store.Writes);
        // Passes whether the store's folder was never made or is there but empty.
        Assert.False(Directory.Exists(store.Folder) && Directory.EnumerateFileSystemEntries(store.Folder).Any());
    }

    [Fact]
    public void Temporary_files_a_crashed_run_left_never_stop_a_later_run_keeping_pictures()
    {
        // Under Wine every start has the same process id: a run that crashed mid-write left the names
        // this one would have taken, were they made of the process id and a count.
        var store = Run();
        var leftovers = new[] { "one", "two" }.SelectMany(name => Enumerable.Range(1, 3)
            .Select(n => $"{store.PathOf(name, PaintDetail.Key)}.{Environment.ProcessId}-{n}.tmp")).ToList();
        Directory.CreateDirectory(store.Folder);
        foreach (var f in leftovers) File.WriteAllText(f, "cut short");

        _ = Kept("one").Pixels;
        _ = Kept("two").Pixels;
        Assert.Equal(2, store.Writes);
        Assert.True(store.Has("one") && store.Has("two"), "the pictures were not kept");
        // The leftovers stay until they are old enough to be surely no other game's.
        Assert.All(leftovers, f => Assert.True(File.Exists(f)));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_means_painting_as_before_said_once()
    {
        // A file where the folder should be: not even root can make a folder in it.
        string blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "");
        PictureStore.UseOnThisThread(new PictureStore(blocked, "b"));
        var said = new StringWriter();
        var stderr = Console.Error;
        // Console.Error belongs to the whole process, so the finally block must put it back even
        // when an assertion fails.
        Console.SetError(said);
        try
        {
            Assert.Equal(Pattern().Pixels, Kept("one").Pixels.Pixels);
            Assert.Equal(Pattern().Pixels, Kept("two").Pixels.Pixels);
        }
        finally
        {
            Console.SetError(stderr);
        }
        // Two pictures could not be kept, yet only one line is written, and it names the folder.
        Assert.Single(said.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(blocked, said.ToString());
    }

    /// <summary>
    /// A setting of off, in any case and with spaces around it, gives null. A path is taken as it
    /// stands, while an empty or missing setting falls back to the cache folder with Tavizo added.
    /// A relative XDG_CACHE_HOME is passed over for ~/.cache.
    /// </summary>
    [SkippableTheory]
    [InlineData("off", null, null)]
    [InlineData(" OFF ", "/x", null)]
    [InlineData("/tmp/pictures", "/x", "/tmp/pictures")]
    [InlineData("", "/tmp/xdg", "/tmp/xdg/Tavizo")]
    [InlineData(null, "relative/xdg", "~/.cache/Tavizo")]
    public void The_folder_comes_from_the_variable_or_the_users_cache_folder(string? setting, string? xdg, string? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the per-user cache folder checked here is Linux's");
        var before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdg);
        try
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            // The ~ is only this table's shorthand for the home folder, filled in before
            // comparing; a null expectation stays null.
            Assert.Equal(expected?.Replace("~", home), PictureStore.RootFor(setting));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before);
        }
    }
}
