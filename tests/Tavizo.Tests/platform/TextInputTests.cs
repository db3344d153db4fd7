/*
 * Checks text field editing by sending keys, typed text and clicks through a headless host and
 * reading back the text, caret, focus and log. The constructor wires one engine with a clipboard,
 * an Arabic shaper and a host that maps the Left key to a game button, and xUnit builds it anew
 * for each test. Field and LoggingButton create the objects under test, and their callbacks write
 * to the shared log. Play queues one piece of input and steps the host before the next, so each
 * edit is complete when the following one arrives.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

/// <summary>Text fields as the player edits them: typed text, the editing keys, focus and clicks,
/// all through the headless host.</summary>
[Collection(TestCollections.Game)]
public class TextInputTests
{
    private readonly Engine engine = new(new SeededRandom(1));
    private readonly HeadlessHost host;
    private readonly NoClipboard clipboard = new();
    /// <summary>
    /// Field endings and button presses share this one list, so a test can check their order
    /// against each other, such as a field ending before its submit button is pressed.
    /// </summary>
    private readonly List<string> log = new();

    public TextInputTests()
    {
        engine.Clipboard = clipboard;
        engine.TextShaper = new Tavizo.Text.ArabicShaper();
        // Left is both an editing key and a game key here, which lets a test see which of the two
        // receives it depending on focus.
        host = new HeadlessHost(engine, new Dictionary<string, string> { ["Left"] = "MoveHeroLeft" });
        // Replaces the callback LoggingButton has just set, so this button logs "hero" instead of
        // its object name.
        LoggingButton("MoveHeroLeft").OnClick = () => log.Add("hero");
    }

    /// <summary>An input in a field of 600 × 100 canvas pixels whose top left corner is at (x, y).</summary>
    private TextInput Field(string name, float x = 100, float y = 100, int limit = 0)
    {
        var o = engine.Create(name);
        var rect = o.Add<LayoutRect>();
        // Anchoring at the top left makes x and y distances from that corner. Layout y points
        // upwards, hence the minus sign below: y = 300 becomes -300, and the field covers 300 to
        // 400 in the downward coordinates that ClickAt takes.
        rect.Anchor = rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.Size = new Vector2(600, 100);
        var input = o.Add<TextInput>();
        // Zero means no limit, as the rows of Keystrokes with limit 0 show.
        input.CharacterLimit = limit;
        input.OnEndEdit = t => log.Add($"end {name}:{t}");
        return input;
    }

    private Button LoggingButton(string name)
    {
        var o = engine.Create(name);
        o.Add<LayoutRect>();
        var button = o.Add<Button>();
        button.OnClick = () => log.Add(name);
        return button;
    }

    /// <summary>Plays keystrokes: text is typed, {Key} is an editing key; each lands in its own frame.</summary>
    private void Play(string keys)
    {
        // The first alternative captures a key name in braces; the second takes a whole run of
        // text up to the next brace. "abc{Left}X" gives three pieces, and "abc" is typed in one
        // call within one frame. An opening brace therefore cannot be typed as text.
        foreach (Match m in Regex.Matches(keys, @"\{([^}]+)\}|[^{]+"))
        {
            if (m.Groups[1].Success) host.Key(m.Groups[1].Value);
            else
            {
                var typed = m.Value;
                // Queued rather than called directly, so the typing takes effect during the host
                // step below, in the order of the input.
                engine.QueueInput(() => TextInputFocus.Type(engine, typed));
            }
            host.Step();
        }
    }

    /// <summary>
    /// Columns: reason, character limit, keys, expected text, expected caret. Caret and limit count
    /// UTF-16 units, so an emoji counts as two: with limit 3, "ab" leaves one unit and the pair is
    /// refused whole. The caret is an index into the text as typed, not a position on screen. For
    /// "سلام{Home}{Left}{Left}X" it goes from 0 to 1, then to 3 past the joined lam-alef, and ends
    /// at 4 after the X.
    /// </summary>
    public static TheoryData<string, int, string, string, int> Keystrokes => new()
    {
        { "insert in the middle", 0, "abc{Left}{Left}X", "aXbc", 2 },
        { "backspace at the start does nothing", 0, "ab{Home}{Backspace}", "ab", 0 },
        { "backspace before the caret", 0, "abc{Left}{Backspace}", "ac", 1 },
        { "delete at the end does nothing", 0, "ab{Delete}", "ab", 2 },
        { "delete after the caret", 0, "abc{Home}{Delete}", "bc", 0 },
        { "home and end", 0, "abc{Home}X{End}Y", "XabcY", 5 },
        { "arrows stop at the ends", 0, "ab{Right}{Left}{Left}{Left}X", "Xab", 1 },
        { "a surrogate pair is one step of the caret", 0, "a😀b{Left}{Left}{Backspace}", "😀b", 0 },
        { "backspace takes a surrogate pair whole", 0, "a😀{Backspace}", "a", 1 },
        { "delete takes a surrogate pair whole", 0, "😀b{Home}{Delete}", "b", 0 },
        { "a letter and its vowel mark are one step", 0, "مَ{Right}ب", "بمَ", 1 },
        { "in a right-to-left name Left goes forward", 0, "سلام{Home}{Left}X", "سXلام", 2 },
        { "and Right goes back", 0, "سلام{Right}X", "سلاXم", 4 },
        { "Left from the end of a Latin word inside an Arabic name", 0, "محمد Ali{Left}X", "محمد AlXi", 8 },
        { "Left to the start of the Latin word, where it stops", 0, "محمد Ali{Left}{Left}{Left}{Left}X", "محمد XAli", 6 },
        { "Right from the Latin word's end into the Arabic", 0, "محمد Ali{Right}X", "محمدX Ali", 5 },
        { "the caret does not stop inside lam-alef", 0, "سلام{Home}{Left}{Left}X", "سلاXم", 4 },
        { "backspace takes a vowel mark alone", 0, "مَ{Backspace}", "م", 1 },
        { "Chinese and Japanese typed", 0, "你好{Left}タ", "你タ好", 2 },
        { "the limit stops typing", 5, "abcdefg", "abcde", 5 },
        { "the limit does not split a surrogate pair", 3, "ab😀", "ab", 2 },
        { "the limit holds in the middle too", 4, "abcd{Home}XY", "abcd", 0 },
        { "line breaks and tabs are not typed", 0, "a\nb\tc\r", "abc", 3 },
        { "typing replaces the whole text selected", 0, "abc{Ctrl+A}X", "X", 1 },
        { "backspace clears the whole text selected", 0, "abc{Ctrl+A}{Backspace}", "", 0 },
        { "an arrow ends the selection at its side", 0, "abc{Ctrl+A}{Left}X", "Xabc", 1 },
        { "the limit counts from the cleared text", 3, "abc{Ctrl+A}XYZ", "XYZ", 3 },
    };

    [Theory]
    [MemberData(nameof(Keystrokes))]
    public void EditsWithTheKeys(string why, int limit, string keys, string text, int caret)
    {
        var input = Field("name", limit: limit);
        input.Focus();
        Play(keys);
        // Uses True instead of Equal so that the failure message can name the row's reason.
        Assert.True(text == input.Text, $"{why}: '{input.Text}'");
        Assert.True(caret == input.Caret, $"{why}: caret at {input.Caret}");
    }

    /// <summary>
    /// Each case types "ab" and pastes in front of it. With limit 12 those two letters leave room
    /// for ten characters, so "0123456789" goes in and the rest is dropped, while "ab" stays.
    /// </summary>
    [Theory]
    [InlineData(0, "line one\nline two\r\n", "line oneline twoab")]
    [InlineData(12, "0123456789\nabcdef", "0123456789ab")]
    [InlineData(0, "tab\there", "tabhereab")]
    public void PasteDropsLineBreaksAndKeepsTheLimit(int limit, string clipboardText, string text)
    {
        var input = Field("name", limit: limit);
        input.Focus();
        Play("ab{Home}");
        clipboard.SetText(clipboardText);
        // The caret is at the start: the paste goes there.
        Play("{Ctrl+V}");
        Assert.Equal(text, input.Text);
    }

    /// <summary>
    /// For a masked field the cut must do nothing at all: the clipboard stays null and the text
    /// remains, so a password is neither copied nor lost.
    /// </summary>
    [Theory]
    [InlineData(false, "abc", "")]
    [InlineData(true, null, "abc")]
    public void CutTakesTheSelectedTextToTheClipboardExceptAPassword(bool masked, string? copied, string left)
    {
        var input = Field("field");
        input.Masked = masked;
        input.Focus();
        Play("abc{Ctrl+A}{Ctrl+X}");
        Assert.Equal(copied, clipboard.LastText);
        Assert.Equal(left, input.Text);
    }

    [Fact]
    public void AMaskedInputKeepsTheTypedTextAndDrawsDots()
    {
        var input = Field("password");
        input.Masked = true;
        input.Focus();
        Play("s3cr😀t");
        Assert.Equal("s3cr😀t", input.Text);
        // Six dots for seven UTF-16 units, because the emoji's surrogate pair is drawn as one
        // character.
        Assert.Equal("••••••", TextInputLayout.Arrange(input).Shown);
    }

    [Fact]
    public void TabAndShiftTabGoThroughTheFieldsInLayoutOrder()
    {
        // Made out of order: the layout, not the hierarchy, decides.
        var third = Field("third", y: 700);
        var first = Field("first", y: 100);
        var hidden = Field("hidden", y: 300);
        // An inactive field lies between first and second in the layout, so the Tab order has to
        // skip it.
        hidden.Object.SetActive(false);
        var second = Field("second", y: 400);
        first.Focus();
        // Tab wraps from third to first, and Shift+Tab wraps back from first to third and then
        // reaches second. The "d" lands after the "b", so a field entered by key has its caret at
        // the end.
        Play("a{Tab}b{Tab}c{Tab}{Shift+Tab}{Shift+Tab}d");
        Assert.Equal(("a", "bd", "c"), (first.Text, second.Text, third.Text));
        Assert.True(second.Focused);
        // Each move ends the editing of the field it leaves, even when nothing was typed there.
        // Second appears once because it still has the focus at the end.
        Assert.Equal(["end first:a", "end second:b", "end third:c", "end first:a", "end third:c"], log);
    }

    [Fact]
    public void AFieldThatShowsItsNameShapedIsEditedAsTyped()
    {
        var input = Field("name");
        // What the name field of a form does when its editing ends.
        input.OnEndEdit = t => input.Text = engine.TextShaper.Shape(t);
        input.Focus();
        Play("سلام{Enter}");
        Assert.Equal(engine.TextShaper.Shape("سلام"), input.Text);
        // Focusing again must bring back the typed letters in place of the shaped ones; otherwise
        // the next letter would be added to presentation forms and shaped a second time.
        input.Focus();
        Assert.Equal("سلام", input.Text);
        Play("ي{Enter}");
        Assert.Equal(engine.TextShaper.Shape("سلامي"), input.Text);
        // A text set by the game in the meantime stays as it was set.
        input.Text = "Ali";
        // The typed text remembered from the last editing must not overwrite a value assigned
        // after that editing ended.
        input.Focus();
        Assert.Equal("Ali", input.Text);
    }

    /// <summary>
    /// The fields are created in the reverse of the expected order, so creation order cannot give
    /// the result. "below" and "left" share the same x, so sorting by x alone cannot either.
    /// </summary>
    [Fact]
    public void FieldsSideBySideGoLeftToRightBeforeTheRowBelow()
    {
        Field("below", x: 100, y: 300);
        Field("right", x: 720, y: 110);
        Field("left", x: 100, y: 100);
        Assert.Equal(["left", "right", "below"], TextInputFocus.InLayoutOrder(engine).Select(i => i.Object.Name));
    }

    [Fact]
    public void EnterEndsTheEditingAndThenSubmits()
    {
        var input = Field("email");
        input.SubmitButton = LoggingButton("submit");
        input.Focus();
        Play("me@example.org{Enter}");
        // The field ends first, so whatever its OnEndEdit stores is in place when the submit
        // button's handler runs.
        Assert.Equal(["end email:me@example.org", "submit"], log);
        Assert.Null(TextInputFocus.Focused(engine));
    }

    [Fact]
    public void EscapeEndsTheEditingWithoutBeingTheBackKey()
    {
        var input = Field("name");
        input.Focus();
        Play("Sam{Escape}");
        // Read right after the step that handled Escape: the field must use the key up, so the
        // same press does not also count as back.
        Assert.False(engine.BackPressed);
        Assert.False(input.Focused);
        Assert.Equal(["end name:Sam"], log);
        // With nothing in focus, Escape is the back key again.
        host.Key("Escape");
        host.Step();
        Assert.True(engine.BackPressed);
    }

    /// <summary>
    /// The same rule in a running session, where the back key at the menu requests quitting. The
    /// field is created in the session's own engine, and keys go through the session's host, not
    /// those of this class.
    /// </summary>
    [Fact]
    public void EscapeInAFieldOfTheMenuDoesNotQuitTheGame()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        var o = s.Engine.Create("menuField", s.Engine.Find("MenuCanvas"));
        o.Add<LayoutRect>().Size = new Vector2(600, 100);
        var input = o.Add<TextInput>();
        input.Focus();
        s.Host.Key("Escape");
        s.Host.Step();
        Assert.False(s.Engine.QuitRequested, "the back key of the menu quit the game while a field had the keyboard");
        Assert.False(input.Focused);
        s.Host.Key("Escape");
        s.Host.Step();
        Assert.True(s.Engine.QuitRequested);
    }

    [Fact]
    public void EscapePressesTheCancelButtonWhenTheInputNamesOne()
    {
        var input = Field("name");
        input.CancelButton = LoggingButton("close");
        input.Focus();
        Play("{Escape}");
        // The field reports its end before the button is pressed, here with empty text because
        // nothing was typed.
        Assert.Equal(["end name:", "close"], log);
    }

    [Fact]
    public void TheGameKeysGoToTheInputWhileItHasTheKeyboard()
    {
        var input = Field("name");
        input.Focus();
        // Left moves the caret from 2 to 1 and must not press the mapped hero button. After
        // EndEdit the same key presses that button and leaves the field alone.
        Play("ab{Left}");
        Assert.Equal(1, input.Caret);
        Assert.Empty(log);
        input.EndEdit();
        Play("{Left}");
        Assert.Equal(["end name:ab", "hero"], log);
    }

    [Fact]
    public void AClickFocusesAnInputWithTheCaretNearItAndAClickElsewhereEndsTheEditing()
    {
        var name = Field("name", y: 100);
        var email = Field("email", y: 300);
        name.Text = "abcdef";
        // The click position is computed from the layout's own padding and letter width, so it
        // does not depend on a particular font size. At 2.1 letters the nearest gap is the one
        // after "b", which is caret 2.
        float pad = name.FontSize * TextInputLayout.PaddingShare;
        float letter = TextInputLayout.ApproximateWidth("a", name.FontSize);
        // Between the second and third letters of the field at the top.
        engine.QueueInput(() => TextInputFocus.ClickAt(engine, 100 + pad + 2.1f * letter, 150));
        host.Step();
        Assert.True(name.Focused);
        Assert.Equal(2, name.Caret);
        Play("X");
        engine.QueueInput(() => TextInputFocus.ClickAt(engine, 300, 350));
        host.Step();
        Assert.True(email.Focused);
        Assert.False(name.Focused);
        // Outside both fields, which span x 100 to 700 and end at y 400, so the click only takes
        // the focus away.
        engine.QueueInput(() => TextInputFocus.ClickAt(engine, 900, 1800));
        host.Step();
        Assert.Null(TextInputFocus.Focused(engine));
        Assert.Equal(["end name:abXcdef", "end email:"], log);
    }

    [Fact]
    public void TheCaretOfARightToLeftNameStandsWhereTheTypingGoes()
    {
        var input = Field("name");
        input.Text = "علي Ali";
        float W(string s) => TextInputLayout.ApproximateWidth(s, input.FontSize);
        float X(int caret)
        {
            // Arrange reads the caret from the input, so it has to be set before the layout is
            // made.
            input.Caret = caret;
            return TextInputLayout.Arrange(input).CaretX;
        }
        var layout = TextInputLayout.Arrange(input);
        // Drawn "Ali ﻲﻠﻋ", against the right side of the field, where a right-to-left line starts.
        Assert.Equal(100 + 600 - input.FontSize * TextInputLayout.PaddingShare, layout.TextX + layout.Width, 2);
        // Caret 0 is before the first Arabic letter, at the right edge of the text. Caret 3 is
        // after the last one, which is drawn just right of "Ali " and its space. Carets 5 and 7
        // lie inside and after the Latin word, measured from the left because that word still runs
        // left to right.
        Assert.Equal(layout.TextX + layout.Width, X(0), 2);
        Assert.Equal(layout.TextX + W("Ali "), X(3), 2);
        Assert.Equal(layout.TextX + W("A"), X(5), 2);
        Assert.Equal(layout.TextX + W("Ali"), X(7), 2);
        // A click lands the caret back where it is drawn.
        Assert.Equal(5, layout.CaretAt(layout.TextX + W("A") + 1));
    }

    [Fact]
    public void AScriptTypesIntoAFieldAndUsesTheEditingKeys()
    {
        var input = Field("allRegFields[2]");
        // The click at (650, 150) is inside the field but right of the short text, so the caret
        // goes to the end and Backspace removes the "m".
        host.Script = InputScript.Parse("1 type allRegFields[2] Sam\n2 click 650 150\n3 key Backspace\n4 key Enter\n");
        host.Run(5);
        Assert.Equal("Sa", input.Text);
        // Two endings are expected: the first with the full text before Backspace takes effect,
        // the second from Enter with the shortened text.
        Assert.Equal(["end allRegFields[2]:Sam", "end allRegFields[2]:Sa"], log);
    }

    [Fact]
    public void AKeyThatDoesNothingIsAScriptError()
    {
        Field("name");
        // The field exists but has no focus, and the host's key map has no entry for Backspace, so
        // nothing can take the key. Both calls are inside the lambda, so the exception may come
        // from either.
        Assert.Throws<ScriptException>(() => { host.Key("Backspace"); host.Step(); });
    }
}
