using System.Globalization;

namespace Tavizo.Load;

/// <summary>What the load run is told on its command line; every value has a default and a bound.</summary>
public sealed record LoadOptions
{
    public int Players { get; init; } = 500;
    /// <summary>Requests started a second, whatever the backend's answers take.</summary>
    public double Rate { get; init; } = 100;
    /// <summary>The run stops by itself this long after its first request, finished or not.</summary>
    public int MaxSeconds { get; init; } = 120;
    /// <summary>The stores to run over: "sqlite", "postgres", or both.</summary>
    public IReadOnlyList<string> Stores { get; init; } = new[] { "sqlite", "postgres" };
    /// <summary>An Npgsql connection string; the run works in a schema of its own there and drops it after.</summary>
    public string? Postgres { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>A backend server to drive instead of the embedded stores: https, or http on loopback.</summary>
    public Uri? Backend { get; init; }
    /// <summary>Players of the board-crowd run (0: the ordinary run instead): all at once on one board.</summary>
    public int BoardCrowd { get; init; }
    /// <summary>Server hosts of the board-crowd run over PostgreSQL (over SQLite it is one).</summary>
    public int Servers { get; init; } = 2;
    /// <summary>The ways of writing a board the board-crowd run measures, one after another.</summary>
    public IReadOnlyList<Tavizo.Server.Board.BoardWriting> BoardWritings { get; init; } = Enum.GetValues<Tavizo.Server.Board.BoardWriting>();

    public const string Usage =
        "usage: Tavizo.Load [--players N (1..5000)] [--rate PER-SECOND (1..5000)] [--max-seconds N (10..1800)]\n" +
        "                   [--store sqlite|postgres|both] [--postgres CONNECTION] [--seed N] [--backend URL]\n" +
        "                   [--board-crowd PLAYERS (1..5000) [--servers N (1..8)] [--writing batched,locked,serializable]]\n" +
        "  PostgreSQL is the --postgres connection, else TAVIZO_POSTGRES's; without either it is skipped.\n" +
        "  --backend drives a backend server instead of the stores: https://HOST/ (a balancer, say),\n" +
        "  or http on this machine (http://127.0.0.1:PORT/).\n" +
        "  --board-crowd sends the players' board entries all at once through server hosts of its own, for each way of writing.";

    /// <summary>The options, or null with the reason for arguments that make no sense.</summary>
    public static LoadOptions? Parse(string[] args, string? postgresFromEnvironment, out string? error)
    {
        error = null;
        var o = new LoadOptions { Postgres = postgresFromEnvironment };
        int i = 0;
        string Take(string what) => i < args.Length ? args[i++] : throw new FormatException($"{args[i - 1]} takes {what}");
        int Number(int min, int max) =>
            int.TryParse(Take($"a whole number from {min} to {max}"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n : throw new FormatException($"{args[i - 2]} takes a whole number from {min} to {max}");
        try
        {
            while (i < args.Length)
            {
                o = args[i++] switch
                {
                    "--players" => o with { Players = Number(1, 5000) },
                    "--rate" => o with { Rate = Number(1, 5000) },
                    "--max-seconds" => o with { MaxSeconds = Number(10, 1800) },
                    "--seed" => o with { Seed = Number(0, int.MaxValue) },
                    "--store" => o with
                    {
                        Stores = Take("sqlite, postgres or both") switch
                        {
                            "sqlite" => new[] { "sqlite" },
                            "postgres" => new[] { "postgres" },
                            "both" => new[] { "sqlite", "postgres" },
                            _ => throw new FormatException("--store takes sqlite, postgres or both"),
                        },
                    },
                    "--postgres" => o with { Postgres = Take("a connection string") },
                    "--board-crowd" => o with { BoardCrowd = Number(1, 5000) },
                    "--servers" => o with { Servers = Number(1, 8) },
                    "--writing" => o with
                    {
                        BoardWritings = Take("ways of writing").Split(',').Select(w =>
                            Enum.TryParse<Tavizo.Server.Board.BoardWriting>(w, ignoreCase: true, out var way) && Enum.IsDefined(way)
                                ? way : throw new FormatException("--writing takes batched, locked or serializable, separated by commas")).ToArray(),
                    },
                    "--backend" => o with
                    {
                        // What the game itself takes: https anywhere (a balancer), http on this machine only.
                        Backend = Take("a server address") is var text && Tavizo.App.GameSettings.IsBackendAddress(text)
                            ? new Uri(text) : throw new FormatException("--backend takes https://HOST/, or http on this machine (http://127.0.0.1:PORT/)"),
                    },
                    var other => throw new FormatException($"unknown argument {other}"),
                };
            }
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
        return o;
    }
}
