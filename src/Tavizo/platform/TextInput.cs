namespace Tavizo.Platform;

/// <summary>
/// A screen element the player types into. Needs a <see cref="LayoutRect"/>. The host routes the
/// keyboard to the focused input; a script's "type NAME TEXT" line puts the whole text in as typing
/// would and ends the editing.
/// </summary>
public sealed class TextInput : Component
{
    private string text = "";

    /// <summary>The text as typed (never the shaped or masked form that is drawn).</summary>
    public string Text
    {
        get => text;
        set => text = CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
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

    /// <summary>After every change of <see cref="Text"/> by the player.</summary>
    public Action<string>? OnValueChanged { get; set; }
    /// <summary>When editing ends: focus leaves, Enter, or a script's type line.</summary>
    public Action<string>? OnEndEdit { get; set; }

    public bool CanEdit => Interactable && Object.ActiveInHierarchy;

    /// <summary>Puts a whole text in as typing would, then ends the editing.</summary>
    public void TypeAll(string typed)
    {
        Text = typed;
        OnValueChanged?.Invoke(Text);
        EndEdit();
    }

    public void EndEdit()
    {
        Focused = false;
        OnEndEdit?.Invoke(Text);
    }

    /// <summary>The visible, editable input with that object name, or null.</summary>
    public static TextInput? Named(Engine engine, string name)
    {
        foreach (var input in engine.FindAll<TextInput>())
            if (input.Object.Name == name && input.CanEdit) return input;
        return null;
    }
}
