namespace Bench;

/// <summary>Benchmarks and the frame-cost harness.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
