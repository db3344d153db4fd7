namespace Tavizo.Game;

/// <summary>One monkey group of a level.</summary>
public sealed class MonkeyLevelSettings
{
    public MonkeyLevelSettings() { }

    public MonkeyLevelSettings(byte monkeyType, byte monkeyNumber)
    {
        this.monkeyType = monkeyType;
        this.monkeyNumber = monkeyNumber;
    }

    /// <summary>0 straight runners led by the black monkey, 1 straight runners, 2 two-monkey and
    /// 3 three-monkey combinations; any other value skips the group.</summary>
    public byte monkeyType;

    /// <summary>Runners sent (types 0, 1) or combinations sent (types 2, 3).</summary>
    public byte monkeyNumber;

    public MonkeyLevelSettings Copy() => new(monkeyType, monkeyNumber);
}
