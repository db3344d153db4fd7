using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Tavizo.Server;

/// <summary>
/// How a server runs: its data folder, its loopback port, its token lifetimes and attempt limits.
/// The command line sets the folder and the address; <see cref="FileName"/> in the folder may set
/// the rest; the signing key may also come from the environment, so it need not stand in a file.
/// </summary>
public sealed class ServerOptions
{
    public const string FileName = "Tavizo.server.json";
    public const string SigningKeyVariable = "TAVIZO_TOKEN_SIGNING_KEY";
    public const int DefaultPort = 5080;

    public string DataDir { get; init; } = DefaultDataDir();
    /// <summary>The loopback port; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The access tokens' signing key, base64 of at least 32 bytes; none: the data folder's key file.</summary>
    public string? SigningKey { get; init; }
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromMinutes(15);
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);
    /// <summary>Sign-in, sign-up and reset attempts one address may make a minute.</summary>
    public int AttemptsPerAddress { get; init; } = 20;
    /// <summary>Sign-in and reset attempts a minute for one account (one e-mail address), from anywhere.</summary>
    public int AttemptsPerAccount { get; init; } = 5;
    public TimeSpan AttemptWindow { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>The clock of tokens and sessions; tests move it.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
    /// <summary>The PBKDF2 cost of new hashes; lowered only by tests that are not about the hash.</summary>
    internal int PasswordIterations { get; init; } = Backend.Accounts.PasswordHasher.DefaultIterations;
    /// <summary>Hears what the server has to say (a refused write, a failed mail); the command line prints it.</summary>
    public Action<string>? Reported { get; init; }

    public static string DefaultDataDir() =>
        Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tavizo.Server");

    /// <summary>The options of a command line: <c>--data-dir DIR</c>, <c>--port N</c>, <c>--urls
    /// http://127.0.0.1:N</c>, over what the data folder's file sets. Throws
    /// <see cref="ArgumentException"/> for anything it cannot take, a non-loopback address above all.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Action<string>? reported = null)
    {
        string dataDir = DefaultDataDir();
        int? port = null;
        for (int i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": dataDir = Path.GetFullPath(Value()); break;
                case "--port": port = PortOf(Value()); break;
                case "--urls": port = LoopbackPort(Value()); break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        return FromFolder(dataDir, port, reported);
    }

    /// <summary>The folder's file over the defaults; a file that cannot be read is an error, since a
    /// server that quietly drops its limits or its key is worse than one that does not start.</summary>
    public static ServerOptions FromFolder(string dataDir, int? port = null, Action<string>? reported = null)
    {
        var d = new ServerOptions();
        string file = Path.Join(dataDir, FileName);
        JsonElement root = default;
        if (File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                root = doc.RootElement.Clone();
            }
            catch (JsonException e) { throw new ArgumentException($"{file} could not be read ({e.Message})"); }
            if (root.ValueKind != JsonValueKind.Object) throw new ArgumentException($"{file} does not hold an object");
        }
        int Int(string name, int fallback, int min, int max)
        {
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= min && n <= max
                ? n : throw new ArgumentException($"{FileName}: {name} must be a whole number from {min} to {max}");
        }
        string? key = Environment.GetEnvironmentVariable(SigningKeyVariable) is { Length: > 0 } env ? env
            : root.ValueKind == JsonValueKind.Object && root.TryGetProperty("TokenSigningKey", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() : null;
        return new ServerOptions
        {
            DataDir = dataDir,
            Port = port ?? Int("Port", DefaultPort, 0, 65535),
            SigningKey = key,
            AccessTokenLifetime = TimeSpan.FromMinutes(Int("AccessTokenMinutes", (int)d.AccessTokenLifetime.TotalMinutes, 1, 60)),
            RefreshTokenLifetime = TimeSpan.FromDays(Int("RefreshTokenDays", (int)d.RefreshTokenLifetime.TotalDays, 1, 365)),
            AttemptsPerAddress = Int("AttemptsPerAddressPerMinute", d.AttemptsPerAddress, 1, 100_000),
            AttemptsPerAccount = Int("AttemptsPerAccountPerMinute", d.AttemptsPerAccount, 1, 100_000),
            Reported = reported,
        };
    }

    private static int PortOf(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535
            ? p : throw new ArgumentException($"'{text}' is not a port number");

    /// <summary>The server listens on this machine only: an address that names any other host is refused.</summary>
    private static int LoopbackPort(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttp
            || !(u.Host == "localhost" || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))))
            throw new ArgumentException($"--urls takes one http address on this machine (http://127.0.0.1:PORT), not '{url}'");
        return u.Port;
    }
}
