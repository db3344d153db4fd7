namespace Tavizo.Frontend;

/// <summary>Who waits for the profile load: the boot controller, or the menu after a sign-in from
/// its forms. The decoder answers whichever its results destination names.</summary>
public interface IProfileStatusReceiver
{
    /// <summary>The profile was read into the player data (true) or could not be (false).</summary>
    void PlayerProfileStatus(bool ppResult);
}
