namespace Tavizo.Platform;

/// <summary>A routine that the engine resumes frame after frame until it returns, is stopped,
/// or its object is switched off or destroyed.</summary>
/// <remarks>
/// A routine may wait for another (<see cref="Wait.ForRoutine"/>): the one waited on is pushed on a chain
/// and resumed in the waiting one's place, so the chain as a whole behaves as one routine written out flat.
/// However it ends (it returns, is stopped, its object goes, its scene is unloaded, or it throws), every
/// body on the chain is disposed, innermost first, so that their <c>finally</c> blocks run.
/// </remarks>
public sealed class TimedRoutine
{
    // The routine's own body at [0], the one it waits on after it, and so on inward.
    private readonly List<IEnumerator<Wait>> chain = new(1);
    private Wait current;
    private long beganFrame;
    private double beganTime;
    private bool advancing;

    internal TimedRoutine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        chain.Add(body);
    }

    public Behaviour Owner { get; }
    public bool Done { get; private set; }

    /// <summary>Ends the routine and disposes its body and every routine it waits on. Called from within the
    /// routine itself, the bodies are disposed as soon as it reaches its wait.</summary>
    public void Stop()
    {
        Done = true;
        if (!advancing) DisposeChain();
    }

    /// <summary>Runs the routine up to its next wait: the innermost body first, and when a body returns, the
    /// one that waits on it goes on at once. Done once the routine's own body has returned.</summary>
    internal void Advance(Engine engine)
    {
        advancing = true;
        try
        {
            while (!Done)
            {
                var body = chain[^1];
                if (!body.MoveNext())
                {
                    body.Dispose();
                    chain.RemoveAt(chain.Count - 1);
                    if (chain.Count == 0) Done = true;
                    continue;
                }
                var wait = body.Current;
                if (wait.Kind == Wait.WaitKind.Routine)
                {
                    chain.Add(wait.Inner!);
                    continue;
                }
                current = wait;
                beganFrame = engine.Frame;
                beganTime = engine.Time;
                break;
            }
        }
        catch
        {
            // The body that threw has ended; the ones that wait on it end with it.
            advancing = false;
            Done = true;
            try
            {
                DisposeChain();
            }
            catch (Exception)
            {
                // The exception the body threw is the one that tells what went wrong.
            }
            throw;
        }
        advancing = false;
        // Stopped from within: disposed now that no body runs.
        if (Done) DisposeChain();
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

    private void DisposeChain()
    {
        // Innermost first, as the stack of a call unwinds; the list is emptied first so that a finally block
        // that stops the routine again finds nothing left to dispose.
        // A finally block that throws still lets the outer bodies' run; the first exception goes on.
        var bodies = chain.ToArray();
        chain.Clear();
        Exception? first = null;
        for (int i = bodies.Length - 1; i >= 0; i--)
        {
            try
            {
                bodies[i].Dispose();
            }
            catch (Exception e)
            {
                first ??= e;
            }
        }
        if (first != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(first);
    }
}
