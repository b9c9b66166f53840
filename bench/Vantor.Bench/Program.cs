using BenchmarkDotNet.Running;
using Vantor.Bench.Cars;
using Vantor.Bench.Levels;

namespace Vantor.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Vantor.Bench -- --filter '*'</c>; the cars'
/// driving trials: <c>-- cars [name]</c>; a level full of canisters: <c>-- canisters [count] [frames]</c>; every level with the bot:
/// <c>-- catalogue [scene ...]</c>; a race of four over loopback and lossy links: <c>-- online [rounds]</c>; what loops cost
/// a physics step: <c>-- loops [runs] [scene ...]</c>.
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
        if (args.Length > 0 && args[0] == "canisters")
        {
            CanisterField.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "catalogue")
        {
            CatalogueRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "online")
        {
            Online.OnlineRaceBench.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "loops")
        {
            LoopStepRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "level")
        {
            LevelRun.Run(args);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
