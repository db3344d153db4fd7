namespace Tavizo.Game;

/// <summary>The player's choice of reduced motion, as the play field's weather and thunder show it: the game
/// reads it from its preferences; a run played with the rules alone shows full motion. Only how the field
/// looks depends on it, never a run's outcome.</summary>
public static class CalmMotion
{
    public static Func<bool> Chosen
    {
        get => Volatile.Read(ref chosen);
        set => Volatile.Write(ref chosen, value);
    }
    private static Func<bool> chosen = static () => false;

    public static bool IsOn => Chosen();
}
