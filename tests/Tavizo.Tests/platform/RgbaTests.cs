/*
 * Pins how hex colour texts are read: two digits a channel, an optional hash and alpha, and
 * distinct exceptions for bad digits and short texts.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

public class RgbaTests
{
    /// <summary>
    /// Without a fourth pair alpha is 0xff. Upper and lower case digits may be mixed.
    /// </summary>
    [Theory]
    [InlineData("#f0a030", 0xf0, 0xa0, 0x30, 0xff)]
    [InlineData("F0A030", 0xf0, 0xa0, 0x30, 0xff)]
    [InlineData("#000000b0", 0, 0, 0, 0xb0)]
    [InlineData("#09aFfA7c", 0x09, 0xaf, 0xfa, 0x7c)]
    public void Hex_reads_each_channel_with_or_without_the_hash(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Rgba(r / 255f, g / 255f, b / 255f, a / 255f), Rgba.Hex(hex));
    }

    /// <summary>
    /// The space matters: .NET's usual hex parsing allows leading white space and would read " f"
    /// as 15.
    /// </summary>
    [Theory]
    [InlineData("#f0g030")]
    [InlineData("# f0a03")]
    public void Hex_refuses_a_digit_it_cannot_read(string hex) => Assert.Throws<FormatException>(() => Rgba.Hex(hex));

    [Fact]
    public void Hex_refuses_a_text_too_short_for_three_channels() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Rgba.Hex("#f0a0"));

    [Fact]
    public void Hex_gives_each_text_its_own_colour_however_many_alternate()
    {
        // For i = 3 this gives "#5aa521", that is 90, 165 and 33. Later rounds ask again for texts
        // already read.
        var texts = Enumerable.Range(0, 7).Select(i => $"#{i * 30:x2}{255 - i * 30:x2}{i * 11:x2}").ToArray();
        for (int round = 0; round < 3; round++)
            foreach (var (text, i) in texts.Select((t, i) => (t, i)))
                Assert.Equal(new Rgba(i * 30 / 255f, (255 - i * 30) / 255f, i * 11 / 255f), Rgba.Hex(text));
        // A text made anew with the same digits reads the same.
        Assert.Equal(Rgba.Hex(texts[3]), Rgba.Hex(new string(texts[3].ToCharArray())));
    }
}
