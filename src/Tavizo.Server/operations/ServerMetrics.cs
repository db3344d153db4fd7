using System.Diagnostics.Metrics;

namespace Tavizo.Server.Operations;

/// <summary>
/// The server's own instruments, on the meter <see cref="MeterName"/>, beside ASP.NET Core's (requests
/// and their latency by route: <c>http.server.request.duration</c>) and Npgsql's (the connection pool).
/// Each server has a meter object of its own, so that a test can listen to one server alone; exported
/// over OTLP when the OtlpEndpoint setting names a collector. Further instruments of the server (the
/// password-hashing queue's length and wait, say) go on <see cref="Meter"/> under names beginning
/// <c>tavizo.</c>.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Tavizo.Server";

    public ServerMetrics()
    {
        Meter = new Meter(MeterName);
        SignIns = Meter.CreateCounter<long>("tavizo.sign_ins", "{attempt}",
            "Sign-in and sign-up attempts, by kind (password, credential, sign-up) and outcome (signed-in, refused, limited, busy)");
        BoardWrites = Meter.CreateCounter<long>("tavizo.board.writes", "{write}", "Writes to leaderboard entries that were taken");
        RunChecks = Meter.CreateCounter<long>("tavizo.runs.checked", "{run}", "Survival runs replayed by a checker");
    }

    public Meter Meter { get; }
    public Counter<long> SignIns { get; }
    public Counter<long> BoardWrites { get; }
    public Counter<long> RunChecks { get; }

    /// <summary>Counts a sign-in route's answer; other routes are not sign-ins.</summary>
    public void Answered(string route, int status)
    {
        string? kind = route switch
        {
            "/v1/auth/sign-in" => "password",
            "/v1/auth/sign-in/credential" => "credential",
            "/v1/auth/sign-up" => "sign-up",
            _ => null,
        };
        if (kind == null) return;
        string outcome = status switch
        {
            >= 200 and < 300 => "signed-in",
            StatusCodes.Status429TooManyRequests => "limited",
            StatusCodes.Status503ServiceUnavailable => "busy",
            _ => "refused",
        };
        SignIns.Add(1, new("kind", kind), new("outcome", outcome));
    }

    public void Dispose() => Meter.Dispose();
}
