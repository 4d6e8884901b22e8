using LittleDiner.Game.Core;
using LittleDiner.Engine.Scheduling;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Presentation;

namespace LittleDiner.Game.Pizza;

/// <summary>
/// The pizza level's clock: one tick a second. The goal reached stops the clock and shows
/// "LevelComplete"; the clock run out shows "LevelFailed". Either way the kitchen holds the game
/// 2 seconds later, until a result button leaves the scene. A level won in its last second is
/// won: once the goal is reached the clock never shows the failed panel.
/// </summary>
internal sealed class PizzaLevelClock(PizzaKitchenManager kitchen, PizzaScoreboard scoreboard)
{
    /// <summary>The level was won: the clock stopped and only "LevelComplete" shows.</summary>
    public bool Won { get; private set; }

    public IEnumerator<Wait> Ticks()
    {
        while (true)
        {
            if (kitchen.time <= 0)
            {
                LevelRecord.Finished(kitchen.Store, Kitchens.Pizza, LevelPace.LevelNow(), 0);
                End("LevelFailed");
                yield break;
            }
            yield return Wait.ForSeconds(1f);
            kitchen.time -= 1;
            scoreboard.ShowTime();
            if (kitchen.heartcounter >= kitchen.heart)
            {
                Won = true;
                // Opened as the goal is reached: the panel a second later may meet a tap meant for the kitchen.
                LevelUnlock.AfterWin(kitchen.Runtime);
                var stars = LevelRecord.StarsForTimeLeft(kitchen.time, kitchen.SecondsPerCustomerNow * kitchen.heart);
                LevelRecord.Finished(kitchen.Store, Kitchens.Pizza, LevelPace.LevelNow(), stars);
                End("LevelComplete");
                kitchen.Find("LevelComplete")?.GetComponent<ResultStars>()?.Fill(stars);
                yield break;
            }
        }
    }

    private void End(string panel)
    {
        scoreboard.HoldServed();
        Helper.In(kitchen.Runtime)?.SetScale(panel, 1.2f, 1.2f, 0f, 1f);
        kitchen.StartRoutine(kitchen.cc());
    }

    /// <summary>The pause at the end of a level: 2 seconds on, the kitchen holds the game.</summary>
    public IEnumerator<Wait> EndPause() => kitchen.Runtime.Scheduler.After(2f, static clock => clock.HoldTheGame(), this);

    private void HoldTheGame()
    {
        scoreboard.ShowServed();
        kitchen.Time.Hold(kitchen);
    }
}
