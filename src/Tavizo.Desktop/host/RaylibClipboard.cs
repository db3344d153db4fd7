using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The system clipboard of the window's desktop session.</summary>
public sealed class RaylibClipboard : IClipboard
{
    /// <summary>A NUL would end the text early on its way to the window system, so it is left out.</summary>
    public void SetText(string text) => Raylib.SetClipboardText(text.Replace("\0", "", StringComparison.Ordinal));

    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}
