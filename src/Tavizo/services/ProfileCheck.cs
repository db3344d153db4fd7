using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// Carries the profile check's retries. It sits on an object of the scene that asked for the check,
/// not on the services object, so that leaving that scene ends the retries with it: nobody is left
/// to hear the answer then.
/// </summary>
public sealed class ProfileCheck : Behaviour
{
    public const string ObjectName = "ProfileCheck";

    /// <summary>The check is still wanted: its scene has not ended and no newer check replaced it.</summary>
    public bool Running => !Object.IsDestroyed && Object.ActiveInHierarchy;
}
