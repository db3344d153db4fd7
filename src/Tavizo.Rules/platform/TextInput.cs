using System.Buffers;
using System.Globalization;
using System.Text;

namespace Tavizo.Platform;

/// <summary>
/// A screen element the player types into. Needs a <see cref="LayoutRect"/>. The host routes the
/// keyboard to the focused input; a script's "type NAME TEXT" line puts the whole text in as typing
/// would and ends the editing. Editing has a caret; the one selection is the whole text (select all),
/// which typing replaces.
/// </summary>
public sealed class TextInput : Component
{
    private string text = "";
    private int caret;

    /// <summary>The text as typed (never the shaped or masked form that is drawn).</summary>
    public string Text
    {
        get => text;
        set
        {
            text = CharacterLimit > 0 ? Fit(value ?? "", CharacterLimit) : value ?? "";
            Caret = caret;
            AllSelected = false;
        }
    }

    /// <summary>Shown greyed while the input is empty.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Drawn as dots (passwords).</summary>
    public bool Masked { get; set; }
    /// <summary>Longest text in 16-bit units; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public float FontSize { get; set; } = 48;
    public Rgba Color { get; set; } = Rgba.Black;
    public bool Interactable { get; set; } = true;

    /// <summary>The input the keyboard goes to.</summary>
    public bool Focused { get; set; }

    /// <summary>Where typing goes, in 16-bit units of <see cref="Text"/>; never inside a surrogate pair.</summary>
    public int Caret
    {
        get => caret;
        set
        {
            int at = Math.Clamp(value, 0, text.Length);
            if (at > 0 && at < text.Length && char.IsLowSurrogate(text[at]) && char.IsHighSurrogate(text[at - 1])) at--;
            caret = at;
            AllSelected = false;
        }
    }

    /// <summary>The whole text is selected: what is typed next replaces it, Backspace or Delete clears it.</summary>
    public bool AllSelected { get; private set; }

    public void SelectAll()
    {
        caret = text.Length;
        AllSelected = text.Length > 0;
    }

    /// <summary>How far the drawn text is scrolled to keep the caret in the field, in canvas pixels;
    /// kept by the layout from frame to frame.</summary>
    public float Scroll { get; internal set; }

    /// <summary>Pressed by Enter after the editing ends (the panel's submit button), when it can be pressed.</summary>
    public Button? SubmitButton { get; set; }
    /// <summary>Pressed by Escape after the editing ends (the panel's close button). Without one,
    /// Escape only ends the editing.</summary>
    public Button? CancelButton { get; set; }

    /// <summary>After every change of <see cref="Text"/> by the player.</summary>
    public Action<string>? OnValueChanged { get; set; }
    /// <summary>When editing ends: focus leaves, Enter, or a script's type line.</summary>
    public Action<string>? OnEndEdit { get; set; }

    public bool CanEdit => Interactable && Object.ActiveInHierarchy;

    /// <summary>Puts a whole text in as typing would, then ends the editing.</summary>
    public void TypeAll(string typed)
    {
        Text = Typable(typed);
        Caret = Text.Length;
        OnValueChanged?.Invoke(Text);
        EndEdit();
    }

    public void EndEdit()
    {
        Focused = false;
        AllSelected = false;
        endedWith = Text;
        OnEndEdit?.Invoke(Text);
    }

    private string? endedWith;

    /// <summary>
    /// A name field's end of editing may put the shaped copy of the name in the field, so that it
    /// shows right to left. Editing that copy would mix display order with typing order, so when the
    /// field takes the keyboard again it gets back the text as it was typed.
    /// </summary>
    internal void TakeBackTyped()
    {
        if (endedWith is { } typed && text != typed && text == Engine.TextShaper.Shape(typed))
            text = typed;
        endedWith = null;
    }

    /// <summary>Takes the keyboard, with the caret at the end; any other input of the scene ends its editing.</summary>
    public void Focus() => TextInputFocus.Move(Engine, this, int.MaxValue);

    /// <summary>Typed or pasted text at the caret: line breaks and other control characters are left
    /// out, and what does not fit the limit is cut off at a whole character.</summary>
    public void Insert(string typed)
    {
        var clean = Typable(typed);
        if (clean.Length == 0) return;
        if (AllSelected)
        {
            text = "";
            caret = 0;
            AllSelected = false;
        }
        if (CharacterLimit > 0) clean = Fit(clean, CharacterLimit - text.Length);
        if (clean.Length == 0) return;
        int at = caret;
        text = text.Insert(at, clean);
        caret = at + clean.Length;
        OnValueChanged?.Invoke(text);
    }

    /// <summary>Removes the character before the caret: one code point, so that a vowel mark typed
    /// by mistake goes alone and a surrogate pair goes whole.</summary>
    public void Backspace()
    {
        if (AllSelected)
        {
            Remove(0, text.Length);
            return;
        }
        if (caret == 0) return;
        int from = caret - 1;
        if (from > 0 && char.IsLowSurrogate(text[from]) && char.IsHighSurrogate(text[from - 1])) from--;
        Remove(from, caret - from);
    }

    /// <summary>Removes the character after the caret, with the marks on it.</summary>
    public void Delete()
    {
        if (AllSelected)
        {
            Remove(0, text.Length);
            return;
        }
        if (caret >= text.Length) return;
        Remove(caret, StringInfo.GetNextTextElementLength(text, caret));
    }

    /// <summary>The caret to the start of the typed text (the right end of a right-to-left name);
    /// the arrows are the layout's, which knows where each character is drawn.</summary>
    public void MoveHome() => Caret = 0;
    public void MoveEnd() => Caret = text.Length;

    private void Remove(int from, int count)
    {
        text = text.Remove(from, count);
        caret = from;
        AllSelected = false;
        OnValueChanged?.Invoke(text);
    }

    /// <summary>What typing can put in: no line breaks, tabs or other controls, and no half of a surrogate pair.</summary>
    internal static string Typable(string s)
    {
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length;)
        {
            var status = Rune.DecodeFromUtf16(s.AsSpan(i), out var r, out int used);
            if (status == OperationStatus.Done && !Rune.IsControl(r)) b.Append(s, i, used);
            i += Math.Max(1, used);
        }
        return b.ToString();
    }

    /// <summary>The longest start of the text within <paramref name="room"/> 16-bit units, ending on a whole character.</summary>
    private static string Fit(string s, int room)
    {
        if (s.Length <= room) return s;
        if (room <= 0) return "";
        int cut = room;
        if (char.IsLowSurrogate(s[cut]) && char.IsHighSurrogate(s[cut - 1])) cut--;
        return s[..cut];
    }

    /// <summary>The visible, editable input with that object name, or null.</summary>
    public static TextInput? Named(Engine engine, string name)
    {
        foreach (var input in engine.FindAll<TextInput>())
            if (input.Object.Name == name && input.CanEdit) return input;
        return null;
    }
}
