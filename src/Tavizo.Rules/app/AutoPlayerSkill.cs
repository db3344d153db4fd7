namespace Tavizo.App;

/// <summary>
/// How well the autoplayer plays. <see cref="ReactionSeconds"/>: a monkey's step counts for the bot
/// only once it has been on screen that long. <see cref="MistakeChance"/>: the chance that a move it
/// decides on goes the wrong way or comes late.
/// </summary>
public readonly record struct AutoPlayerSkill(float ReactionSeconds, float MistakeChance)
{
    /// <summary>Sees every step the frame it shows and never slips.</summary>
    public static readonly AutoPlayerSkill Perfect = new(0f, 0f);

    /// <summary>About what a player who knows the game manages: a third of a second to react, and one
    /// move in twelve wrong or late.</summary>
    public static readonly AutoPlayerSkill Human = new(0.3f, 1f / 8f);

    public bool IsPerfect => ReactionSeconds <= 0 && MistakeChance <= 0;
}
