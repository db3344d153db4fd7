/*
 * Covers small helpers of the desktop host that can be tested without opening a window: web
 * addresses, colour bleeding at sprite edges, key names and bindings, and the reading of peak
 * memory. The tests share no state, and each builds its own input.
 */
using Tavizo.Desktop.Host;
using Tavizo.Desktop.Rendering;

namespace Tavizo.Tests.Desktop;

public class HostTests
{
    /// <summary>
    /// Accept returns the address in normal form, or null to refuse it. A bare host gains its
    /// closing slash and outer spaces are trimmed, while a missing scheme or one other than http
    /// and https is refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", "https://example.org/page?a=1&b=2")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData(" https://example.org/x ", "https://example.org/x")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("--help", null)]                // would be read as an option by the opener
    [InlineData("example.org", null)]
    [InlineData("", null)]
    [InlineData("ftp://example.org/", null)]
    public void OnlyWebAddressesAreOpened(string url, string? accepted) => Assert.Equal(accepted, UrlOpener.Accept(url));

    [Fact]
    public void TheAddressGoesToTheOpenerAsOneArgument()
    {
        if (OperatingSystem.IsWindows()) return; // the shell's own handler there, no argument list
        // Spaces, a semicolon and $( ) would mean something to a shell; as a single list entry
        // they must arrive unchanged.
        var info = UrlOpener.StartInfo("https://example.org/a b;rm -rf ~&x=$(id)");
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.org/a b;rm -rf ~&x=$(id)"], info.ArgumentList);
    }

    [Fact]
    public void InvisiblePixelsTakeTheirNeighboursColour()
    {
        // 3 × 1: opaque red, transparent black, half-transparent blue.
        byte[] pixels = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 200, 128];
        EdgeBleed.ApplyInPlace(pixels, 3, 1);
        // The middle pixel takes the plain average of its neighbours, (255+0)/2 = 127 red and
        // (0+200)/2 = 100 blue, whatever their alpha. Its own alpha stays 0.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 127, 0, 100, 0, 0, 0, 200, 128 }, pixels);

        // Two invisible pixels side by side: the first one bled does not colour the second.
        byte[] pair = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 200, 255];
        EdgeBleed.ApplyInPlace(pair, 4, 1);
        // Had the second pixel's new red counted, the third would come out as 127, 0, 100 instead
        // of 0, 0, 200.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 255, 0, 0, 0, 0, 0, 200, 0, 0, 0, 200, 255 }, pair);
    }

    /// <summary>
    /// Names match in any letter case, and an unknown name gives null. The numbers are Raylib's key
    /// codes.
    /// </summary>
    [Theory]
    [InlineData("Left", 263)]
    [InlineData("right", 262)]
    [InlineData("A", 65)]
    [InlineData("d", 68)]
    [InlineData("1", 49)]
    [InlineData("4", 52)]
    [InlineData("Escape", 256)]
    [InlineData("NoSuchKey", null)]
    public void KeyNamesBecomeRaylibKeys(string name, int? key) =>
        Assert.Equal(key, (int?)KeyMap.ToRaylib(name));

    [Fact]
    public void TheBoundKeysAreMadeAgainOnlyWhenTheBindingsChange()
    {
        var preferences = new Tavizo.Preferences.Preferences();
        var bound = new BoundKeys();
        var first = bound.Of(preferences);
        Assert.Contains((Raylib_cs.KeyboardKey.A, "A"), first);
        // Unchanged bindings must give back the very same object, not an equal copy.
        Assert.Same(first, bound.Of(preferences));

        // Null means that the key was accepted. J then replaces A for this action, so A must
        // vanish from the list.
        Assert.Null(Tavizo.Preferences.KeyRemap.Assign(preferences, "MoveHeroLeft", "J"));
        var changed = bound.Of(preferences);
        Assert.Contains((Raylib_cs.KeyboardKey.J, "J"), changed);
        Assert.DoesNotContain((Raylib_cs.KeyboardKey.A, "A"), changed);

        // A whole new set of bindings, as a loaded preferences file brings, counts too.
        preferences.Keys = Tavizo.Preferences.KeyRemap.Defaults();
        Assert.Contains((Raylib_cs.KeyboardKey.A, "A"), bound.Of(preferences));
    }

    /// <summary>
    /// The number may follow the label after tabs, spaces or nothing, and the last line may lack
    /// its newline. A missing label or missing digits gives null, and VmPeak must not be taken for
    /// VmHWM.
    /// </summary>
    [Theory]
    [InlineData("Name:\tx\nVmPeak:\t  999 kB\nVmHWM:\t  123456 kB\nVmRSS:\t 1 kB\n", 123456L)]
    [InlineData("Name:\tx\nVmHWM:7 kB", 7L)]
    [InlineData("Name:\tx\nVmRSS:\t 1 kB\n", null)]
    [InlineData("Name:\tx\nVmHWM:\t kB\n", null)]
    public void TheResidentHighWaterIsReadFromTheStatusText(string status, long? kilobytes) =>
        Assert.Equal(kilobytes, FrameStats.HighWaterKilobytes(System.Text.Encoding.ASCII.GetBytes(status)));
}
