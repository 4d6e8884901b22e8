#:project ../tools/Balance/Balance.csproj
// Takes docs/burger_complete.png, docs/burger_failed.png and the burger kitchen in play
// (docs/burger_level.png, docs/kitchen_controls.png): a burger level played headless by the balance
// proof's scripted player until its result panel shows (or, in play, until a third of its coins
// are banked and two customers wait), then that very state drawn in the real window and saved by the game's own screenshot.
//   tools/xvfb.sh dotnet run docs/shoot_result_panels.cs -- complete docs/burger_complete.png
//   tools/xvfb.sh dotnet run docs/shoot_result_panels.cs -- failed docs/burger_failed.png
//   tools/xvfb.sh dotnet run docs/shoot_result_panels.cs -- playing docs/burger_level.png [seed]
using LittleDiner.Balance;
using LittleDiner.Desktop.Art;
using LittleDiner.Desktop.Window;
using LittleDiner.Engine.Core;
using LittleDiner.Game;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;

var wanted = args.Length >= 2 && args[0] is "complete" or "failed" or "playing" ? args[0] : throw new ArgumentException("usage: complete|failed|playing FILE.png [first seed]");
var shot = Path.GetFullPath(args[1]);
var assets = Path.GetFullPath("assets");
var data = Directory.CreateTempSubdirectory("ld-result-shot-").FullName;
GameComponents.Register();
// The expert completes level 2 on the Classic pace; the child, tapping astray now and then, plays it
// slower (customers wait side by side) and may fall a little short of its goal.
var (style, level) = wanted == "complete" ? (PlayerStyle.Expert, "2") : (PlayerStyle.Child, "2");
for (var seed = args.Length > 2 ? int.Parse(args[2]) : 1; seed < 50; seed++)
{
    using var host = new HeadlessHost(Path.Combine(data, seed.ToString()), seed, assets);
    LevelPace.ThisRun = Pace.Classic;
    GameManager3.Instance.name = level;
    GameManager3.Instance.SceneName = "Burger";
    host.Load("Burger");
    var player = new ScriptedPlayer(host, style, seed);
    var counter = host.Runtime.FindObjectOfType<PlaceHolderManager>()!;
    if (wanted == "playing")
    {
        // Some coins banked, and two customers at the counter with their orders up.
        var customers = host.Runtime.FindObjectOfType<CharacterManager>()!.Customer;
        if (!player.PlayUntil(() => GameManager3.Instance.TargetMoney >= counter.CoinGoal / 3
            && customers.Count(c => c.Position.X > -10 && c.GetChild(1).LocalScale.X >= 0.59f) >= 2, 300)) continue;
        host.Run(0.3f);
    }
    else
    {
        var complete = player.PlayLevel();
        // A failed level worth showing came close: most of its goal banked.
        if (complete != (wanted == "complete") || (!complete && GameManager3.Instance.TargetMoney < counter.CoinGoal * 3 / 4)) continue;
        host.Run(1.5f); // the panel settles, the sparkles blink
    }
    Console.WriteLine($"seed {seed}: {GameManager3.Instance.TargetMoney} of {counter.CoinGoal} coins, {host.Runtime.FindObjectOfType<CharacterManager>()!.TargetHeart} hearts");
    using var svgs = new SvgLibrary(Path.Combine(assets, "art"));
    var settings = new WindowSettings { Mute = true, Seconds = 0.5f, Screenshot = shot, FontPath = Path.Combine(assets, "fonts", "Fredoka-SemiBold.ttf") };
    var code = new GameWindow(host.Runtime, host.Runtime.Sprites, svgs, new ArtCache(Path.Combine(data, "cache")), settings, host.Log).Run();
    Directory.Delete(data, recursive: true);
    return code;
}
Console.Error.WriteLine("no seed gave that result");
return 1;
