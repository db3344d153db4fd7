namespace Tavizo.Frontend;

/// <summary>What the cloud database tells the live menu controller once a profile update is on its
/// way: the name and avatar changed, so show them again.</summary>
public interface IProfileView
{
    void UpdateProfileData();
}
