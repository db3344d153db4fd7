using System.Text.Json;

namespace Tavizo.App;

/// <summary>
/// The installation's settings: the web pages the game opens, the ad identifiers and the backend.
/// Built-in defaults, each of which a file <see cref="FileName"/> in the data folder may override.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "Tavizo.settings.json";

    /// <summary>The page where a newer version of the game can be had; the update box opens it.</summary>
    public string StorePageUrl { get; init; } = "https://tavizo.example.com/download";
    public string StudioFacebookUrl { get; init; } = "https://www.facebook.com/tavizo.example";
    public string StudioTwitterUrl { get; init; } = "https://twitter.com/tavizo_example";
    public string StudioInstagramUrl { get; init; } = "https://www.instagram.com/tavizo.example";
    public string PrivacyPolicyUrl { get; init; } = "https://tavizo.example.com/privacy";

    /// <summary>The cloud storage bucket that holds the promotional pictures.</summary>
    public string StorageBucketUrl { get; init; } = "https://tavizo.example.com/storage";
    /// <summary>The OAuth client id of the account sign-in.</summary>
    public string SignInClientId { get; init; } = "tavizo-desktop";
    /// <summary>The identity provider of the account sign-in (its OpenID issuer address); none: the
    /// sign-in fails at once. https, or http on this machine only (a test issuer).</summary>
    public string? SignInIssuer { get; init; }
    /// <summary>The installed-app client secret, for providers that ask for one at the token endpoint;
    /// it is part of every copy of the game, so it protects nothing and is kept as plain text.</summary>
    public string SignInClientSecret { get; init; } = "";
    /// <summary>How long the sign-in waits for the player to come back from the browser.</summary>
    public int SignInTimeoutSeconds { get; init; } = 300;

    public string InterstitialAdUnitId { get; init; } = "tavizo-interstitial";
    public string BannerAdUnitId { get; init; } = "tavizo-banner";
    /// <summary>The video-ad client's game id, decimal digits.</summary>
    public string VideoAdsGameId { get; init; } = "1000001";

    /// <summary>A backend server to use instead of the embedded one; null for the embedded one.</summary>
    public string? BackendUrl { get; init; }

    /// <summary>The embedded backend's store file, when not the data folder's own: a second data
    /// folder that names the first one's file shares its accounts and tree.</summary>
    public string? StorePath { get; init; }
    /// <summary>An Npgsql connection string that puts the store in a PostgreSQL database instead of
    /// the file; never printed. The TAVIZO_POSTGRES variable overrides it.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>The SMTP server for password-reset messages; without one they go to the data folder's outbox.</summary>
    public string? MailServer { get; init; }
    public int MailPort { get; init; } = 587;
    public string? MailUser { get; init; }
    /// <summary>Kept only in the settings file and handed to the mail server, never printed.</summary>
    public string? MailPassword { get; init; }
    public string MailFrom { get; init; } = "Tavizo <no-reply@tavizo.example.com>";
    /// <summary>An encrypted connection to the mail server, never a fall-back to a plain one.</summary>
    public bool MailUseTls { get; init; } = true;
    /// <summary>The page where a player sets a new password with the code of a reset message.</summary>
    public string PasswordResetUrl { get; init; } = "https://tavizo.example.com/reset-password";

    public static GameSettings Defaults { get; } = new();

    /// <summary>
    /// The settings of the data folder: the defaults, with what the file sets over them. A missing or
    /// unreadable file gives the defaults. A web address that is not an absolute http or https address
    /// keeps its default, since these addresses are handed to the system's opener as they stand.
    /// </summary>
    public static GameSettings Load(string dataFolder) => Load(dataFolder, out _);

    public static GameSettings Load(string dataFolder, out string? problem)
    {
        problem = null;
        string path = Path.Join(dataFolder, FileName);
        if (!File.Exists(path)) return Defaults;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{FileName} could not be read ({e.Message}); the built-in settings are used.";
            return Defaults;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = $"{FileName} does not hold an object; the built-in settings are used.";
            return Defaults;
        }

        var d = Defaults;
        var rejected = new List<string>();
        string Url(string name, string fallback)
        {
            string? v = Text(root, name);
            if (v == null) return fallback;
            if (IsWebAddress(v)) return v;
            rejected.Add(name);
            return fallback;
        }
        string Plain(string name, string fallback) => Text(root, name) ?? fallback;

        var s = new GameSettings
        {
            StorePageUrl = Url(nameof(StorePageUrl), d.StorePageUrl),
            StudioFacebookUrl = Url(nameof(StudioFacebookUrl), d.StudioFacebookUrl),
            StudioTwitterUrl = Url(nameof(StudioTwitterUrl), d.StudioTwitterUrl),
            StudioInstagramUrl = Url(nameof(StudioInstagramUrl), d.StudioInstagramUrl),
            PrivacyPolicyUrl = Url(nameof(PrivacyPolicyUrl), d.PrivacyPolicyUrl),
            StorageBucketUrl = Url(nameof(StorageBucketUrl), d.StorageBucketUrl),
            SignInClientId = Plain(nameof(SignInClientId), d.SignInClientId),
            SignInIssuer = Text(root, nameof(SignInIssuer)) is string i ? (IsIssuerAddress(i) ? i : Reject(rejected, nameof(SignInIssuer))) : null,
            SignInClientSecret = Plain(nameof(SignInClientSecret), d.SignInClientSecret),
            SignInTimeoutSeconds = Seconds(root, nameof(SignInTimeoutSeconds), rejected) ?? d.SignInTimeoutSeconds,
            InterstitialAdUnitId = Plain(nameof(InterstitialAdUnitId), d.InterstitialAdUnitId),
            BannerAdUnitId = Plain(nameof(BannerAdUnitId), d.BannerAdUnitId),
            VideoAdsGameId = Plain(nameof(VideoAdsGameId), d.VideoAdsGameId),
            BackendUrl = Text(root, nameof(BackendUrl)) is string b ? (IsBackendAddress(b) ? b : Reject(rejected, nameof(BackendUrl))) : null,
            StorePath = Text(root, nameof(StorePath)),
            PostgresConnection = Text(root, nameof(PostgresConnection)),
            MailServer = Text(root, nameof(MailServer)),
            MailPort = root.TryGetProperty(nameof(MailPort), out var port) && port.ValueKind == JsonValueKind.Number
                && port.TryGetInt32(out int p) && p is > 0 and < 65536 ? p : d.MailPort,
            MailUser = Text(root, nameof(MailUser)),
            MailPassword = Text(root, nameof(MailPassword)),
            MailFrom = Plain(nameof(MailFrom), d.MailFrom),
            MailUseTls = root.TryGetProperty(nameof(MailUseTls), out var tls) && tls.ValueKind == JsonValueKind.False ? false : d.MailUseTls,
            PasswordResetUrl = Url(nameof(PasswordResetUrl), d.PasswordResetUrl),
        };
        if (rejected.Count > 0)
            problem = $"{FileName}: {string.Join(", ", rejected)} must be http or https addresses (the issuer and the backend https, or http on 127.0.0.1), the timeout whole seconds from 10 to 3600; the built-in values are used.";
        return s;
    }

    /// <summary>An absolute http or https address, the only kind the game hands to the system's opener.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    /// <summary>An address the sign-in may take its keys from: https, since whoever can change the
    /// keys on their way can forge any account; http only to this machine, where a test issuer runs.</summary>
    public static bool IsIssuerAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback))
        && string.IsNullOrEmpty(u.Query) && string.IsNullOrEmpty(u.Fragment);

    /// <summary>A backend server the game may send passwords and tokens to: https, or http on this machine.</summary>
    public static bool IsBackendAddress(string? text) => IsIssuerAddress(text);

    private static int? Seconds(JsonElement root, string name, List<string> rejected)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 10 and <= 3600) return n;
        rejected.Add(name);
        return null;
    }

    private static string? Reject(List<string> rejected, string name)
    {
        rejected.Add(name);
        return null;
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
