using Microsoft.Extensions.Configuration.Json;

namespace Tavizo.Server.Settings;

/// <summary>
/// Reads a server's settings the way ASP.NET Core reads any: the data folder's
/// <see cref="ServerOptions.FileName"/>, under the environment's <c>TAVIZO_…</c> variables (<c>__</c>
/// between a section and its key), under the command line. The older <c>TAVIZO_TOKEN_SIGNING_KEY</c>
/// still sets the signing key. A relative path is taken from the folder of the file that names it,
/// or from the caller's folder when the environment or the command line names it.
/// </summary>
public static class ServerConfiguration
{
    public const string EnvironmentPrefix = "TAVIZO_";

    /// <summary>The short forms of the command line; every other setting is given as --Name value.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = nameof(ServerSettings.DataDir),
        ["--port"] = nameof(ServerSettings.Port),
        ["--urls"] = nameof(ServerSettings.Urls),
    };

    private static readonly HashSet<string> Names = new(
        typeof(ServerSettings).GetProperties().Where(p => p.Name != nameof(ServerSettings.Https)).Select(p => p.Name)
            .Concat(typeof(HttpsSettings).GetProperties().Where(p => p.CanWrite).Select(p => $"{HttpsSettings.Section}:{p.Name}")),
        StringComparer.OrdinalIgnoreCase);

    /// <summary>The options before the command (each <c>--name value</c> or <c>--name=value</c>) and
    /// the command after them. A section's key may be spelled as in the environment, --Https__PfxFile.</summary>
    public static (string[] Options, string[] Command) Split(IReadOnlyList<string> args)
    {
        var options = new List<string>();
        int i = 0;
        while (i < args.Count && args[i].StartsWith('-'))
        {
            string[] parts = args[i].Split('=', 2);
            string name = parts[0].Replace("__", ":");
            if (!Switches.ContainsKey(name) && !(name.StartsWith("--", StringComparison.Ordinal) && Names.Contains(name[2..])))
                throw new ArgumentException($"unknown option '{parts[0]}'");
            if (parts.Length == 2) options.Add($"{name}={parts[1]}");
            else if (i + 1 < args.Count) options.AddRange([name, args[++i]]);
            else throw new ArgumentException($"{name} needs a value");
            i++;
        }
        return (options.ToArray(), args.Skip(i).ToArray());
    }

    /// <summary>The options of a server or an operator's command; <paramref name="callerFolder"/> is
    /// where relative paths of the environment and the command line start. Throws
    /// <see cref="ArgumentException"/> naming the setting for anything it cannot take.</summary>
    public static ServerOptions Load(IReadOnlyList<string> args, string callerFolder, Action<string>? reported = null)
    {
        var (options, command) = Split(args);
        if (command.Length > 0) throw new ArgumentException($"unknown option '{command[0]}'");
        // The data folder first, since the file that sets the rest is in it.
        var outside = new ConfigurationBuilder()
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(options, Switches)
            .Build();
        string dataDir = outside[nameof(ServerSettings.DataDir)] is { Length: > 0 } dir ? Path.GetFullPath(dir, callerFolder) : ServerOptions.DefaultDataDir();
        string file = Path.Join(dataDir, ServerOptions.FileName);

        IConfigurationRoot root;
        try
        {
            root = new ConfigurationBuilder()
                .AddJsonFile(file, optional: true, reloadOnChange: false)
                .AddInMemoryCollection(Environment.GetEnvironmentVariable(ServerOptions.SigningKeyVariable) is { Length: > 0 } key
                    ? [new(nameof(ServerSettings.TokenSigningKey), key)] : [])
                .AddEnvironmentVariables(EnvironmentPrefix)
                .AddCommandLine(options, Switches)
                .Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"{file} could not be read ({(e.InnerException ?? e).Message})");
        }

        var settings = new ServerSettings();
        try { root.Bind(settings); }
        catch (InvalidOperationException e)
        {
            // The binder's message names the setting's path and the type it wanted.
            throw new ArgumentException(e.Message);
        }
        settings.TrustedProxies = ListOf(root, nameof(ServerSettings.TrustedProxies));
        if (settings.Problems() is { Count: > 0 } problems)
            throw new ArgumentException(string.Join("; ", problems));

        string? PathOf(string key) => root[key] is { Length: > 0 } path
            ? Path.GetFullPath(path, WinningProvider(root, key) is JsonConfigurationProvider ? dataDir : callerFolder)
            : null;
        string? urls = root[nameof(ServerSettings.Urls)];
        return new ServerOptions
        {
            DataDir = dataDir,
            Port = settings.Port,
            Urls = urls is { Length: > 0 } ? urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : null,
            TrustedProxies = settings.TrustedProxies,
            Https = new HttpsSettings
            {
                PfxFile = PathOf($"{HttpsSettings.Section}:{nameof(HttpsSettings.PfxFile)}"),
                PfxPassword = settings.Https.PfxPassword,
                CertificateFile = PathOf($"{HttpsSettings.Section}:{nameof(HttpsSettings.CertificateFile)}"),
                KeyFile = PathOf($"{HttpsSettings.Section}:{nameof(HttpsSettings.KeyFile)}"),
            },
            OtlpEndpoint = settings.OtlpEndpoint is { } otlp ? new Uri(otlp) : null,
            OtlpGrpc = settings.OtlpProtocol == "grpc",
            SweepInterval = TimeSpan.FromMinutes(settings.SweepMinutes),
            JsonLogs = settings.LogFormat == "json",
            SigningKey = settings.TokenSigningKey is { Length: > 0 } signing ? signing : null,
            AccessTokenLifetime = TimeSpan.FromMinutes(settings.AccessTokenMinutes),
            RefreshTokenLifetime = TimeSpan.FromDays(settings.RefreshTokenDays),
            AttemptsPerAddress = settings.AttemptsPerAddressPerMinute,
            AttemptsPerAccount = settings.AttemptsPerAccountPerMinute,
            HashWorkers = settings.HashWorkers,
            HashQueueLength = settings.HashQueueLength,
            PostgresPoolSize = settings.PostgresPoolSize,
            TreeWritesPerMinute = settings.TreeWritesPerAccountPerMinute,
            CheckRuns = settings.CheckRuns,
            RunCheckWorkers = settings.RunCheckWorkers,
            RunCheckQueueLength = settings.RunCheckQueueLength,
            RunCheckTime = TimeSpan.FromSeconds(settings.RunCheckSeconds),
            RunCheckMemoryMiB = settings.RunCheckMemoryMiB,
            RunDownloadsPerAddress = settings.RunDownloadsPerAddressPerMinute,
            Reported = reported,
        };
    }

    /// <summary>A list as the last source that gives it has it (the binder would join every source's):
    /// an array in the file, or one text separated by commas in a variable or an option.</summary>
    private static List<string> ListOf(IConfigurationRoot root, string key)
    {
        var provider = root.Providers.LastOrDefault(p => (p.TryGet(key, out var v) && !string.IsNullOrEmpty(v)) || p.GetChildKeys([], key).Any());
        if (provider == null) return [];
        if (provider.TryGet(key, out var text) && !string.IsNullOrEmpty(text))
            return text.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        return provider.GetChildKeys([], key).Distinct().Order(ConfigurationKeyComparer.Instance)
            .Select(child => provider.TryGet($"{key}:{child}", out var v) ? v : null).OfType<string>().Where(v => v.Length > 0).ToList();
    }

    /// <summary>The source whose value of <paramref name="key"/> stands: the last one that has it.</summary>
    private static IConfigurationProvider? WinningProvider(IConfigurationRoot root, string key) =>
        root.Providers.LastOrDefault(p => p.TryGet(key, out _));
}
