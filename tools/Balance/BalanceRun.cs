/*
 * Plays one level without a window and reports how it ended. Play resets the game's static state,
 * loads the kitchen's scene in a HeadlessHost over a new temporary data folder, lets a
 * ScriptedPlayer play, and reads coins, goal and stars from the game's objects. Because that state
 * belongs to the process, calls to Play must follow one another, never overlap. LevelResult also
 * carries the outcome between processes, as a line of text that ToLine writes and FromLine reads.
 */
using System.Globalization;
using LittleDiner.Engine.Core;
using LittleDiner.Game;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Balance;

/// <summary>One level played to its result panel.</summary>
public sealed record LevelResult(string Kitchen, Pace Pace, string Style, int Level, int Seed, bool Complete, int Earned, int Goal, int Stars)
{
    /// <summary>
    /// Ten fields split by commas, with "R" first to mark a result. FromLine reads them by
    /// position, so a change of order or count must be made in both. No field may hold a comma.
    /// </summary>
    public string ToLine() => string.Join(',', "R", Kitchen, Pace, Style, Level.ToString(CultureInfo.InvariantCulture),
        Seed.ToString(CultureInfo.InvariantCulture), Complete ? "1" : "0", Earned.ToString(CultureInfo.InvariantCulture), Goal.ToString(CultureInfo.InvariantCulture),
        Stars.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Gives null for a line that is not a result, so a reader can pass over other output. Once the
    /// mark, count and pace fit, a malformed number throws.
    /// </summary>
    public static LevelResult? FromLine(string line)
    {
        var f = line.Split(',');
        if (f.Length != 10 || f[0] != "R" || !Enum.TryParse<Pace>(f[2], out var pace)) return null;
        int N(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        return new LevelResult(f[1], pace, f[3], N(f[4]), N(f[5]), f[6] == "1", N(f[7]), N(f[8]), N(f[9]));
    }
}

/// <summary>Plays one level of a kitchen headless, at a pace, in a player's style, with no upgrades bought.</summary>
public static class BalanceRun
{
    /// <summary>The kitchens the scripted player can play.</summary>
    public static readonly IReadOnlyList<Kitchen> Kitchens = new[] { Game.Core.Kitchens.Burger, Game.Core.Kitchens.Donut, Game.Core.Kitchens.Fish, Game.Core.Kitchens.Pizza };

    public static LevelResult Play(string assetsRoot, Kitchen kitchen, Pace pace, PlayerStyle style, int level, int seed, TextWriter? trace = null)
    {
        var scene = kitchen.Scene;
        // The new name keeps processes running at the same time out of each other's saved data.
        var dataDir = Path.Combine(Path.GetTempPath(), "littlediner-balance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The run-wide state a fresh start of the game has.
            LevelPace.ThisRun = pace;
            // The statics are set before the host exists and the scene loads, so nothing left by
            // the previous seed is there when the level starts.
            var play = GameManager3.Instance;
            play.name = level.ToString(CultureInfo.InvariantCulture);
            play.SceneName = scene;
            // Read back below as the coins earned, so a leftover amount would count towards this
            // try.
            play.TargetMoney = 0;
            GetName.ObjName = "";
            GetGameObject.ClickedGameObject = null;
            Helper.Instance = null;
            GameComponents.Register();
            // Disposed on leaving the try block, before the finally block deletes the folder it
            // uses.
            using var host = new HeadlessHost(dataDir, seed, assetsRoot, new Log { EchoToStdErr = false });
            if (!host.Load(scene)) throw new InvalidOperationException($"the scene {scene} did not load: {string.Join(" / ", host.Log.Lines.TakeLast(2))}");
            var player = new ScriptedPlayer(host, style, seed);
            if (trace != null)
            {
                player.Trace = trace.WriteLine;
                foreach (var (button, next) in player.ButtonNeighbours()) trace.WriteLine($"{button}: next to {string.Join(", ", next)}");
            }
            var complete = player.PlayLevel(3000);
            // The stars the game gave the try (a fresh data folder: its best is this one).
            var stars = LevelRecord.BestStars(host.Runtime.Store, kitchen, level);
            // The pizza kitchen's goal is customers served, 50 coins each.
            if (host.Runtime.FindObjectOfType<PizzaKitchenManager>() is { } pizza)
                return new LevelResult(scene, pace, style.Name, level, seed, complete,
                    pizza.heartcounter * PizzaCharacterManager.Payment, pizza.heart * PizzaCharacterManager.Payment, stars);
            // In the other kitchens the goal is a number of customers turned into coins, to
            // compare with the money earned.
            var counter = host.Runtime.FindObjectOfType<PlaceHolderManager>()!;
            return new LevelResult(scene, pace, style.Name, level, seed, complete, play.TargetMoney, counter.CustomerCounter * KitchenControls.CoinsPerCustomer, stars);
        }
        finally
        {
            // A folder that can't be deleted is left behind rather than losing the result or
            // hiding an earlier exception.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
