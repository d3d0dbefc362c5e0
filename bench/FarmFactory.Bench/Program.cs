/*
 * Picks what to run from the first argument. A command receives the remaining arguments and its
 * return value becomes the process exit code.
 */
using BenchmarkDotNet.Running;

namespace FarmFactory.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The headless measurements run in this process; anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "sim") return SimCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "paths") return PathsCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "economy") return EconomyCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "combat") return CombatCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "enemies") return EnemiesCommand.Run(args[1..]);
        // The full argument list is passed on, and 0 is returned whatever the benchmarks report.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
