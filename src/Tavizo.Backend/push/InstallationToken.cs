using System.Text;
using Tavizo.Backend.Store;
using Tavizo.Platform;

namespace Tavizo.Backend.Push;

/// <summary>
/// The installation's push token. No push service runs on the desktop, so the backend issues each
/// installation (each data folder) a random token at its first start, keeps it in
/// <see cref="FileName"/> of the data folder and registers it in the store. Each subscriber hears it
/// once, on this client's queue, however late it subscribes.
/// </summary>
public sealed class InstallationToken : IPushTokenSource
{
    public const string FileName = "installation.token";

    private readonly TokenSubscribers subscribers;

    internal InstallationToken(IStore store, string dataFolder, Func<DateTime> utcNow, Action<string>? reported)
    {
        Path = System.IO.Path.Join(dataFolder, FileName);
        subscribers = new TokenSubscribers(Queue);
        Queue.Post(() =>
        {
            string issued;
            try { issued = Issue(store, utcNow); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Data.Common.DbException)
            {
                reported?.Invoke($"the installation's push token could not be kept ({BackendFault.Describe(e)})");
                return;
            }
            subscribers.Publish(issued);
        });
    }

    public SerialQueue Queue { get; } = new();

    public string Path { get; }

    public event Action<string>? TokenReceived
    {
        add => subscribers.Add(value);
        remove => subscribers.Remove(value);
    }

    private string Issue(IStore store, Func<DateTime> utcNow)
    {
        string? kept = File.Exists(Path) ? File.ReadAllText(Path, Encoding.ASCII).Trim() : null;
        string issued = kept is { Length: 43 } && kept.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? kept
            : RandomText.Base64Url(32);
        using (var c = store.Open())
            InstallationRows.Register(c, issued, new DateTimeOffset(DateTime.SpecifyKind(utcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds());
        if (issued != kept)
        {
            Frontend.AtomicFile.Write(Path, Encoding.ASCII.GetBytes(issued + "\n"));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        return issued;
    }
}
