namespace Tavizo.Platform;

public enum UnsealOutcome
{
    /// <summary>The text is not a sealed value; it is the secret itself.</summary>
    NotSealed,
    /// <summary>The sealed value was opened.</summary>
    Opened,
    /// <summary>A sealed value that this store cannot open (another user, another machine, a lost key).</summary>
    Unreadable,
}
