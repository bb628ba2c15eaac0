/*
 * Moves its object's UIElement a small step each frame along a direction that wanders at random
 * and reverses when a step ends beyond the allowed radius. Start must find the element first;
 * without one, Update does nothing.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>A slow, wandering drift of an on-screen element about its anchor.</summary>
public sealed class CanvasBobbler : Component
{
    /// <summary>Speed factor in layout units per second.</summary>
    public float bobbleSpeed;

    /// <summary>Radius about the anchor beyond which the drift turns back.</summary>
    public float bobbleMaxDistance;

    private Vector2 bobbleDirection;
    private Vector2 targetPosition;
    private UIElement? rectTransform;

    public Vector2 BobbleDirection => bobbleDirection;

    protected override void Start()
    {
        bobbleDirection = Random.InsideUnitCircle();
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
        // The clamped point serves only as a test: it differs from the target just when the target
        // lies outside the radius. The unclamped target is still applied below.
        if (Vector2.Distance(targetPosition, c) > float.Epsilon)
        {
            bobbleDirection = -bobbleDirection;
        }
        else
        {
            bobbleDirection = ClampLength(bobbleDirection + (Random.InsideUnitCircle() * 0.1f), 0.8f);
        }

        rectTransform.AnchoredPosition = targetPosition;
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        // With a maximum of 10, (30, 40) has length 50 and becomes (6, 8).
        var length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}
