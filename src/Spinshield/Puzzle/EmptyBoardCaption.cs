using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Puzzle;

/// <summary>
/// The caption over the board once no ball is left: it says so and that Escape leaves. It fades
/// and rises in over <see cref="fadeTime"/>, and goes again should a ball come back.
/// </summary>
public sealed class EmptyBoardCaption : Component
{
    public PuzzleGameInitializer gameController = null!;

    /// <summary>The caption (a panel with its two lines), hidden while balls are in play.</summary>
    public SceneObject caption = null!;

    public float fadeTime = 0.45f;

    /// <summary>How far below its place the caption starts its rise, in reference units.</summary>
    public float rise = 40f;

    private UIElement? element;
    private Vector2 place;
    private float shownAt;

    public bool Shown => caption.ActiveSelf;

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(gameController);
        need.Need(caption);
    }

    protected override void Start()
    {
        element = caption.GetComponent<UIElement>();
        place = element?.AnchoredPosition ?? Vector2.Zero;
        caption.Hide();
    }

    protected override void Update()
    {
        var empty = gameController.balls.Count == 0;
        if (empty != caption.ActiveSelf)
        {
            caption.SetActive(empty);
            shownAt = Time;
        }

        if (!empty || element == null)
        {
            return;
        }

        var t = fadeTime > 0f ? Math.Clamp((Time - shownAt) / fadeTime, 0f, 1f) : 1f;
        var eased = Presentation.Shading.EaseOut(t);
        element.Alpha = eased;
        element.AnchoredPosition = place + new Vector2(0f, -rise * (1f - eased));
    }
}
