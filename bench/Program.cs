using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace LittleDiner.Bench;

/// <summary>
/// dotnet run -c Release --project bench -- engine|drawlist|raster   (BenchmarkDotNet)
/// dotnet run -c Release --project bench -- kitchen [frames]          (the real burger kitchen in play)
/// dotnet run -c Release --project bench -- served [frames] [scene]   (a counter kitchen played through by the scripted expert)
/// dotnet run -c Release --project bench -- pizza [frames]            (the real pizza kitchen in play)
/// dotnet run -c Release --project bench -- gen0 [minutes] [scene ...]  (gen-0 collections in play, every kitchen)
/// dotnet run -c Release --project bench -- screens [frames]          (the menus with their effects running)
/// tools/xvfb.sh dotnet run -c Release --project bench -- draw [frames]
/// tools/xvfb.sh dotnet run -c Release --project bench -- startup [scene]
/// dotnet run -c Release --project bench -- kill [kills] [parallel] [max-seconds]  (the store's kill trial at scale)
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "engine";
        var rest = args.Skip(1).ToArray();
        // In process: the assembly is not named after its project file, which the default toolchain needs.
        var config = DefaultConfig.Instance.AddJob(Job.Default.WithWarmupCount(4).WithIterationCount(12).WithToolchain(InProcessEmitToolchain.Instance));
        switch (what)
        {
            case "engine": BenchmarkRunner.Run<EngineFrameBenchmark>(config, rest); break;
            case "drawlist": BenchmarkRunner.Run<DrawListBenchmark>(config, rest); break;
            case "raster": BenchmarkRunner.Run<RasterBenchmark>(config, rest); break;
            case "kitchen": KitchenHarness.Run(rest.Length > 0 ? int.Parse(rest[0]) : 1200); break;
            case "served": KitchenHarness.RunServed(rest.Length > 0 ? int.Parse(rest[0]) : 3600, rest.Length > 1 ? rest[1] : "Burger"); break;
            case "pizza": KitchenHarness.RunPizza(rest.Length > 0 ? int.Parse(rest[0]) : 1200); break;
            case "gen0": Gen0Harness.Run(rest.Length > 0 ? float.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 10, rest.Skip(1).ToArray()); break;
            case "screens": ScreensHarness.Run(rest.Length > 0 ? int.Parse(rest[0]) : 1200); break;
            case "draw": DrawHarness.Run(rest.Length > 0 ? int.Parse(rest[0]) : 600); break;
            case "startup": StartupHarness.Run(rest.Length > 0 ? rest[0] : "Demo", 3); break;
            case "kill":
                var report = LittleDiner.StoreStress.KillTrial.Run(
                    rest.Length > 0 ? int.Parse(rest[0]) : 5400, Environment.TickCount, rest.Length > 1 ? int.Parse(rest[1]) : 8,
                    TimeSpan.FromSeconds(rest.Length > 2 ? int.Parse(rest[2]) : 1800), Console.WriteLine);
                Console.WriteLine(report);
                Environment.Exit(report.Failures.Count == 0 ? 0 : 1);
                break;
            default:
                Console.Error.WriteLine("bench: engine | drawlist | raster | kitchen [frames] | served [frames] [scene] | pizza [frames] | gen0 [minutes] [scene ...] | screens [frames] | draw [frames] | startup [scene] | kill [kills] [parallel] [max-seconds]");
                Environment.Exit(2);
                break;
        }
    }
}
