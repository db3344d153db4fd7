namespace Tavizo.Platform;

/// <summary>What a timed routine waits for. A value type, so a wait costs nothing per frame.</summary>
public readonly struct Wait
{
    internal enum WaitKind : byte { Frame, Seconds, Until }

    internal readonly WaitKind Kind;
    internal readonly float Seconds;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float seconds, Func<bool>? condition)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.Frame, 0, null);

    /// <summary>Resume in the first frame at which <paramref name="seconds"/> of game time have passed
    /// since the wait began. The length is read now, when the wait begins.</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Resume once the condition holds; tested once per frame, first in the next frame.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition);
}
