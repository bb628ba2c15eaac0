using System.Globalization;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Presentation;

/// <summary>
/// The corner readout of the last second's frames: how many, their mean and their worst length in
/// milliseconds, while "show frame time" is on. The text is rebuilt at most four times a second, and
/// only when a shown number changed, so the readout itself costs the frame nothing.
/// </summary>
public sealed class FrameTimeReadout : Component
{
    public Label? text;

    /// <summary>The readout's own panel, shown only while the setting is on.</summary>
    public SceneObject? panel;

    public SettingsController? settings;

    private int shownFps = -1;
    private int shownMean = -1;
    private int shownWorst = -1;
    private float shownAt = float.NegativeInfinity;

    /// <summary>Seconds between two refreshes of the text.</summary>
    public float refreshInterval = 0.25f;

    public override bool RunsWhilePaused => true;

    protected override void Update()
    {
        var on = settings != null && settings.current.ShowFrameTime;
        if (panel != null && panel.ActiveSelf != on)
        {
            panel.SetActive(on);
        }

        var now = Scene.Clock.UnscaledTime;
        if (!on || text == null || now - shownAt < refreshInterval)
        {
            return;
        }

        var stats = Scene.FrameStats;
        var fps = stats.FramesPerSecond;

        // Tenths of a millisecond: finer than the eye needs, coarse enough not to churn every frame.
        var mean = (int)MathF.Round(stats.MeanMilliseconds * 10f);
        var worst = (int)MathF.Round(stats.WorstMilliseconds * 10f);
        if (fps == shownFps && mean == shownMean && worst == shownWorst)
        {
            return;
        }

        shownAt = now;
        shownFps = fps;
        shownMean = mean;
        shownWorst = worst;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{fps} fps   mean {mean / 10f:0.0} ms   worst {worst / 10f:0.0} ms");
    }
}
