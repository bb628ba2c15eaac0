using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Flow;

/// <summary>
/// The timed transition of one screen: its buttons slide off to the left and right while its
/// backdrop fades out, and then the screen hides itself; or its backdrop darkens in.
/// </summary>
public sealed class MenuSlideInfo : Component
{
    public const int SlideOutType = 1;
    public const int DarkenInType = 2;

    /// <summary>Length of a transition in seconds.</summary>
    public float slideDuration;

    /// <summary>How far the buttons travel when sliding out, in layout units.</summary>
    public float buttonWidth;

    public UIElement[] slideLeftObjs = Array.Empty<UIElement>();

    public UIElement[] slideRightObjs = Array.Empty<UIElement>();

    /// <summary>The screen's backdrop, whose opacity is animated.</summary>
    public Image? slideBackgroundImage;

    /// <summary>The backdrop's full opacity on a 0 … 255 scale.</summary>
    public float slideStartAlpha;

    private int slideState;
    private int slideType;
    private float slideStartTime;

    /// <summary>1 while a transition runs.</summary>
    public int SlideState => slideState;

    public int SlideType => slideType;

    public float SlideStartTime => slideStartTime;

    public void SlideOut()
    {
        slideState = 1;
        slideType = SlideOutType;
        slideStartTime = Time;
        SetInteractable(slideLeftObjs, false);
        SetInteractable(slideRightObjs, false);
    }

    public void DarkenIn() => Begin(DarkenInType, Time);

    /// <summary>Starts a transition of the given type at the given game-clock time, without touching the buttons.</summary>
    public void Begin(int type, float startTime)
    {
        slideState = 1;
        slideType = type;
        slideStartTime = startTime;

        // The backdrop may still hold the full opacity of the last darken-in; start it where this
        // one is now, so the screen never shows one dark frame before fading in.
        if (type == DarkenInType)
        {
            var t = slideDuration > 0f ? Math.Clamp((Time - startTime) / slideDuration, 0f, 1f) : 1f;
            SetBackdropAlpha(t * slideStartAlpha / 255f);
        }
    }

    protected override void Update()
    {
        if (slideState != 1)
        {
            return;
        }

        var t = (Time - slideStartTime) / slideDuration;
        switch (slideType)
        {
            case DarkenInType:
                if (t < 1f)
                {
                    SetBackdropAlpha(t * slideStartAlpha / 255f);
                }
                else
                {
                    slideState = 0;
                    SetBackdropAlpha(slideStartAlpha / 255f);
                }

                break;
            case SlideOutType:
                if (t < 1f)
                {
                    Offset(slideLeftObjs, Lerp(0f, -buttonWidth, t));
                    Offset(slideRightObjs, Lerp(0f, buttonWidth, t));
                    SetBackdropAlpha((1f - t) * slideStartAlpha / 255f);
                }
                else
                {
                    slideState = 0;
                    Offset(slideLeftObjs, 0f);
                    SetInteractable(slideLeftObjs, true);
                    Offset(slideRightObjs, 0f);
                    SetInteractable(slideRightObjs, true);
                    SetBackdropAlpha(slideStartAlpha / 255f);
                    SceneObject.Hide();
                }

                break;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private static void Offset(UIElement[] elements, float x)
    {
        for (var i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            e.AnchoredPosition = new Vector2(x, e.AnchoredPosition.Y);
        }
    }

    private static void SetInteractable(UIElement[] elements, bool interactable)
    {
        for (var i = 0; i < elements.Length; i++)
        {
            var button = elements[i].SceneObject.GetComponentInChildren<Button>(includeInactive: true);
            if (button != null)
            {
                button.Interactable = interactable;
            }
        }
    }

    private void SetBackdropAlpha(float alpha)
    {
        if (slideBackgroundImage != null)
        {
            slideBackgroundImage.Color = slideBackgroundImage.Color.WithAlpha(alpha);
        }
    }
}
