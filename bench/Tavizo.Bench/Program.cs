/*
 * The first argument picks the kind of timing: BotSurvivalRun's play in this process, or
 * BenchmarkDotNet's switcher over the assembly's benchmarks, which gets the arguments as given.
 */
using System.Globalization;

namespace Tavizo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // --bot-survival [FRAMES]: the bot's survival play timed in this process, not a BenchmarkDotNet run.
        if (args.Length > 0 && args[0] == "--bot-survival")
        {
            long frames = 360_000;
            // NumberStyles.None takes bare digits, so "-5", "1,000" and "0" all end in exit code
            // 2.
            if (args.Length > 1 && !(long.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0))
            {
                Console.Error.WriteLine("usage: --bot-survival [FRAMES], FRAMES a whole number above 0 (360000 unless given)");
                return 2;
            }
            return BotSurvivalRun.Run(frames);
        }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
