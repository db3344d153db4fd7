using System.Text;
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The installation's push token from a server. The server issues and registers it for a signed-in
/// player (no route but sign-in and configuration serves anyone else), so it is asked for after each
/// sign-in; the data folder keeps it, so a known token is heard at once and only registered again.
/// </summary>
public sealed class HttpPushTokens : IPushTokenSource
{
    public const string FileName = Push.InstallationToken.FileName;

    private readonly HttpSession session;
    private readonly Push.TokenSubscribers subscribers;

    internal HttpPushTokens(HttpSession session, string dataFolder, Action<string>? reported)
    {
        this.session = session;
        subscribers = new Push.TokenSubscribers(Queue);
        Path = System.IO.Path.Join(dataFolder, FileName);
        try
        {
            string? kept = File.Exists(Path) ? File.ReadAllText(Path, Encoding.ASCII).Trim() : null;
            if (kept is { Length: 43 } && kept.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) subscribers.Publish(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reported?.Invoke($"{Path} could not be read ({e.Message})"); }
        session.SignedIn += () => Queue.Post(() => Register(reported));
    }

    public SerialQueue Queue { get; } = new();

    public string Path { get; }

    public event Action<string>? TokenReceived
    {
        add => subscribers.Add(value);
        remove => subscribers.Remove(value);
    }

    private void Register(Action<string>? reported)
    {
        string? known = subscribers.Token;
        var answer = session.Post("v1/installations", new { token = known ?? "" });
        if (!answer.Ok || answer.Body.ValueKind != JsonValueKind.Object || !answer.Body.TryGetProperty("token", out var t) || t.GetString() is not { Length: 43 } issued)
        {
            reported?.Invoke($"the installation's push token was not registered: {answer.Error}");
            return;
        }
        if (issued == known) return;
        try
        {
            Frontend.AtomicFile.Write(Path, Encoding.ASCII.GetBytes(issued + "\n"));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { reported?.Invoke($"{Path} could not be written ({e.Message})"); }
        subscribers.Publish(issued);
    }
}
