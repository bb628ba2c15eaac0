using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

/// <summary>A scene at a chosen screen size with helpers to place elements and drive the pointer in reference units.</summary>
internal sealed class UIRig
{
    public UIRig(int width = 1080, int height = 1920)
    {
        Scene = new Scene(1);
        Scene.Input.ScreenWidth = width;
        Scene.Input.ScreenHeight = height;
    }

    public Scene Scene { get; }

    public Canvas Canvas => Scene.Canvas;

    public UIElement Element(string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = Scene.CreateObject(name, parent);
        return o.AddComponent(new UIElement { Anchor = anchor, AnchoredPosition = position, Size = size, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
    }

    /// <summary>A 400 × 200 button centred at a reference point, with an image and a label child; counts its clicks.</summary>
    public (Button Button, Func<int> Clicks) Button(string text, Vector2 centre, SceneObject? parent = null)
    {
        var e = Element(text, parent, Vector2.Zero, centre, new Vector2(400f, 200f));
        e.SceneObject.AddComponent(new Image { CornerRadius = 40f });
        var clicks = 0;
        var b = e.SceneObject.AddComponent(new Button { OnClick = () => clicks++ });
        var label = Element("Label", e.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        label.Stretch();
        label.SceneObject.AddComponent(new Label { Text = text });
        return (b, () => clicks);
    }

    public void Down(Vector2 reference) => Queue(InputEventKind.PointerDown, reference);

    public void Move(Vector2 reference) => Queue(InputEventKind.PointerMove, reference);

    public void Up() => Scene.Input.Queue(InputEventKind.PointerUp);

    public void Step() => Scene.Step(1f / 60f);

    /// <summary>Press at a point in one frame, release at another in a later frame (moving there first).</summary>
    public void Tap(Vector2 at, Vector2? releaseAt = null)
    {
        Down(at);
        Step();
        if (releaseAt is { } r)
        {
            Move(r);
        }

        Up();
        Step();
    }

    private void Queue(InputEventKind kind, Vector2 reference)
    {
        var s = Canvas.ReferenceToScreen(reference);
        Scene.Input.Queue(kind, s.X, s.Y);
    }
}
