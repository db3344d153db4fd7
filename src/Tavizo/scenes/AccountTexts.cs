namespace Tavizo.Scenes;

/// <summary>Every text of the account screens of a menu template, in one language.</summary>
public sealed record AccountTexts
{
    public required string AccountTitle { get; init; }
    public required string EntryIntro { get; init; }
    public required string CreateAccount { get; init; }
    public required string SignIn { get; init; }
    public required string Google { get; init; }
    public required string Privacy { get; init; }
    public required string Back { get; init; }
    public required string SignUpTitle { get; init; }
    public required string NameLabel { get; init; }
    public required string EmailLabel { get; init; }
    public required string PasswordLabel { get; init; }
    public required string ConfirmLabel { get; init; }
    public required string NameHint { get; init; }
    public required string PasswordHint { get; init; }
    public required string ForgotPassword { get; init; }
    public required string SignInProblem { get; init; }
    public required string AccountPhoto { get; init; }
    /// <summary>The way out of a remembered account that no longer signs in.</summary>
    public required string OtherAccount { get; init; }
    /// <summary>While the account sign-in waits for the player in the browser.</summary>
    public required string FinishInBrowser { get; init; }

    // The form's messages, one for each check and outcome.
    public required string errorMain { get; init; }
    public required string errorEmail_A { get; init; }
    public required string errorEmail_B { get; init; }
    public required string errorPass_A { get; init; }
    public required string errorPass_B { get; init; }
    public required string errorPass_C { get; init; }
    public required string errorName { get; init; }
    public required string passReset_OK { get; init; }
    public required string passReset_NO { get; init; }
    public required string DeleteAccount { get; init; }
    public required string DeleteAskPassword { get; init; }
    public required string DeleteAskSignIn { get; init; }
    public required string DeleteConfirm { get; init; }
    public required string DeleteFailed { get; init; }
}
