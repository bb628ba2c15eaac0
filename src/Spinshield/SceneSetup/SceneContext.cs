using Spinshield.Data;
using Spinshield.Flow;

namespace Spinshield.SceneSetup;

/// <summary>
/// What every builder of the scene is given: the scene, the content, the widget kit (and with it the
/// palette), the options, the menu controller (made first, so screens bind their controls to its
/// operations; its references are set last, in one place) and the core every mode shares.
/// </summary>
public sealed class SceneContext
{
    public required Engine.Scene scene;
    public required GameContent content;
    public required UiKit ui;
    public required GameOptions options;
    public required MenuController menuController;
    public required CoreParts core;

    /// <summary>The modes' playfields, filled as their builders return; the screens that ask which one runs hold it from the start.</summary>
    public required PlayfieldSet playfields;

    public Palette palette => ui.Palette;
}
