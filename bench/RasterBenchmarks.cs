/*
 * Compares drawing a sprite's pixels from its SVG layers with reading the same pixels from a disk
 * cache. Setup runs for each sprite name, picks the pixel size and fills a fresh temporary cache;
 * the two benchmarks then only read that state.
 */
using BenchmarkDotNet.Attributes;
using LittleDiner.Desktop.Art;
using LittleDiner.Engine.Rendering;

namespace LittleDiner.Bench;

/// <summary>Rasterising one sprite from its SVG layers (parsed already), and reading it back from the disk cache.</summary>
[MemoryDiagnoser]
public class RasterBenchmark
{
    private SpriteCatalog _catalog = null!;
    private SvgLibrary _svgs = null!;
    private SpriteRasterizer _rasterizer = null!;
    private ArtCache _cache = null!;
    private string _key = "";
    private string _dir = "";

    [Params("burger-beefoct", "customer1", "kitchen_bg")]
    public string Sprite = "";

    private int _w, _h;

    [GlobalSetup]
    public void Setup()
    {
        _catalog = Catalog.Load();
        _svgs = new SvgLibrary(_catalog.ArtRoot);
        _rasterizer = new SpriteRasterizer(_svgs);
        var s = _catalog.Get(Sprite);
        // As big as the sprite shows in a 1280 x 720 window.
        _w = RasterSize.Ladder(s.Size.X * 72);
        _h = RasterSize.Ladder(s.Size.Y * 72);
        var layers = _catalog.LayersOf(Sprite);
        // The result is dropped: this pass gets first-use work done before timing starts.
        _rasterizer.Rasterize(layers, _w, _h);
        _dir = Directory.CreateTempSubdirectory("ld-bench-").FullName;
        _cache = new ArtCache(_dir);
        _key = ArtCache.KeyOf(_svgs, layers, _w, _h);
        // ReadFromCache asks with this same key, width and height. Without this write the new
        // folder would be empty and the benchmark would time a miss.
        _cache.Write(_key, _w, _h, _rasterizer.Rasterize(layers, _w, _h));
    }

    /// <summary>
    /// The layer lookup is part of the timed work here.
    /// </summary>
    [Benchmark(Baseline = true)]
    public byte[] Rasterise() => _rasterizer.Rasterize(_catalog.LayersOf(Sprite), _w, _h);

    [Benchmark]
    public bool ReadFromCache() => _cache.TryRead(_key, _w, _h, out _);

    [GlobalCleanup]
    public void Cleanup()
    {
        _svgs.Dispose();
        Directory.Delete(_dir, true);
    }
}
