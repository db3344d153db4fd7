namespace Tavizo.Backend.Accounts;

public enum ResetOutcome
{
    /// <summary>The password was changed; every earlier sign-in of the account has ended.</summary>
    Done,
    /// <summary>The code was never given, was used already or has expired: one answer for all three.</summary>
    CodeNotValid,
    /// <summary>The new password breaks the password rule; the code stays valid.</summary>
    PasswordRefused,
}
