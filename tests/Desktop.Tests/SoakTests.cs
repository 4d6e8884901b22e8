using LittleDiner.App;
using LittleDiner.Engine.Core;
using LittleDiner.Engine.Scenes;

namespace LittleDiner.Desktop.Tests;

/// <summary>Throws when tapped: a fault for the soak to find.</summary>
public sealed class Grenade : Component
{
    protected override void OnPointerDown() => throw new InvalidOperationException("the grenade went off");
}

/// <summary>Holds on to more memory every frame: a leak for the soak to find.</summary>
public sealed class Hoarder : Component
{
    public static readonly List<byte[]> Hoard = new();

    protected override void Update() => Hoard.Add(new byte[16 * 1024]);
}

public sealed class SoakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ld-soak-").FullName;

    static SoakTests() => ComponentTypes.Register(typeof(SoakTests).Assembly);

    public void Dispose()
    {
        Hoarder.Hoard.Clear();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>An assets folder with one scene of the given objects.</summary>
    private string Assets(string objects, string scene = "Kitchen")
    {
        var scenes = Directory.CreateDirectory(Path.Combine(_dir, "assets", "scenes")).FullName;
        File.WriteAllText(Path.Combine(scenes, scene + ".json"), $$"""{ "objects": [ {{objects}} ] }""");
        return Path.GetDirectoryName(scenes)!;
    }

    private string? Soak(string assets, float seconds, int seed = 1)
    {
        using var host = new HeadlessHost(Path.Combine(_dir, "data"), seed, assets);
        var soak = new MonkeySoak(host, seed);
        return soak.Play(seconds) is { } failure ? $"{soak.Where}: {failure}" : null;
    }

    [Trait("Category", "Slow")] // the whole game played over and over
    [Fact]
    public void TheGameSoaksCleanlyOverEverySceneAndTheSeedReplaysIt()
    {
        // One slice of game time in each scene, and a little more.
        var scenes = new SceneLoader(Path.Combine(Paths.Assets, "scenes")).SceneNames.ToList();
        var seconds = (scenes.Count * MonkeySoak.SliceSeconds + 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var first = new StringWriter();
        var code = Launcher.Run(new[] { "--soak", seconds, "--seed", "11" }, first, first);
        Assert.True(code == Launcher.Ok, first.ToString());
        var summary = first.ToString();
        foreach (var scene in scenes) Assert.Contains(scene, summary);
        Assert.Contains("--seed 11", summary);

        // Everything but the real time it took is the same on a replay.
        var again = new StringWriter();
        Assert.Equal(Launcher.Ok, Launcher.Run(new[] { "--soak", seconds, "--seed", "11" }, again, again));
        static string Played(string s) => s[s.IndexOf("scenes played", StringComparison.Ordinal)..s.IndexOf("heap", StringComparison.Ordinal)];
        Assert.Equal(Played(summary), Played(again.ToString()));
    }

    /// <summary>
    /// Seeds that once stuck, played to a little past the moment they stuck: the monkey left a paused
    /// kitchen for the loading screen or the test build's first scene, whose waits never ended.
    /// (The other seeds of the soak in docs/reliability.md stuck the same way later on; these three are the quick ones.)
    /// </summary>
    [Trait("Category", "Slow")] // the whole game played for up to 47 minutes of game time
    [Theory]
    [InlineData(102, 345)] // stuck in "BurgerLoading" at 332.5 s
    [InlineData(101, 1705)] // stuck in "BurgerLoading" at 1693.6 s
    [InlineData(105, 2795)] // stuck in "AdsBoot" at 2782.6 s
    public void SeedsThatStuckAfterAPausedKitchenPlayOn(int seed, int seconds)
    {
        var output = new StringWriter();
        var code = Launcher.Run(new[] { "--soak", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) }, output, output);
        Assert.True(code == Launcher.Ok, output.ToString());
    }

    [Fact]
    public void AScreenWhereNothingTappableChangesIsStuck()
    {
        var failure = Soak(Assets("""{ "name": "Lid", "box": [2, 2, 0.2] }"""), 600);
        Assert.NotNull(failure);
        Assert.Contains("stuck", failure);
        Assert.Contains("Lid", failure);
        Assert.Contains("scene \"Kitchen\"", failure);
    }

    [Fact]
    public void AnExceptionEndsTheSoakAndSaysWhere()
    {
        var failure = Soak(Assets("""{ "name": "Lid", "box": [4, 4, 0.2], "components": [ { "type": "Grenade" } ] }, { "name": "Mover", "box": [1, 1, 0.2] }"""), 600);
        Assert.NotNull(failure);
        Assert.Contains("the grenade went off", failure);
        Assert.Contains("game time", failure);
    }

    [Fact]
    public void MemoryThatKeepsGrowingFailsTheSoak()
    {
        // A showcase scene, which is held to no stuck rule, so that only the memory can fail it.
        var failure = Soak(Assets("""{ "name": "Shelf", "components": [ { "type": "Hoarder" } ] }""", "ShelfDemo"), 1200);
        Assert.NotNull(failure);
        Assert.Contains("memory keeps growing", failure);
    }
}
