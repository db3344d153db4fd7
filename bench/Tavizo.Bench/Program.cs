namespace Tavizo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // --bot-survival [FRAMES]: the bot's survival play timed in this process, not a BenchmarkDotNet run.
        if (args.Length > 0 && args[0] == "--bot-survival")
            return BotSurvivalRun.Run(args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 360_000);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
