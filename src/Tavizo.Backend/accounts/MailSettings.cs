namespace Tavizo.Backend.Accounts;

/// <summary>
/// How reset messages leave: with no <see cref="Server"/>, as files in the data folder's outbox;
/// with one, through that SMTP server. <see cref="UseTls"/> asks for an encrypted connection
/// (TLS from the start on port 465, STARTTLS elsewhere) and never falls back to a plain one.
/// </summary>
public sealed record MailSettings
{
    public string? Server { get; init; }
    public int Port { get; init; } = 587;
    public string? User { get; init; }
    public string? Password { get; init; }
    public string From { get; init; } = "Tavizo <no-reply@tavizo.example.com>";
    public bool UseTls { get; init; } = true;
    /// <summary>The page where a player sets the new password; the code goes in its query.</summary>
    public string ResetPageUrl { get; init; } = "https://tavizo.example.com/reset-password";

    public static MailSettings Outbox { get; } = new();

    /// <summary>Names the server, never the password.</summary>
    public override string ToString() => Server == null ? "the outbox" : $"{Server}:{Port}";
}
