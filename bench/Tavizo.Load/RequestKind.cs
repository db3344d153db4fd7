namespace Tavizo.Load;

/// <summary>The three things each simulated player asks of the backend, in this order.</summary>
public enum RequestKind
{
    /// <summary>An e-mail sign-in, at the production hash cost.</summary>
    SignIn,
    /// <summary>The eight keys of the game backup written, and the backup read back.</summary>
    Backup,
    /// <summary>A survival score on the board, the board read, ranked and trimmed to its 50 best, as the menu does.</summary>
    Score,
}
