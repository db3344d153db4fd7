using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>Shows the mark round an avatar box's button while its avatar is the player's own, so that the
/// box says which picture the player has now.</summary>
public sealed class ChosenAvatarMark : Behaviour
{
    public SelectAvatar select = null!;
    public SceneObject mark = null!;

    protected override void Update()
    {
        bool chosen = select.managerScript?.dataScript is { } player && player.GetPlayerAvatar() == select.avatarID;
        if (mark.ActiveSelf != chosen) mark.SetActive(chosen);
    }
}
