namespace Tavizo.Platform;

/// <summary>A part attached to a scene object: a picture, a text, a sound player, a behaviour.</summary>
public abstract class Component
{
    public SceneObject Object { get; internal set; } = null!;
    public Engine Engine => Object.Engine;

    /// <summary>Called once, when the component is attached.</summary>
    protected internal virtual void OnAttached() { }
}
