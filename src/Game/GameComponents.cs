using LittleDiner.Engine.Scenes;
using LittleDiner.Game.Ads;
using LittleDiner.Game.Core;
using LittleDiner.Game.Counter;
using LittleDiner.Game.Pizza;
using LittleDiner.Game.Presentation;
using LittleDiner.Game.Shell;
using LittleDiner.Game.Stations;
using LittleDiner.Game.Guide;

namespace LittleDiner.Game;

/// <summary>
/// Every component of the game that a scene file may name. A new component class is added here,
/// one line, or scenes naming it fail to load with "unknown component" (a test checks that every
/// component class of the game is listed). Registering each type by name keeps its fields and
/// operations in a trimmed, ahead-of-time build.
/// </summary>
public static class GameComponents
{
    private static bool _registered;

    /// <summary>
    /// Registers the game's components with the scene loader, and the game's answer to a screen
    /// button whose operation could do nothing (once; later calls do nothing).
    /// </summary>
    public static void Register()
    {
        if (_registered) return;
        _registered = true;
        TapRefusal.AnswerRefusedScreenButtons();
        // core/
        ComponentTypes.Register<GetGameObject>();
        ComponentTypes.Register<GetName>();
        // shell/
        ComponentTypes.Register<BgSoundScript>();
        ComponentTypes.Register<ChildPicker>();
        ComponentTypes.Register<CPShow>();
        ComponentTypes.Register<DataLoader>();
        ComponentTypes.Register<FirstVisitHint>();
        ComponentTypes.Register<GrownUpsCorner>();
        ComponentTypes.Register<HiddenWhileShown>();
        ComponentTypes.Register<KitchenLockLook>();
        ComponentTypes.Register<LevelButtonLook>();
        ComponentTypes.Register<LoadingScreen>();
        ComponentTypes.Register<MainMenu>();
        ComponentTypes.Register<ManageKitchen>();
        ComponentTypes.Register<OfferWall>();
        ComponentTypes.Register<ResultStars>();
        ComponentTypes.Register<PlayTime>();
        ComponentTypes.Register<RestPicture>();
        ComponentTypes.Register<SelectionBurger>();
        ComponentTypes.Register<SelectionManager>();
        ComponentTypes.Register<Splash>();
        ComponentTypes.Register<TroubleCard>();
        // counter/
        ComponentTypes.Register<BurgerLockManager>();
        ComponentTypes.Register<CharacterManager>();
        ComponentTypes.Register<CoinManager>();
        ComponentTypes.Register<DrinkManager>();
        ComponentTypes.Register<KitchenControls>();
        ComponentTypes.Register<PlaceHolderManager>();
        // guide/
        ComponentTypes.Register<GuideHand>();
        // stations/
        ComponentTypes.Register<FastFoodManager>();
        ComponentTypes.Register<DonutManager>();
        ComponentTypes.Register<FishManager>();
        ComponentTypes.Register<HotdogManager>();
        ComponentTypes.Register<PizzaManager>();
        // pizza/
        ComponentTypes.Register<PizzaCharacterManager>();
        ComponentTypes.Register<PizzaKitchenManager>();
        // presentation/
        ComponentTypes.Register<BlinkAnimation>();
        ComponentTypes.Register<BowlMixingAnimation>();
        ComponentTypes.Register<ButtonEffect>();
        ComponentTypes.Register<DownArrowEffect>();
        ComponentTypes.Register<DownArrowEffect1>();
        ComponentTypes.Register<Drag9>();
        ComponentTypes.Register<DragSelection>();
        ComponentTypes.Register<Helper>();
        ComponentTypes.Register<ParentalGate>();
        ComponentTypes.Register<LeftArrowEffect>();
        ComponentTypes.Register<RightArrow>();
        ComponentTypes.Register<Rotation>();
        ComponentTypes.Register<Rotstion>();
        ComponentTypes.Register<ScaleBtnEffect>();
        ComponentTypes.Register<SpriteButton>();
        ComponentTypes.Register<TapGuard>();
        ComponentTypes.Register<WebPageCard>();
        // ads/
        ComponentTypes.Register<DemoAds>();
        ComponentTypes.Register<DesktopAdsOverlay>();
        ComponentTypes.Register<GotoSampleScene>();
        ComponentTypes.Register<Mediation>();
    }
}
