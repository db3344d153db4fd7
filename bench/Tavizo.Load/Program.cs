using Npgsql;
using Tavizo.Backend.Store;
using Tavizo.Load;

// The bounded load run of the backend: see LoadRun. Exit code 0 when every run was sound (no error,
// every write present, the board right), 1 when one was not, 2 for bad arguments.
var options = LoadOptions.Parse(args, PostgresStore.ConnectionFrom(null), out var error);
if (options == null)
{
    Console.Error.WriteLine($"Tavizo.Load: {error}\n{LoadOptions.Usage}");
    return 2;
}

bool sound = true;
if (options.BoardCrowd > 0)
    return new BoardCrowdRun(options, Console.Out).Run() ? 0 : 1;
if (options.Backend is { } server)
{
    Console.WriteLine($"-- {options.Players} players against {server}, {options.Rate} requests a second, at most {options.MaxSeconds} s");
    // The game's HTTP client waits for each answer on a pool thread, as one game's few queues can
    // afford; a process of thousands of players needs a thread for each waiting request from the start,
    // or the pool's slow growth (and TLS's own work queued behind the waiting ones) stalls the run.
    ThreadPool.GetMinThreads(out int workers, out int ports);
    ThreadPool.SetMinThreads(Math.Max(workers, options.Players + 64), ports);
    using var backend = new HttpLoadBackend(server);
    var report = new LoadRun(options, backend, Console.Out).Run();
    report.Print(Console.Out);
    return report.Sound ? 0 : 1;
}
foreach (var store in options.Stores)
{
    if (store == "postgres" && options.Postgres is not { Length: > 0 })
    {
        Console.WriteLine($"== PostgreSQL: skipped, no connection (--postgres, or {PostgresStore.EnvironmentVariable})");
        continue;
    }
    Console.WriteLine($"-- {options.Players} players over the {store} store, {options.Rate} requests a second, at most {options.MaxSeconds} s");
    try
    {
        using var backend = store == "sqlite" ? EmbeddedLoadBackend.Sqlite() : EmbeddedLoadBackend.Postgres(options.Postgres!);
        var report = new LoadRun(options, backend, Console.Out).Run();
        report.Print(Console.Out);
        sound &= report.Sound;
    }
    catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
    {
        // The connection's password never reaches these messages: Npgsql names host, port and role only.
        Console.WriteLine($"== {store}: the run could not be made ({e.GetType().Name}: {e.Message})");
        sound = false;
    }
}
return sound ? 0 : 1;
