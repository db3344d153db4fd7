/*
 * Turns a command line into one run of the process and an exit code. Run first sees to the
 * run-checker flag and to help, then splits the rest into options and a command. With a command it
 * hands over to OperatorCommands and no server is started; without one it starts a ServerHost and
 * waits until the process is told to stop. Failures of either path end in the same two catch
 * clauses.
 */
using Tavizo.Server.Operator;

namespace Tavizo.Server;

/// <summary>The command line: the server itself, or one of the operator's commands against its data folder.</summary>
public static class ServerProgram
{
    public const string Usage = """
        dotnet run --project src/Tavizo.Server -- [--data-dir DIR] [--port N | --urls URL;URL…] [--Setting value …]
            serves the backend (on http://127.0.0.1:5080 unless told otherwise) until Ctrl+C or SIGTERM;
            an address off this machine needs Https:PfxFile (or Https:CertificateFile and Https:KeyFile)
            or TrustedProxies; every setting of Tavizo.server.json may also be given as TAVIZO_Setting
            in the environment (TAVIZO_Https__PfxFile) or as --Setting value here
        dotnet run --project src/Tavizo.Server -- [--data-dir DIR] COMMAND
            config set KEY VALUE        sets a value of the remote configuration
            storage put FILE            puts a promotional picture into the storage (OstrelAds/NAME)
            user list                   lists the accounts
            user delete EMAIL-OR-ID     deletes an account and everything kept of it
            board show NAME             shows a leaderboard in rank order
            board remove NAME PLAYER-ID removes a player's entry from a board
            board list                  lists the boards that take entries
            board open NAME             opens a board beside the game's own
            board close NAME            closes an opened board and removes its entries
            server status               the store, its schema, its accounts, sessions and boards, the signing key
            server rotate-key           makes a new access-token signing key; no one is signed out
            server keys                 lists the signing keys' ids, newest (the one that signs) first
        """;

    /// <summary>
    /// Gives 0 after help or a served run that ended normally, 2 for arguments that cannot be
    /// taken, 1 for the listed failures of state, files or database, and otherwise what the checker
    /// or the command returns. Other exceptions leave the method.
    /// </summary>
    public static async Task<int> Run(string[] args)
    {
        // A process the server started to check runs, not one an operator types.
        if (args is [Runs.CheckWorker.Flag]) return Runs.CheckWorker.Serve();
        // Looked for anywhere in the arguments, before they are split, so "user list --help"
        // prints the usage and runs nothing.
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        Action<string> print = m => Console.Error.WriteLine($"tavizo-server: {m}");
        try
        {
            // Options come first, a command after them.
            var (optionArgs, command) = Settings.ServerConfiguration.Split(args);
            // What the server reports goes to standard error until it has its log, then into the log.
            Action<string> report = print;
            // The lambda reads the variable report at each call. Passing report itself would bind
            // the options to print for good, and the later switch to the log would have no effect.
            var options = ServerOptions.Parse(optionArgs, m => report(m));
            if (command.Length > 0) return OperatorCommands.Run(options, command, Console.Out, print);
            // Disposed on leaving the try block, so after "stopped" is printed, and also when a
            // later line throws.
            await using var host = await ServerHost.StartAsync(options, quiet: false);
            report = host.Log;
            Console.WriteLine($"tavizo-server: serving {host.Store} at {string.Join(", ", host.Addresses)} (Ctrl+C or SIGTERM stops it)");
            await host.WaitForShutdownAsync();
            Console.WriteLine("tavizo-server: stopped");
            return 0;
        }
        catch (ArgumentException e)
        {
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
