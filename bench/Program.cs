/*
 * Runs the frame-cost harness when its command comes first, otherwise hands all arguments to
 * BenchmarkDotNet.
 */
namespace Bench;

/// <summary>Benchmarks and the frame-cost harness.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The harness's result becomes the exit code.
        if (args.Length > 0 && args[0] == FrameCostHarness.Command) return FrameCostHarness.Run(args[1..]);
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
