namespace Tavizo.Platform;

/// <summary>
/// Which text input has the keyboard, and what the editing keys do with it. At most one input of
/// the world is focused; one that is hidden or made read-only loses its focus.
/// </summary>
public static class TextInputFocus
{
    /// <summary>The input the keyboard goes to, or null.</summary>
    public static TextInput? Focused(Engine engine)
    {
        TextInput? found = null;
        foreach (var input in engine.FindAll<TextInput>())
        {
            if (!input.Focused) continue;
            if (!input.CanEdit || found != null) input.Focused = false;
            else found = input;
        }
        return found;
    }

    /// <summary>The visible, editable inputs in the order the eye reads them: top to bottom, then left to right.</summary>
    public static List<TextInput> InLayoutOrder(Engine engine)
    {
        var list = new List<(TextInput Input, CanvasRect Rect)>();
        foreach (var input in engine.FindAll<TextInput>())
            if (input.CanEdit && input.Object.Get<LayoutRect>() is { } rect) list.Add((input, rect.CanvasRect));
        // Rows first; fields of one row may sit a few pixels apart in height.
        var byTop = list.OrderBy(e => e.Rect.Y).ToList();
        var ordered = new List<TextInput>(byTop.Count);
        for (int i = 0; i < byTop.Count;)
        {
            var first = byTop[i].Rect;
            int end = i + 1;
            while (end < byTop.Count && byTop[end].Rect.Y - first.Y <= first.Height / 2) end++;
            ordered.AddRange(byTop.GetRange(i, end - i).OrderBy(e => e.Rect.X).Select(e => e.Input));
            i = end;
        }
        return ordered;
    }

    /// <summary>Gives the keyboard to the input with the caret at <paramref name="caret"/>; the input
    /// that had it ends its editing first.</summary>
    public static void Move(Engine engine, TextInput input, int caret)
    {
        var current = Focused(engine);
        if (current != null && current != input) current.EndEdit();
        if (!input.Focused) input.TakeBackTyped();
        input.Focused = true;
        input.Caret = caret;
    }

    /// <summary>Typed characters into the focused input; false when no input has the keyboard.</summary>
    public static bool Type(Engine engine, string typed)
    {
        if (Focused(engine) is not { } input) return false;
        input.Insert(typed);
        return true;
    }

    /// <summary>An editing key for the focused input; false when no input has the keyboard.</summary>
    public static bool Key(Engine engine, EditKey key)
    {
        if (Focused(engine) is not { } input) return false;
        switch (key)
        {
            case EditKey.Backspace: input.Backspace(); break;
            case EditKey.Delete: input.Delete(); break;
            case EditKey.Left or EditKey.Right:
                // The arrows go the way they point on the screen: in a right-to-left name, Left is forward.
                input.Caret = TextInputLayout.Arrange(input).Beside(input.Caret, key == EditKey.Left, input.AllSelected);
                break;
            case EditKey.Home: input.MoveHome(); break;
            case EditKey.End: input.MoveEnd(); break;
            case EditKey.Paste: input.Insert(engine.Clipboard.GetText() ?? ""); break;
            case EditKey.SelectAll: input.SelectAll(); break;
            // A password is never copied out of its field.
            case EditKey.Copy or EditKey.Cut when input.Masked || !input.AllSelected: break;
            case EditKey.Copy: engine.Clipboard.SetText(input.Text); break;
            case EditKey.Cut:
                engine.Clipboard.SetText(input.Text);
                input.Delete();
                break;
            case EditKey.Tab:
            case EditKey.ShiftTab:
                var order = InLayoutOrder(engine);
                int at = order.IndexOf(input);
                var next = order[(at + (key == EditKey.Tab ? 1 : order.Count - 1)) % order.Count];
                if (next != input) Move(engine, next, int.MaxValue);
                break;
            case EditKey.Enter:
                input.EndEdit();
                if (input.SubmitButton is { CanPress: true } submit) submit.Press();
                break;
            case EditKey.Escape:
                input.EndEdit();
                if (input.CancelButton is { CanPress: true } cancel) cancel.Press();
                break;
        }
        return true;
    }

    /// <summary>
    /// A click on the canvas: on an input it takes the keyboard there with the caret nearest the
    /// click; anywhere else the focused input ends its editing, and the button under the click, if
    /// any, is pressed. What lies later in the hierarchy is drawn on top and takes the click.
    /// </summary>
    public static void ClickAt(Engine engine, float x, float y)
    {
        Component? hit = null;
        foreach (var root in engine.Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.Get<LayoutRect>() is not { } rect || !rect.CanvasRect.Contains(x, y)) continue;
                if (o.Get<Button>() is { CanPress: true } b) hit = b;
                if (o.Get<TextInput>() is { CanEdit: true } t) hit = t;
            }
        if (hit is TextInput input)
        {
            // Focused first: a field may get its typed text back, and the caret goes into that.
            if (!input.Focused) Move(engine, input, int.MaxValue);
            input.Caret = TextInputLayout.Arrange(input).CaretAt(x);
            return;
        }
        Focused(engine)?.EndEdit();
        (hit as Button)?.Press();
    }

    /// <summary>The editing key a key name of the scripts stands for.</summary>
    public static EditKey? KeyNamed(string name) => name.ToLowerInvariant() switch
    {
        "backspace" => EditKey.Backspace,
        "delete" => EditKey.Delete,
        "left" => EditKey.Left,
        "right" => EditKey.Right,
        "home" => EditKey.Home,
        "end" => EditKey.End,
        "tab" => EditKey.Tab,
        "shift+tab" => EditKey.ShiftTab,
        "enter" => EditKey.Enter,
        "escape" => EditKey.Escape,
        "ctrl+v" => EditKey.Paste,
        "ctrl+a" => EditKey.SelectAll,
        "ctrl+c" => EditKey.Copy,
        "ctrl+x" => EditKey.Cut,
        _ => null,
    };
}
