using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The sign-in, profile and avatar elements of a menu template. They open once players have accounts.</summary>
public sealed class AccountElements
{
    public SceneObject? regScript;
    public List<ScreenText> allNameFields = new();
    public SceneObject? profileInputs;
    public List<ScreenImage> placesForAvatar = new();
    public List<Button> avatarChoice = new();
    public SceneObject? authErrorBox;
    public Button? er1_Retry;
    public Button? er1_Cancel;
    public SceneObject? profileBox;
    public Button? cancelProf;
    public Button? updateProf;
    public Button? logOut;
    public Button? openAvatars;
    public SceneObject? profErrorBox;
    public Button? er2_OK;
    public SceneObject? avatarBox;
    public Button? avatarCancel;
}
