using Tavizo.App;
using Tavizo.Desktop.Host;
using Tavizo.Platform;

namespace Tavizo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptions.HelpRequested)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"tavizo: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitCodes.BadArguments;
        }

        if (options.LevelCurve)
        {
            LevelCurve.Print(Console.Out, options.Seed ?? 1);
            return ExitCodes.Ok;
        }

        InputScript? script = null;
        if (options.ScriptFile is { } file)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tavizo: cannot read the script {file}: {e.Message}");
                return ExitCodes.BadArguments;
            }
            try
            {
                script = InputScript.Parse(text);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"tavizo: {file}: {e.Message}");
                return ExitCodes.ScriptFailed;
            }
        }

        return options.Headless ? HeadlessRun.Run(options, script) : WindowHost.Run(options, script);
    }
}
