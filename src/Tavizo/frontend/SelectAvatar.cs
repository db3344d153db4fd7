using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>One button of the avatar box: the avatar number it stands for (−1 the account photo,
/// 1 and up the menu's collection) and the menu that takes the choice.</summary>
public sealed class SelectAvatar : Component
{
    public VornManager? managerScript;
    public int avatarID;

    public void SelectThisAvatar() => managerScript?.UpdateAvatarImages(avatarID);
}
