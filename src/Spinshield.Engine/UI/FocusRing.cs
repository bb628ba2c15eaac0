using System.Numerics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Engine.UI;

/// <summary>
/// Draws the keyboard focus: a frame of four bars round the focused button while the focus is
/// visible. Put it on a root object after every screen so it is drawn over them; it keeps working
/// while the scene is paused.
/// </summary>
public sealed class FocusRing : Component
{
    private readonly SceneObject?[] bars = new SceneObject?[4];

    public Color Color { get; set; } = Color.White;

    /// <summary>Bar thickness in reference units.</summary>
    public float Thickness { get; set; } = 8f;

    /// <summary>Gap between the button's edge and the frame, in reference units.</summary>
    public float Margin { get; set; } = 10f;

    /// <summary>True while the frame is drawn.</summary>
    public bool Showing { get; private set; }

    public override bool RunsWhilePaused => true;

    protected override void Start()
    {
        var own = SceneObject.GetComponent<UIElement>() ?? SceneObject.AddComponent<UIElement>();
        own.Stretch();
        for (var i = 0; i < bars.Length; i++)
        {
            var bar = Scene.CreateObject("FocusBar", SceneObject);
            var element = bar.AddComponent<UIElement>();
            element.Anchor = Vector2.Zero;
            element.Pivot = Vector2.Zero;
            bar.AddComponent(new Image { Color = Color, RaycastTarget = false, CornerRadius = Thickness / 2f });
            bar.Hide();
            bars[i] = bar;
        }
    }

    protected override void Update()
    {
        var canvas = Scene.Canvas;
        var button = canvas.FocusedButton;
        var show = canvas.FocusVisible && button != null && canvas.IsReachable(button);
        if (show)
        {
            var r = canvas.GetCanvasRect(button!.SceneObject);
            var x0 = r.Left - Margin - Thickness;
            var y0 = r.Bottom - Margin - Thickness;
            var w = r.Width + (2f * (Margin + Thickness));
            var h = r.Height + (2f * (Margin + Thickness));
            Place(0, x0, y0, w, Thickness);
            Place(1, x0, y0 + h - Thickness, w, Thickness);
            Place(2, x0, y0, Thickness, h);
            Place(3, x0 + w - Thickness, y0, Thickness, h);
        }

        if (show != Showing)
        {
            Showing = show;
            for (var i = 0; i < bars.Length; i++)
            {
                bars[i]?.SetActive(show);
            }
        }
    }

    private void Place(int index, float x, float y, float width, float height)
    {
        var element = bars[index]!.GetComponent<UIElement>()!;
        element.AnchoredPosition = new Vector2(x, y);
        element.Size = new Vector2(width, height);
    }
}
