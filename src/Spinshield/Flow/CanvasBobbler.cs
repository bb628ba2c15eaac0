using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>
/// A slow, wandering drift of an on-screen element about its anchor. The drift draws from a
/// generator of its own: a label drifting over a screen that slides away while a match begins must
/// not take draws from the game's generator, or the match would depend on what the menu showed.
/// </summary>
public sealed class CanvasBobbler : Component
{
    /// <summary>Speed factor in layout units per second.</summary>
    public float bobbleSpeed;

    /// <summary>Radius about the anchor beyond which the drift turns back.</summary>
    public float bobbleMaxDistance;

    private Vector2 bobbleDirection;
    private Vector2 targetPosition;
    private UIElement? rectTransform;
    private SeededRandom drift = new(0);

    public Vector2 BobbleDirection => bobbleDirection;

    protected override void Start()
    {
        drift = new SeededRandom(NameSeed(SceneObject.Name));
        bobbleDirection = drift.InsideUnitCircle();
        rectTransform = SceneObject.GetComponent<UIElement>();
    }

    protected override void Update()
    {
        if (rectTransform == null)
        {
            return;
        }

        targetPosition = rectTransform.AnchoredPosition + (bobbleDirection * DeltaTime * bobbleSpeed);
        var c = ClampLength(targetPosition, bobbleMaxDistance);
        if (Vector2.Distance(targetPosition, c) > float.Epsilon)
        {
            bobbleDirection = -bobbleDirection;
        }
        else
        {
            bobbleDirection = ClampLength(bobbleDirection + (drift.InsideUnitCircle() * 0.1f), 0.8f);
        }

        rectTransform.AnchoredPosition = targetPosition;
    }

    /// <summary>A seed from the element's name (FNV-1a), the same in every run.</summary>
    private static int NameSeed(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h = (h ^ ch) * 16777619u;
        }

        return (int)h;
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}
