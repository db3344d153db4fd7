namespace Tavizo.Platform;

/// <summary>
/// Plays short named animations on its object when a trigger with that name is fired. Each clip
/// poses the object for its progress 0..1 and may run an event when it ends, as animation events do.
/// A trigger fired while the object is inactive plays once the object is shown again.
/// </summary>
public sealed class Animator : Behaviour
{
    private sealed record Clip(string Trigger, float Length, Action<float> Pose, Action? AtEnd);

    private readonly Dictionary<string, Clip> clips = new();
    private Clip? playing;
    private float elapsed;

    public void AddClip(string trigger, float length, Action<float> pose, Action? atEnd = null) =>
        clips[trigger] = new Clip(trigger, Math.Max(length, 0f), pose, atEnd);

    /// <summary>The trigger of the clip now playing, or null.</summary>
    public string? Playing => playing?.Trigger;

    /// <summary>Starts the clip of the trigger from its beginning; an unknown trigger does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (!clips.TryGetValue(trigger, out var clip)) return;
        playing = clip;
        elapsed = 0;
        clip.Pose(0);
    }

    protected override void Update()
    {
        if (playing == null) return;
        elapsed += DeltaTime;
        float t = playing.Length <= 0 ? 1 : Math.Min(1f, elapsed / playing.Length);
        var clip = playing;
        clip.Pose(t);
        if (t < 1) return;
        playing = null;
        clip.AtEnd?.Invoke();
    }
}
