using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Flow;

/// <summary>
/// A mode that exists only in tests: a view with a counter that ticks every frame it runs. It is
/// started by the menu controller's generic play, and answers the contract as any mode does.
/// </summary>
internal sealed class DrillPlayfield : IPlayfield
{
    public required SceneObject view;
    public required DrillCounter counter;
    public required MenuController menu;

    public int pauses;
    public int resumes;
    public int leaves;

    public bool IsRunning => menu.PlayRunning && view.ActiveSelf;

    public static IPlayfield Build(SceneContext context)
    {
        var view = context.scene.CreateObject("DrillView");
        var counter = view.AddComponent(new DrillCounter());
        view.Hide();
        return new DrillPlayfield { view = view, counter = counter, menu = context.menuController };
    }

    /// <summary>What the drill's menu entry would do.</summary>
    public void Begin() => menu.StartPlay(view);

    public void Leave()
    {
        leaves++;
        menu.EndPlay();
    }

    public void Paused() => pauses++;

    public void Resumed() => resumes++;
}

internal sealed class DrillCounter : Component
{
    public int frames;

    protected override void Update() => frames++;
}
