using BenchmarkDotNet.Running;
using Vantor.Bench.Cars;

namespace Vantor.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Vantor.Bench -- --filter '*'</c>; the cars'
/// driving trials: <c>-- cars [name]</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "cars")
        {
            CarTrials.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
