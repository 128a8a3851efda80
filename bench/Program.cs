using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The whole-match benchmark runs whole matches and prints its own table.
        if (args.Length > 0 && args[0] == Match.MatchBenchmark.COMMAND) return Match.MatchBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == Framework.FrameworkBenchmark.COMMAND) return Framework.FrameworkBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == Shell.TitleIdleBenchmark.COMMAND) return Shell.TitleIdleBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == Fuzz.FuzzCommand.COMMAND) return Fuzz.FuzzCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Net.LinkEchoCommand.COMMAND) return Net.LinkEchoCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Rpc.RpcRoundTripBenchmark.COMMAND) return Rpc.RpcRoundTripBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == Match.AllocationSampler.COMMAND) return Match.AllocationSampler.Run(args[1..]);
        if (args.Length > 0 && args[0] == Navigation.PathSearchCommand.COMMAND) return Navigation.PathSearchCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
