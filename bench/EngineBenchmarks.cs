using BenchmarkDotNet.Attributes;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Bench;

/// <summary>One engine frame of the busy kitchen: updates, routines, tweens, particles. Goal: under 0.5 ms and 0 bytes.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private Runtime _runtime = null!;

    [Params(300)]
    public int Sprites;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BusyKitchen.Build(Catalog.Load(), Sprites);
        for (var i = 0; i < 120; i++) _runtime.Step(1f / 60f); // past every start, into the steady state
    }

    [Benchmark]
    public void EngineFrame() => _runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}

/// <summary>Collecting and sorting what to draw for the busy kitchen (no window needed).</summary>
[MemoryDiagnoser]
public class DrawListBenchmark
{
    private Runtime _runtime = null!;
    private readonly Desktop.Rendering.DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BusyKitchen.Build(Catalog.Load());
        for (var i = 0; i < 60; i++) _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public int BuildDrawList()
    {
        _list.Build(_runtime);
        return _list.Count;
    }
}

internal static class Catalog
{
    public static SpriteCatalog Load() => SpriteCatalog.Load(Path.Combine(Assets.Root, "art", "sprites.json"));
}
