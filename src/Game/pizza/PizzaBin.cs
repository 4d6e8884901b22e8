using System.Numerics;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// Bin mode: while it is on, no pizza goes into an oven, and a tapped baked pizza (on a plate or in
/// its oven) or fries portion is thrown away. Its indicator ("Bin"), the open bin over the button,
/// pulses meanwhile. On the Relaxed pace the bin takes one thing and closes; Classic keeps it on
/// until the bin button is tapped again.
/// </summary>
internal sealed class PizzaBin(PizzaKitchenManager kitchen)
{
    private static readonly Vector3 Shown = new(1.5f, 1.5f, 0f);

    public bool On => kitchen.bincounter != 0;

    public void Toggle() => Set(!On);

    /// <summary>Something went into the bin.</summary>
    public void TookOne()
    {
        if (LevelPace.Current(kitchen.Store) == Pace.Relaxed) Set(false);
    }

    private void Set(bool on)
    {
        kitchen.bincounter = on ? 1 : 0;
        if (kitchen.Find("Bin") is not { } indicator) return;
        if (on) BinLook.Pulse(indicator, Shown);
        else BinLook.Still(indicator, Vector3.Zero);
    }
}
