using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>The sign-in, profile and avatar elements of a menu template.</summary>
public sealed class AccountElements
{
    public RegInputs? regScript;
    public List<ScreenText> allNameFields = new();
    public TextInput? profileInputs;
    public List<ScreenImage> placesForAvatar = new();
    /// <summary>The avatar box's slot of the account's own photo.</summary>
    public ScreenImage? avatarChoice;
    public SceneObject? authErrorBox;
    public Button? er1_Retry;
    public Button? er1_Cancel;
    /// <summary>Forgets a remembered account that failed to sign in and opens the forms.</summary>
    public Button? otherAccount;
    public SceneObject? profileBox;
    public Button? cancelProf;
    public Button? updateProf;
    public Button? logOut;
    public Button? openAvatars;
    public SceneObject? profErrorBox;
    public Button? er2_OK;
    public SceneObject? avatarBox;
    public Button? avatarCancel;
    /// <summary>The profile box's way to delete the account, and the box that asks to confirm it:
    /// with the password, or for an outside account with a sign-in made then.</summary>
    public Button? deleteAccount;
    public SceneObject? deleteBox;
    public ScreenText? deleteNote;
    public TextInput? deletePassword;
    public Button? deleteConfirm;
    public Button? deleteCancel;
    public string deleteAskPassword = "", deleteAskSignIn = "", deleteFailed = "";
    /// <summary>The menu's badge of the signed-in player: avatar and name.</summary>
    public SceneObject? playerCard;
}
