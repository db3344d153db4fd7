using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>
/// The share service on the services object. A desktop has no share sheet, so the text goes to the
/// system clipboard, from where the player pastes it wherever they like; the menu tells them so.
/// </summary>
public sealed class VornShare : Behaviour
{
    /// <summary>The subject has nowhere to go on a clipboard; the text carries the game's name itself.</summary>
    public void MobileSocialShare(string shareText, string shareSubject) => Engine.Clipboard.SetText(shareText);
}
