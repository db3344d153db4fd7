using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The share panel of a menu template, with its texts in the template's language.</summary>
public sealed class SharePanel
{
    public SceneObject? shareBox;
    public Button? openVornFacebook;
    public Button? openVornTwitter;
    public Button? openVornInstagram;
    public Button? shareButton;
    public Button? inviteButton;
    public Button? closeShareBox;
    public SceneObject? facebookMessage;
    public ScreenText? faceMessageText;
    public Button? faceMessageClose;
    public ScreenText? message_OK;
    public ScreenText? message_No;
    /// <summary>The text that is shared.</summary>
    public ScreenText? socialShareText;
    /// <summary>The desktop's word that the share text is on the clipboard.</summary>
    public SceneObject? shareNotice;
}
