using LittleDiner.Engine.Core;
using LittleDiner.Engine.Particles;

namespace LittleDiner.Engine.Tests;

public sealed class ParticleEmitterTests
{
    public static TheoryData<string, int> Asks() => new()
    {
        // the emitter's fields in the scene file, particles alive after a few frames
        { "\"Rate\": 24, \"Burst\": 0, \"Lifetime\": 10", 2 },
        { "\"Burst\": 14, \"MaxParticles\": 10, \"Lifetime\": 10", 10 },
        // A rate so high that a float no longer changes by one: it spun for ever.
        { "\"Rate\": 1e10, \"Lifetime\": 10", 64 },
        // A burst of two billion went particle by particle; room for two billion ran out of memory.
        { "\"Burst\": 2000000000, \"MaxParticles\": 2000000000, \"Lifetime\": 10", ParticleEmitter.MostParticles },
        { "\"Rate\": 1e30, \"MaxParticles\": 2000000000, \"Lifetime\": 10", ParticleEmitter.MostParticles },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public async Task AnEmitterHoldsWhatItMayWhateverTheSceneAsks(string fields, int alive)
    {
        using var rt = TestWorld.NewRuntime();
        var scene = $$"""{ "objects": [ { "name": "Sparks", "components": [ { "type": "ParticleEmitter", "PlayOnAwake": true, "Loop": true, {{fields}} } ] } ] }""";
        // Played on a thread of its own so that an emitter that never ends its frame fails the test, not the run.
        var playing = Task.Run(() =>
        {
            TestWorld.Load(rt, scene);
            rt.Steps(6);
            return rt.FindObjectOfType<ParticleEmitter>()!.AliveCount;
        });
        Assert.Equal(alive, await playing.WaitAsync(TimeSpan.FromMinutes(1)));
    }
}
