using LittleDiner.Engine.Core;
using LittleDiner.Engine.Input;
using LittleDiner.Engine.Particles;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// What the pizza kitchen's scene objects say by their shape: a place (oven pizza, plate pizza,
/// fries portion) is empty while its x scale is below 0.1, and a topping layer is on a pizza while
/// its x scale is above 0. Also the touch areas and the effects of the kitchen, found by name.
/// </summary>
public static class PizzaPlaces
{
    private const float EmptyBelow = 0.1f;

    public static bool IsEmpty(GameObject place) => place.LocalScale.X < EmptyBelow;

    public static bool HasLayer(GameObject pizza, int k) => k < pizza.ChildCount && pizza.GetChild(k).LocalScale.X > 0;

    public static void SetTouch(GameObject o, bool on)
    {
        if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    /// <summary>Starts the particle effect of that name; a missing one is logged.</summary>
    public static void PlayEffect(Runtime runtime, string effect)
    {
        if (runtime.Find(effect)?.GetComponent<ParticleEmitter>() is { } e) e.Play();
        else runtime.Log.Write($"no particle effect \"{effect}\" to play");
    }

    /// <summary>Stops the particle effect or the sound of that name; a missing one is logged.</summary>
    public static void Stop(Runtime runtime, string name)
    {
        var o = runtime.Find(name);
        if (o?.GetComponent<ParticleEmitter>() is { } e) e.Stop();
        else if (o?.GetComponent<Engine.Audio.AudioSource>() is { } s) s.Stop();
        else runtime.Log.Write($"no sound or effect \"{name}\" to stop");
    }
}
