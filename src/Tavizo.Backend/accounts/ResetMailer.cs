using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Tavizo.Backend.Accounts;

/// <summary>Writes the password-reset message and sends it: into <see cref="OutboxFolderName"/> of
/// the data folder as a .eml file, or through the SMTP server of the settings.</summary>
public sealed class ResetMailer(string dataFolder, MailSettings settings, Func<DateTime> utcNow)
{
    public const string OutboxFolderName = "outbox";
    public const string Subject = "Your Tavizo password";

    public string OutboxFolder { get; } = Path.Join(dataFolder, OutboxFolderName);

    /// <summary>Where messages go, for a report: the outbox or the server, never a password.</summary>
    public string Where => string.IsNullOrWhiteSpace(settings.Server) ? OutboxFolder : settings.ToString();

    public MimeMessage Compose(ResetRequest request)
    {
        string link = settings.ResetPageUrl + (settings.ResetPageUrl.Contains('?') ? "&" : "?") + "code=" + Uri.EscapeDataString(request.Code);
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(settings.From));
        message.To.Add(MailboxAddress.Parse(request.Recipient));
        message.Subject = Subject;
        message.Date = new DateTimeOffset(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc));
        message.Body = new TextPart("plain")
        {
            Text = "Someone asked to set a new password for the Tavizo account of this address.\n\n" +
                   $"To choose a new password, open this page within {AccountService.ResetCodeLifetime.TotalMinutes:0} minutes:\n{link}\n\n" +
                   $"or enter this code there:\n{request.Code}\n\n" +
                   "The code works once. If you did not ask for it, ignore this message: your password stays as it is.\n",
        };
        return message;
    }

    /// <summary>Sends it; throws the mail or IO error, whose text names no code.</summary>
    /// <returns>Where it went: the outbox file, or the server.</returns>
    public string Send(ResetRequest request)
    {
        var message = Compose(request);
        if (string.IsNullOrWhiteSpace(settings.Server)) return WriteToOutbox(message);
        using var smtp = new SmtpClient { Timeout = 30_000 };
        var security = !settings.UseTls ? SecureSocketOptions.None
            : settings.Port == 465 ? SecureSocketOptions.SslOnConnect : SecureSocketOptions.StartTls;
        smtp.Connect(settings.Server, settings.Port, security);
        if (!string.IsNullOrEmpty(settings.User)) smtp.Authenticate(settings.User, settings.Password ?? "");
        smtp.Send(message);
        smtp.Disconnect(quit: true);
        return settings.ToString();
    }

    private string WriteToOutbox(MimeMessage message)
    {
        Directory.CreateDirectory(OutboxFolder);
        string stem = $"{utcNow():yyyyMMdd-HHmmss}-reset-{RandomText.Hex(4)}";
        string path = Path.Join(OutboxFolder, stem + ".eml");
        string temp = path + ".tmp";
        // The message holds a code that opens the account: for its owner's eyes only, from the first byte.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(temp, options))
        {
            message.WriteTo(file);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path);
        return path;
    }
}
