using System.ComponentModel.DataAnnotations;

namespace Tavizo.Server.Settings;

/// <summary>
/// The server's settings as an operator writes them: each property is a key of the data folder's
/// <c>Tavizo.server.json</c>, an environment variable <c>TAVIZO_Name</c> (<c>TAVIZO_Https__PfxFile</c>
/// for a section's key) and a command-line option <c>--Name value</c>. Bound by the configuration
/// binder and checked before anything starts, each refusal naming its setting.
/// </summary>
public sealed class ServerSettings
{
    private const string WholeNumber = "{0} must be a whole number from {1} to {2}";

    /// <summary>Only from the environment or the command line: the file lives in it.</summary>
    public string? DataDir { get; set; }
    [Range(0, 65535, ErrorMessage = WholeNumber)] public int Port { get; set; } = ServerOptions.DefaultPort;
    /// <summary>Addresses separated by ';', as ASP.NET Core writes them.</summary>
    public string? Urls { get; set; }
    public string? TokenSigningKey { get; set; }
    [Range(1, 60, ErrorMessage = WholeNumber)] public int AccessTokenMinutes { get; set; } = 15;
    [Range(1, 365, ErrorMessage = WholeNumber)] public int RefreshTokenDays { get; set; } = 30;
    [Range(1, 100_000, ErrorMessage = WholeNumber)] public int AttemptsPerAddressPerMinute { get; set; } = 20;
    [Range(1, 100_000, ErrorMessage = WholeNumber)] public int AttemptsPerAccountPerMinute { get; set; } = 5;
    [Range(1, 1024, ErrorMessage = WholeNumber)] public int HashWorkers { get; set; } = Environment.ProcessorCount;
    [Range(1, 1_000_000, ErrorMessage = WholeNumber)] public int HashQueueLength { get; set; } = 16 * Environment.ProcessorCount;
    [Range(1, 10_000, ErrorMessage = WholeNumber)] public int? PostgresPoolSize { get; set; }
    [Range(1, 100_000, ErrorMessage = WholeNumber)] public int TreeWritesPerAccountPerMinute { get; set; } = 120;
    /// <summary>A list in the file; one text, separated by commas, in a variable or an option.</summary>
    public List<string> TrustedProxies { get; set; } = [];
    public HttpsSettings Https { get; set; } = new();
    public string? OtlpEndpoint { get; set; }
    [RegularExpression("^(http|grpc)$", ErrorMessage = "{0} is http (protobuf over HTTP, a collector's port 4318) or grpc (its port 4317)")]
    public string OtlpProtocol { get; set; } = "http";
    public bool CheckRuns { get; set; } = true;
    [Range(1, 1024, ErrorMessage = WholeNumber)] public int RunCheckWorkers { get; set; } = ServerOptions.DefaultRunCheckWorkers;
    [Range(0, 100_000, ErrorMessage = WholeNumber)] public int RunCheckQueueLength { get; set; } = 4 * Environment.ProcessorCount;
    [Range(1, 3600, ErrorMessage = WholeNumber)] public int RunCheckSeconds { get; set; } = 60;
    [Range(64, 65536, ErrorMessage = WholeNumber)] public int RunCheckMemoryMiB { get; set; } = 1024;
    [Range(1, 100_000, ErrorMessage = WholeNumber)] public int RunDownloadsPerAddressPerMinute { get; set; } = 60;
    [Range(1, 24 * 60, ErrorMessage = WholeNumber)] public int SweepMinutes { get; set; } = 10;
    [RegularExpression("^(text|json)$", ErrorMessage = "{0} is text or json")]
    public string LogFormat { get; set; } = "text";

    /// <summary>What is wrong with these settings, each naming its setting; empty when nothing is.</summary>
    public List<string> Problems()
    {
        var results = new List<ValidationResult>();
        Validator.TryValidateObject(this, new ValidationContext(this), results, validateAllProperties: true);
        var problems = results.Select(r => r.ErrorMessage ?? string.Join(", ", r.MemberNames)).ToList();
        if (Https.Problem() is { } https) problems.Add(https);
        if (OtlpEndpoint != null && !(Uri.TryCreate(OtlpEndpoint, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)))
            problems.Add("OtlpEndpoint must be an http:// or https:// address (a collector's, as http://127.0.0.1:4318)");
        return problems;
    }
}
