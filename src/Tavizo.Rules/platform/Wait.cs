namespace Tavizo.Platform;

/// <summary>What a timed routine waits for. A value type, so a wait costs nothing per frame.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { Frame, Seconds, Until, Routine }

    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly IEnumerator<Wait>? Inner;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition, IEnumerator<Wait>? inner = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Inner = inner;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0, null);

    /// <summary>Resume in the first frame at which <paramref name="seconds"/> of game time have passed
    /// since the wait began. The length is read now, when the wait begins.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once the condition holds; tested once per frame, first in the next frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);

    /// <summary>
    /// Waits for <paramref name="routine"/> to end, running it in place of the routine that waits, exactly as if
    /// its body were written out there: it begins at once, in the same step, and runs up to its first wait;
    /// each of its waits begins and is tested as the waiting routine's own would be; when it returns, the waiting
    /// routine goes on at once, in the same frame, up to its next wait (one that returns without waiting costs
    /// no frame). It is not a routine of its own: stopping the waiting routine, or whatever else ends it,
    /// disposes this one first, so that the <c>finally</c> blocks of both run.
    /// </summary>
    public static Wait ForRoutine(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return new(WaitKind.Routine, 0, null, routine);
    }
}
