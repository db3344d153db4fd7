using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Hooks for the object's animations: an end event that hides the object, and a way for
/// code to fire the object's animator.</summary>
public sealed class AnimationTools : Behaviour
{
    public void DeactivateSelf() => Object.SetActive(false);

    public void TriggerAnim(string triggerKey) => Object.Get<Animator>()?.SetTrigger(triggerKey);
}
