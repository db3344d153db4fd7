namespace Tavizo.Desktop.Host;

public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Something failed that is neither the player's arguments nor the script (no window, a file not written).</summary>
    public const int Failed = 1;
    public const int BadArguments = 2;
    public const int ScriptFailed = 3;
    /// <summary>A replay file that is damaged or of another version.</summary>
    public const int BadReplay = 4;
}
