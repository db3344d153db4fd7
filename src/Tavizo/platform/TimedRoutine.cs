namespace Tavizo.Platform;

/// <summary>A routine that the engine resumes frame after frame until it returns, is stopped,
/// or its object is switched off or destroyed.</summary>
public sealed class TimedRoutine
{
    private readonly IEnumerator<Wait> body;
    private Wait current;
    private long beganFrame;
    private double beganTime;

    internal TimedRoutine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        this.body = body;
    }

    public Behaviour Owner { get; }
    public bool Done { get; private set; }

    public void Stop() => Done = true;

    /// <summary>Runs the body up to its next wait. Returns false when the body has returned.</summary>
    internal void Advance(Engine engine)
    {
        if (!body.MoveNext())
        {
            Done = true;
            return;
        }
        current = body.Current;
        beganFrame = engine.Frame;
        beganTime = engine.Time;
    }

    internal bool IsDue(Engine engine)
    {
        if (engine.Frame <= beganFrame) return false;
        return current.Kind switch
        {
            Wait.WaitKind.Frame => true,
            // A hair of tolerance so that sixty steps of 1/60 s count as one second.
            Wait.WaitKind.Seconds => engine.Time - beganTime + 1e-6 >= current.Seconds,
            Wait.WaitKind.Until => current.Condition!(),
            _ => true,
        };
    }
}
