namespace Tavizo.Frontend;

/// <summary>What the local save service calls back on the menu's controller, found as the live
/// behaviour that implements it.</summary>
public interface IMenuController
{
    /// <summary>A backup operation has ended; <paramref name="updated"/> says the progress changed.</summary>
    void CloseCloudMenu(bool updated);

    /// <summary>The player's data changed; refresh what the menu shows.</summary>
    void PrepareMenusData();
}
