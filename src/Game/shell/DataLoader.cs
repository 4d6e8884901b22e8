using LittleDiner.Engine.Core;
using LittleDiner.Engine.Rendering;
using LittleDiner.Engine.UI;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Shell;

/// <summary>The cross-promotion panel: one of our other games, picked at random, shown in every picture of the panel.</summary>
public sealed class DataLoader : Component
{
    /// <summary>The web page of each promoted game, in the order of <see cref="icons"/>.</summary>
    public string[] GameLink = Array.Empty<string>();
    public UIImage[] cPImage = Array.Empty<UIImage>();
    public Sprite[] icons = Array.Empty<Sprite>();
    public int randomNumber;

    /// <summary>How many games are promoted.</summary>
    public const int PromotedGames = 3;

    protected override void Start()
    {
        randomNumber = Random.Range(0, PromotedGames);
        if (randomNumber >= icons.Length)
        {
            Runtime.Log.Write($"cross promotion: no icon for game {randomNumber} ({icons.Length} icons set)");
            return;
        }
        foreach (var image in cPImage) image.Sprite = icons[randomNumber];
    }

    /// <summary>The promoted game's page behind the gate; false when the gate is shut or the game has no page.</summary>
    public bool OpenGameLink()
    {
        if (randomNumber < GameLink.Length) return ParentalGate.OpenWebPage(Runtime, GameLink[randomNumber]);
        Runtime.Log.Write($"cross promotion: no web page for game {randomNumber} ({GameLink.Length} set)");
        return false;
    }
}
