namespace Tavizo.Platform;

/// <summary>What game and backend alike take as an account photo.</summary>
public static class AccountPhoto
{
    /// <summary>The largest account photo that is downloaded or kept.</summary>
    public const long MaxBytes = 1_048_576;
}
