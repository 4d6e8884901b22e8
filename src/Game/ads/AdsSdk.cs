using LittleDiner.Engine.Core;

namespace LittleDiner.Game.Ads;

/// <summary>Which advertising SDK the facade talks to.</summary>
public static class AdsSdk
{
    /// <summary>Makes the SDK for a newly started facade; the desktop stand-in unless replaced (tests put a recorder here).</summary>
    public static Func<Runtime, IAdsSdk> Factory { get; set; } = runtime => new DesktopAdsSdk(runtime);

    /// <summary>The SDK of the live facade, or null when there is none.</summary>
    public static IAdsSdk? Current => Mediation.Instance?.Sdk;
}
