/*
 * Feeds damaged, foreign and oversized files to the local save service and checks that the game
 * still starts with usable values. The builders make valid records, which the tables then cut,
 * swap or alter; a test writes the bytes to the save folder, loads them and looks at the values,
 * the set-aside copy and the notice. Progress and settings are damaged separately, because losing
 * the settings must not cost the player the progress.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Progress = Tavizo.Frontend.VornLocal.GameVariables;
using Settings = Tavizo.Frontend.VornLocal.VornVariables;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class DamagedFilesTests
{
    /// <summary>
    /// A fixed clock makes the name of the set-aside file predictable: this time becomes the suffix
    /// 20310506-070809.
    /// </summary>
    private static readonly DateTime Now = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// A valid record in which just the star text varies. Null means that there is no list, which
    /// is accepted; the empty text is a list with one unreadable piece, which is not.
    /// </summary>
    private static byte[] ProgressWith(string? stars) =>
        new Progress { gsv01 = "ana@example.org", gsv02 = 50, playerStar = stars, playerLevel = 12, nOilPower = 3 }.ToBytes();

    /// <summary>
    /// A valid settings file, which also serves as the wrong kind of record when it is put in the
    /// place of the progress.
    /// </summary>
    private static byte[] GoodSettings() =>
        new Settings { vsv01 = 1, vsv02 = "ana@example.org", vsv03 = "", vsv04 = 2, vsv05 = 2 }.ToBytes();

    public static TheoryData<string, byte[]> BadProgressFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", ProgressWith("1,2,3")[..^6] },
        { "not the format", "just some text\n"u8.ToArray() },
        { "the settings record", GoodSettings() },
        { "27 pieces", ProgressWith(string.Join(",", Enumerable.Repeat("1", 27))) },
        { "a piece above 255", ProgressWith("1,256") },
        { "a negative piece", ProgressWith("1,-1") },
        { "a piece that is not a number", ProgressWith("1,two,3") },
        { "an empty piece", ProgressWith("1,,3") },
        { "an empty list", ProgressWith("") },
        { "a damaged member count", DamagedMemberCount(ProgressWith("1,2")) },
    };

    /// <summary>
    /// In this binary format the class name is followed by the member count as a little-endian
    /// 32-bit number. Offset 3 is its highest byte, so 0x40 there claims over a thousand million
    /// members, far more than the file can hold.
    /// </summary>
    private static byte[] DamagedMemberCount(byte[] bytes)
    {
        byte[] name = "VornLocal+GameVariables"u8.ToArray();
        int at = bytes.AsSpan().IndexOf(name) + name.Length;
        bytes[at + 3] = 0x40;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadProgressFiles))]
    public void An_unreadable_progress_file_is_kept_aside_and_the_game_starts_from_defaults(string what, byte[] content)
    {
        using var f = new SaveFixture();
        f.Local.UtcNow = () => Now;
        File.WriteAllBytes(f.ProgressPath, content);
        // A value other than the default, so that the 1 expected below proves the defaults were
        // really applied.
        DataHolder.playerLevel = 20;

        f.Local.GameLocalLoad();

        Assert.Equal(new[] { "MoveToNextScene" }, f.Calls);
        Assert.Equal("NONE", f.Player.GetSaveFileID());
        Assert.Equal(1, DataHolder.playerLevel);
        Assert.Equal(new byte[26], DataHolder.playerStar);
        Assert.False(File.Exists(f.ProgressPath), what);
        // The kept copy must match byte for byte; the load moves the file aside without rewriting
        // it.
        Assert.Equal(content, File.ReadAllBytes(f.ProgressPath + ".damaged-20310506-070809"));
        var notice = Assert.Single(f.Local.TakeNotices());
        Assert.Equal((LocalNoticeKind.ProgressDamaged, "Zabo.gsv.damaged-20310506-070809"), (notice.Kind, notice.KeptFile));
        Assert.Empty(f.Local.TakeNotices()); // told once
    }

    /// <summary>
    /// Some damage still gives a readable file, such as a changed letter inside a text, so no fixed
    /// outcome is expected. What must hold for every variant is that the load does not throw and
    /// leaves values in range.
    /// </summary>
    [Fact]
    public void Every_cut_and_every_damaged_byte_of_both_files_is_either_read_or_set_aside()
    {
        var files = new[] { (VornLocal.ProgressFileName, ProgressWith("3,2,1")), (VornLocal.SettingsFileName, GoodSettings()) };
        foreach (var (name, good) in files)
        {
            // A file of n bytes gives 2n variants: n cuts, from 0 to n - 1 bytes long, and n
            // copies with one byte changed.
            var variants = Enumerable.Range(0, good.Length).Select(n => good[..n])
                .Concat(Enumerable.Range(0, good.Length).Select(i =>
                {
                    var bad = (byte[])good.Clone();
                    // XOR with a value other than zero changes the byte whatever it was.
                    bad[i] ^= 0xA5;
                    return bad;
                }));
            foreach (var content in variants)
            {
                // A new fixture for each variant, so files and notices of one are not counted for
                // the next.
                using var f = new SaveFixture();
                var path = Path.Join(f.Folder, name);
                File.WriteAllBytes(path, content);

                if (name == VornLocal.ProgressFileName) f.Local.GameLocalLoad();
                else f.Local.VornLocalLoad();

                bool setAside = Directory.GetFiles(f.Folder, name + ".damaged-*").Length == 1;
                Assert.True(setAside || f.Local.Notices.Count == 0, $"{name}, {content.Length} bytes: a notice without a set-aside file");
                Assert.Equal(26, DataHolder.playerStar.Length);
                Assert.InRange(f.Player.GetGameLanguage(), 1, 3);
            }
        }
    }

    [Fact]
    public void A_progress_file_without_a_star_list_is_a_game_without_stars()
    {
        using var f = new SaveFixture();
        File.WriteAllBytes(f.ProgressPath, ProgressWith(null));
        // A star left in memory, which the load has to clear even though the file brings no list.
        DataHolder.playerStar[0] = 2;

        f.Local.GameLocalLoad();

        Assert.Equal(new byte[26], DataHolder.playerStar);
        Assert.Equal(12, DataHolder.playerLevel);
        Assert.Empty(f.Local.Notices);
    }

    public static TheoryData<string, byte[]> BadSettingsFiles() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", GoodSettings()[..^3] },
        { "the progress record", ProgressWith("1") },
        { "not the format", new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 } },
    };

    [Theory]
    [MemberData(nameof(BadSettingsFiles))]
    public void An_unreadable_settings_file_keeps_the_progress_in_use(string what, byte[] content)
    {
        using var f = new SaveFixture();
        f.Local.UtcNow = () => Now;
        File.WriteAllBytes(f.SettingsPath, content);
        File.WriteAllBytes(f.ProgressPath, ProgressWith("3,3"));
        File.WriteAllBytes(f.SettingsPath + ".damaged-20310506-070809", new byte[] { 1 }); // an earlier one

        // Still a returning player: a new player's defaults would overwrite the progress at the first save.
        Assert.True(f.Local.VornLocalLoad(), what);
        f.Local.GameLocalLoad();

        // The name with the plain time stamp is already taken, so "-1" is added and the earlier
        // copy is not overwritten.
        Assert.Equal(content, File.ReadAllBytes(f.SettingsPath + ".damaged-20310506-070809-1"));
        Assert.Equal((0, 1), (f.Player.GetSignInMethod(), f.Player.GetGameLanguage()));
        // The load writes a new settings file at once, so the next start finds a readable one.
        var rewritten = Settings.FromBytes(File.ReadAllBytes(f.SettingsPath));
        Assert.Equal(1, rewritten.vsv05);
        Assert.Equal(12, DataHolder.playerLevel);
        Assert.Equal(3, DataHolder.playerStar[1]);
        var notice = Assert.Single(f.Local.Notices);
        Assert.Equal((LocalNoticeKind.SettingsDamaged, "Zabo.vsv.damaged-20310506-070809-1"), (notice.Kind, notice.KeptFile));
    }

    [Fact]
    public void A_file_far_larger_than_any_save_is_not_read()
    {
        using var f = new SaveFixture();
        // One byte over the limit is the smallest size that is refused; it ends as damage does,
        // with defaults and one notice.
        using (var big = File.Create(f.ProgressPath)) big.SetLength(NrbfReader.MaxFileBytes + 1);

        f.Local.GameLocalLoad();

        Assert.Equal(1, DataHolder.playerLevel);
        Assert.Single(f.Local.Notices);
    }
}
