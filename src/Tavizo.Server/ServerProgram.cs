/*
 * Turns a command line into one operator command or a running server, and the outcome into an exit
 * code. Run looks for a command word first: with one, the arguments before it become ServerOptions
 * and the rest go to OperatorCommands. Without one, a ServerHost is started and awaited until
 * shutdown. Failures the code expects arrive as exceptions and are mapped to 1 or 2 at the end.
 */
using Tavizo.Server.Operator;

namespace Tavizo.Server;

/// <summary>The command line: the server itself, or one of the operator's commands against its data folder.</summary>
public static class ServerProgram
{
    public const string Usage = """
        dotnet run --project src/Tavizo.Server -- [--data-dir DIR] [--port N | --urls http://127.0.0.1:N]
            serves the backend on this machine (127.0.0.1 only) until Ctrl+C or SIGTERM
        dotnet run --project src/Tavizo.Server -- [--data-dir DIR] COMMAND
            config set KEY VALUE        sets a value of the remote configuration
            storage put FILE            puts a promotional picture into the storage (OstrelAds/NAME)
            user list                   lists the accounts
            board show NAME             shows a leaderboard in rank order
            board remove NAME PLAYER-ID removes a player's entry from a board
        """;

    public static async Task<int> Run(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Messages go to standard error, so a command's results on standard output can be piped
        // alone.
        Action<string> print = m => Console.Error.WriteLine($"tavizo-server: {m}");
        // Options come first, a command after them.
        int command = Array.FindIndex(args, a => OperatorCommands.Names.Contains(a));
        try
        {
            if (command >= 0)
            {
                // For "--data-dir D user list" the index is 2: args[..2] is parsed as options and
                // args[2..] is the command.
                var options = ServerOptions.Parse(args[..command], print);
                return OperatorCommands.Run(options, args[command..], Console.Out, print);
            }
            var serverOptions = ServerOptions.Parse(args, print);
            await using var host = await ServerHost.StartAsync(serverOptions, quiet: false);
            // host.Address holds the port really bound, which matters when the port asked for is
            // 0.
            Console.WriteLine($"tavizo-server: serving {serverOptions.DataDir} at {host.Address} (Ctrl+C or SIGTERM stops it)");
            await host.WaitForShutdownAsync();
            Console.WriteLine("tavizo-server: stopped");
            return 0;
        }
        catch (ArgumentException e)
        {
            // ServerOptions throws ArgumentException for a bad argument or options file.
            // ServerStore rewraps a bad connection string as InvalidOperationException, so that
            // one ends in 1 without the usage text.
            print(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.Data.Common.DbException
            or Backend.Store.StoreDamagedException or Backend.Store.StoreTooNewException)
        {
            print(e.Message);
            return 1;
        }
    }
}
