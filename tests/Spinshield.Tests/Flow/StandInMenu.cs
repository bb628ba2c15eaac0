using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.Shop;
using Spinshield.State;
using Spinshield.Story;

using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Flow;

/// <summary>
/// A menu controller wired as the scene wires it, every reference set, for tests of one part of the
/// menu on its own: what the test builds for real is passed in, the rest are stand-ins, hidden
/// objects carrying the components the controller calls on them.
/// </summary>
internal static class StandInMenu
{
    /// <summary>
    /// A screen passed in is used as it is, with nothing added to it, so it must already carry the
    /// component the menu needs. For example, a shopUI without a ShopUI component makes the wiring
    /// throw InvalidOperationException.
    /// </summary>
    public static MenuController Wire(
        Engine.Scene scene,
        GameState gameState,
        PlayServicesManager? playServicesManager = null,
        Label? coinText = null,
        SceneObject? loadingUI = null,
        SceneObject? menuUI = null,
        SceneObject? shopUI = null,
        SceneObject? storySelectLevelUI = null,
        SoundUI? soundUI = null)
    {
        SceneObject Bare(string name)
        {
            var o = scene.CreateObject(name);
            o.Hide();
            return o;
        }

        // The object is already hidden when its components are attached, in the order given.
        SceneObject Carrying(string name, params Component[] components)
        {
            var o = Bare(name);
            foreach (var c in components)
            {
                o.AddComponent(c);
            }

            return o;
        }

        // Held in a local because the menu and its save notice must share one instance; two
        // separate ones would let them disagree about the services.
        var bridge = playServicesManager ?? new PlayServicesManager();
        var menu = new MenuController();
        // Also shared by the menu and the save notice. Nothing is registered in it here, so the
        // menu starts with no modes of play.
        var playfields = new PlayfieldSet();
        menu.Wire(new MenuReferences
        {
            coinText = coinText ?? new Label(),
            gameState = gameState,
            menuView = Bare("MenuView"),
            menuUI = menuUI ?? Bare("MenuUI"),
            storyGameView = Bare("StoryGameView"),
            storySelectLevelUI = storySelectLevelUI ?? Carrying("StorySelectLevelUI", new StorySelectLevelUI()),
            classicGameSelectTypeUI = Carrying("ClassicGameSelectTypeUI", new ClassicTypeSelectUI(), new MenuSlideInfo()),
            classicGameUI = Bare("ClassicGameUI"),
            classicScoreUI = Carrying("ClassicScoreUI", new ClassicScoreUI(), new ClassicScoreScreen(), new MenuSlideInfo()),
            classicGameView = Bare("ClassicGameView"),
            puzzleGameView = Bare("PuzzleGameView"),
            loadingUI = loadingUI ?? Carrying("LoadingUI", new LoadingScreen()),
            shopUI = shopUI ?? Carrying("ShopUI", new ShopUI()),
            classicGameController = Carrying("ClassicGameController", new ClassicGameInitializer()),
            puzzleGameController = Bare("PuzzleGameController"),
            playServicesManager = bridge,
            adsManager = new AdsManager("stand-in"),
            storyLevelManager = gameState.storyLevelManager ?? new StoryLevelManager(),
            storyGameController = new StoryGameController(),
            tutorial = new Tutorial(),
            storyLocked = Bare("StoryLocked"),
            soundUI = soundUI ?? new SoundUI(),
            saveNotice = new SaveNotice
            {
                playServicesManager = bridge,
                playfields = playfields,
                texts = TestContent.Shipped.SaveNotice,
                banner = Bare("SaveNotice"),
                bannerReason = new Label(),
                quitDialog = Bare("QuitQuestion"),
                quitReason = new Label(),
            },
            playfields = playfields,
        });
        // The controller is returned wired but not attached to a scene object here.
        return menu;
    }
}
