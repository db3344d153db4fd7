namespace Tavizo.Platform;

/// <summary>A screen element that does something when pressed. Needs a <see cref="LayoutRect"/>.</summary>
public sealed class Button : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Frame at which it was last pressed, for the pressed look.</summary>
    public long PressedFrame { get; internal set; } = -100;

    public bool CanPress => Interactable && Object.ActiveInHierarchy;

    public void Press()
    {
        PressedFrame = Engine.Frame;
        Engine.NotePress(this);
        OnClick?.Invoke();
    }
}
