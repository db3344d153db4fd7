using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>A strip over the menu that says, for a few seconds, what has just been done.</summary>
public sealed class MenuNotice : Behaviour
{
    public ScreenText? text;
    public float seconds = 3;
    private float left;

    public void Show(string message)
    {
        if (text != null) text.Value = message;
        left = seconds;
        Object.SetActive(true);
    }

    /// <summary>Shows a message that is to be read for longer (or shorter) than the strip's own time.</summary>
    public void Show(string message, float forSeconds)
    {
        Show(message);
        left = forSeconds;
    }

    protected override void Update()
    {
        left -= Engine.UnscaledDeltaTime;
        if (left <= 0) Object.SetActive(false);
    }
}
