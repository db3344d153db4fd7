/*
 * Checks the shaper that turns typed text into the characters to draw from left to right, with
 * Arabic letters replaced by their joined forms. The table covers joining, ligatures, removed
 * marks, digits, brackets and mixed directions. Further tests check that shaped text passes
 * through again unchanged, that ShapeLine maps typed characters to drawn ones, and that broken or
 * invisible characters do no harm.
 */
using System.Globalization;
using Tavizo.Text;

namespace Tavizo.Tests.Text;

public class ArabicShaperTests
{
    private static readonly ArabicShaper Shaper = new();

    // Typed text, then what is drawn from left to right.
    public static TheoryData<string, string, string> Cases => new()
    {
        { "one letter stands alone", "ب", "\uFE8F" },
        { "dual-joining letters: initial, medial, final", "بيت", "\uFE96\uFEF4\uFE91" },
        { "right-joining letters join nothing after them", "دار", "\uFEAD\uFE8D\uFEA9" },
        { "a right-joining letter ends the joining", "بدر", "\uFEAD\uFEAA\uFE91" },
        { "hamza joins neither side", "ماء", "\uFE80\uFE8E\uFEE3" },
        { "a mark is skipped for joining and stays on its letter", "ب\u0615ت", "\uFE96\uFE91\u0615" },
        { "tatweel makes the letter before it join", "بـ", "\u0640\uFE91" },
        { "a zero width joiner joins and is not drawn", "ب\u200D", "\uFE91" },
        { "a zero width non-joiner breaks the joining", "ب\u200Cت", "\uFE95\uFE8F" },
        { "lam-alef alone", "لا", "\uFEFB" },
        { "lam-alef with madda", "لآ", "\uFEF5" },
        { "lam-alef with hamza above", "لأ", "\uFEF7" },
        { "lam-alef with hamza below", "لإ", "\uFEF9" },
        { "lam-alef after a joining letter", "بلا", "\uFEFC\uFE91" },
        { "lam-alef with madda, final", "بلآ", "\uFEF6\uFE91" },
        { "lam-alef with hamza above, final", "بلأ", "\uFEF8\uFE91" },
        { "lam-alef with hamza below, final", "بلإ", "\uFEFA\uFE91" },
        { "lam-alef in the middle of a word", "سلام", "\uFEE1\uFEFC\uFEB3" },
        { "lam-alef first, the next letter starts afresh", "لاب", "\uFE8F\uFEFB" },
        { "lam-alef after a right-joining letter", "دلا", "\uFEFB\uFEA9" },
        { "a vowel between lam and alef still makes the ligature", "لَا", "\uFEFB" },
        { "harakat removed", "مُحَمَّد", "\uFEAA\uFEE4\uFEA4\uFEE3" },
        { "superscript alef removed", "هٰذا", "\uFE8D\uFEAC\uFEEB" },
        { "Arabic-Indic digits made Western", "١٢٣", "123" },
        { "Eastern Arabic-Indic digits made Western", "۴۵", "45" },
        { "digits in a right-to-left name stay left-to-right", "أحمد 2024", "2024 \uFEAA\uFEE4\uFEA3\uFE83" },
        { "Arabic-Indic digits after a name", "علي ١٢", "12 \uFEF2\uFEE0\uFECB" },
        { "a Latin word first keeps the line left-to-right", "Ali علي", "Ali \uFEF2\uFEE0\uFECB" },
        { "a non-joiner inside a right-to-left word of a left-to-right line keeps the word whole", "Ali ب\u200Cت", "Ali \uFE95\uFE8F" },
        { "Latin and digits inside a right-to-left name", "علي Ali 2", "Ali 2 \uFEF2\uFEE0\uFECB" },
        { "brackets around a right-to-left name are mirrored", "(علي)", "(\uFEF2\uFEE0\uFECB)" },
        { "brackets around a Latin word in a right-to-left name", "علي (Ali)", "(Ali) \uFEF2\uFEE0\uFECB" },
        { "a bracket pair takes the line's direction when it holds it", "ع a (b ع) ع", "\uFEC9 (\uFEC9 b) a \uFEC9" },
        { "trailing spaces stay at the end", "علي  ", "  \uFEF2\uFEE0\uFECB" },
        { "Hebrew is put in display order too", "שלום", "םולש" },
        { "Latin untouched", "Hello, World! (42)", "Hello, World! (42)" },
        { "Chinese untouched", "你好，世界", "你好，世界" },
        { "Japanese untouched", "こんにちは、タビゾ", "こんにちは、タビゾ" },
        { "empty", "", "" },
    };

    /// <summary>
    /// Drawn text is in display order, so a right-to-left word has its last letter first. Beh, yeh,
    /// teh comes out as FE96 (teh, final), FEF4 (yeh, medial), FE91 (beh, initial).
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ShapesForDisplay(string why, string typed, string drawn)
    {
        // The message gives code points in hexadecimal, because the forms of a letter are hard to
        // tell apart in a test log and some characters cannot be seen at all.
        Assert.True(drawn == Shaper.Shape(typed), $"{why}: got {Hex(Shaper.Shape(typed))}, wanted {Hex(drawn)}");
    }

    [Theory]
    [InlineData("علي Ali 2")]
    [InlineData("مُحَمَّد")]
    [InlineData("سلام")]
    public void TextShapedOnceIsLeftAsItIs(string typed)
    {
        // A field whose text was replaced by its shaped copy is drawn through the shaper again.
        var once = Shaper.Shape(typed);
        // The shaped forms are themselves right-to-left characters, so ordering them like typed
        // text would turn the word round again.
        Assert.Equal(once, Shaper.Shape(once));
        // Letters typed onto the end of such a field do not turn the rest of it round either.
        Assert.Equal(once + "ب", Shaper.Shape(once + "ب"));
    }

    [Fact]
    public void TheLineSaysWhereEachTypedCharacterWent()
    {
        // The fatha between lam and alef is dropped and the two letters become one ligature, so
        // seven typed UTF-16 units are drawn as five.
        var line = Shaper.ShapeLine("بلَا 😀");
        // Drawn: emoji, space, lam-alef, beh. Typed: beh, lam, fatha, alef, space, the emoji's two halves.
        Assert.Equal("😀 \uFEFC\uFE91", line.Text);
        // Indexed by typed unit, holding positions in the drawn text. The emoji fills 0 and 1, so
        // the space is at 2, lam-alef at 3 and beh at 4. Lam and alef both give 3, the dropped
        // fatha gives -1, and both halves of the emoji give its start, 0.
        Assert.Equal(new[] { 4, 3, -1, 3, 2, 0, 0 }, line.GlyphAt);
        Assert.True(line.RightToLeft);
        // The emoji is a neutral between the name and the line's end, so it runs right to left too.
        Assert.All(line.RightToLeftAt, Assert.True);
    }

    [Fact]
    public void LoneSurrogatesAndControlsDoNotBreakIt()
    {
        // Half a surrogate pair becomes the replacement character U+FFFD. It was typed after beh,
        // so it is drawn to its left, and beh keeps its standalone form.
        Assert.Equal("\uFFFD\uFE8F", Shaper.Shape("ب\uD800"));
        // The embedding controls U+202B and U+202C are left out of the drawn text and do not make
        // beh join.
        Assert.Equal("\uFE8F", Shaper.Shape("\u202Bب\u202C"));
    }

    /// <summary>
    /// Goes by code point, not by UTF-16 unit, so an emoji such as U+1F600 prints as one number. A
    /// lone surrogate prints as FFFD.
    /// </summary>
    private static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4", CultureInfo.InvariantCulture)));
}
