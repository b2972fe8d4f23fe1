using Tilefall.Cli;

namespace Tilefall;

/// <summary>The tilefall program: plays the game (the default), or runs its tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StartupProfile.Start(args);
        return TilefallCommandLine.Run(args, Console.Out, Console.Error);
    }
}
