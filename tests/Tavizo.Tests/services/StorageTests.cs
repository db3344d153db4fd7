/*
 * Checks the promotional picture's way from a file in the embedded storage to the sprite of the
 * in-game ad, and that the storage refuses names which are not plain file names. Campaign writes
 * the picture, boots the game over that storage and installs Decode, which reads a short text as a
 * picture. The tests then run the host and look at the ad or at the storage service.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tavizo.Backend;
using Tavizo.Platform;
using Tavizo.Services;
using Tavizo.Tests.Frontend;
using static Tavizo.Tests.Frontend.BootFixture;

namespace Tavizo.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(TestCollections.Game)]
public class StorageTests
{
    /// <summary>Stands in for the host's image loader: "PIC w h" decodes to a w × h picture whose
    /// first pixel is red; anything else does not decode.</summary>
    private static Bitmap? Decode(byte[] bytes)
    {
        // "PIC 1024 512" splits into three parts and gives a 1024 × 512 bitmap; "hello" is a
        // single part and gives null.
        var parts = Encoding.ASCII.GetString(bytes).Split(' ');
        if (parts.Length != 3 || parts[0] != "PIC") return null;
        var bitmap = new Bitmap(int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
        // Marks the origin, so a test can tell which corner of a larger picture was cut out.
        bitmap.Pixels[0] = 255;
        return bitmap;
    }

    /// <summary>A returning player under a campaign whose picture is <paramref name="name"/>, booted
    /// with the game's storage service over the embedded storage.</summary>
    private static BootFixture Campaign(string name, byte[]? picture)
    {
        var f = new BootFixture();
        f.ServerSays(counter: "2", image: name, link: "https://promo.example.org", linkIos: "https://promo.example.org/ios");
        f.Returning(level: 3);
        if (picture != null)
        {
            // The file has to be in place before the game starts. With a null picture nothing is
            // written, which is the missing case.
            var folder = Path.Join(f.DataDir, EmbeddedStorage.FolderName, VornStorage.AdFolder);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Join(folder, name), picture);
        }
        f.Start(new EmbeddedStorage(f.DataDir));
        // Set before the caller runs the host, so the decoder is there when the picture's bytes
        // arrive.
        f.Engine.DecodeImage = Decode;
        return f;
    }

    /// <summary>
    /// A picture must cover 1024 × 512: 1500 × 700 does and is cropped, while 1000 × 512 fails on
    /// its width alone.
    /// </summary>
    public static TheoryData<string, byte[]?, bool> Pictures() => new()
    {
        { "exact size", "PIC 1024 512"u8.ToArray(), true },
        { "larger: its corner is taken", "PIC 1500 700"u8.ToArray(), true },
        { "too narrow", "PIC 1000 512"u8.ToArray(), false },
        { "not a picture", "hello"u8.ToArray(), false },
        { "missing", null, false },
        { "one byte over the limit", new byte[VornStorage.MaxImageBytes + 1], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_promotional_picture_is_a_1024_by_512_sprite_or_no_ad(string what, byte[]? picture, bool shown)
    {
        using var f = Campaign("spring.png", picture);

        // The boot must reach the menu in every case; a bad picture costs only the ad.
        Assert.Equal(Outcome.Menu, f.RunToOutcome());

        Assert.True(shown == f.Ads.CheckVornAdStatus(), what);
        if (!shown) return;
        var sprite = f.Ads.vornInGameAd!;
        Assert.Equal((1024, 512), (sprite.Pixels.Width, sprite.Pixels.Height));
        // 100 pixels make one unit, so 1024 × 512 becomes 10.24 × 5.12.
        Assert.Equal(new Vector2(10.24f, 5.12f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(255, sprite.Pixels.Pixels[0]); // the region at the picture's origin
    }

    [Fact]
    public void Three_seconds_after_the_result_the_service_holds_no_picture()
    {
        using var f = Campaign("spring.png", "PIC 1024 512"u8.ToArray());
        var storage = f.Engine.Find(Tavizo.Scenes.ServicesBuilder.ObjectName)!.Require<VornStorage>();
        // Waiting for the picture first makes the null below mean that it was let go, not that it
        // never came.
        Assert.True(f.Host.RunUntil(() => storage.checkerID == VornStorage.Arrived && storage.imageMain != null, 30));

        f.Host.RunSeconds(3.2f);

        Assert.Null(storage.imageMain);
        Assert.Empty(storage.rawMainImg);
        Assert.NotNull(f.Ads.vornInGameAd); // the ad keeps its own picture
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../../Zabo.vsv")]
    [InlineData("a/b")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_reads_nothing(string name)
    {
        var folder = Directory.CreateTempSubdirectory("tavizo-storage-").FullName;
        try
        {
            // A real file for the climbing name to hit, so that a failure there is not just a file
            // that does not exist.
            File.WriteAllText(Path.Join(folder, "Zabo.vsv"), "secret");
            var storage = new EmbeddedStorage(folder);

            var read = storage.GetBytes("https://bucket.example", new[] { VornStorage.AdFolder, name }, VornStorage.MaxImageBytes);

            // Checked without waiting: the refusal is already there when GetBytes returns.
            Assert.Equal(PendingOperation.Failed, read.Status);
            Assert.Null(read.Bytes);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
