using Tilefall.Cli;

namespace Tilefall;

/// <summary>The tilefall program: plays the game (the default), or runs its tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Start(args);
        try
        {
            return TilefallCommandLine.Run(args, Console.Out, Console.Error);
        }
        catch (Exception ex)
        {
            // Past every host's own handler, so there is no log to write to: the report goes to the terminal.
            Console.Error.WriteLine("tilefall: the program stopped on an error it did not expect: " + ex.GetType().Name + ": " + ex.Message);
            Console.Error.WriteLine(ex);
            return TilefallCommandLine.ExitFailed;
        }
    }
}
