namespace Tavizo.Game;

/// <summary>One power-up of a level.</summary>
public sealed class PowerUpLevelSettings
{
    public PowerUpLevelSettings() { }

    public PowerUpLevelSettings(byte powerType, byte powerTime)
    {
        this.powerType = powerType;
        this.powerTime = powerTime;
    }

    /// <summary>0 time, 1 speed, 2 hero, 3 oil; any other value skips the entry.</summary>
    public byte powerType;

    /// <summary>Seconds before it shows, counted from the collection of the previous one.</summary>
    public byte powerTime;

    public PowerUpLevelSettings Copy() => new(powerType, powerTime);
}
