using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.SceneSetup;
using Spinshield.Services;
using Spinshield.Shape;
using Spinshield.State;
using Spinshield.Story;

namespace Spinshield.Flow;

/// <summary>
/// Every reference of the <see cref="MenuController"/>, given to <see cref="MenuController.Wire"/> in
/// one piece: each member is required, so a reference the scene does not provide fails to compile.
/// </summary>
public sealed class MenuReferences
{
    public required Label coinText;
    public required GameState gameState;
    public required SceneObject menuView;
    public required SceneObject menuUI;
    public required SceneObject storyGameView;
    public required SceneObject storySelectLevelUI;
    public required SceneObject classicGameSelectTypeUI;
    public required SceneObject classicGameUI;
    public required SceneObject classicScoreUI;
    public required SceneObject classicGameView;
    public required SceneObject puzzleGameView;
    public required SceneObject loadingUI;
    public required SceneObject shopUI;
    public required SceneObject classicGameController;
    public required SceneObject puzzleGameController;
    public required PlayServicesManager playServicesManager;
    public required AdsManager adsManager;
    public required StoryLevelManager storyLevelManager;
    public required StoryGameController storyGameController;
    public required Tutorial tutorial;
    public required SceneObject storyLocked;
    public required SoundUI soundUI;

    /// <summary>The notice of a failed save: it asks before a quit would lose progress.</summary>
    public required SaveNotice saveNotice;

    /// <summary>The modes' playfields: the back key leaves the running one.</summary>
    public required PlayfieldSet playfields;
}
