using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Presentation;

namespace Spinshield.Classic;

/// <summary>
/// The classic charge meter: a bar that fills with the charge and changes colour along a gradient,
/// pulses at every load, plays its full animation once per filling and then offers the charge button.
/// </summary>
public sealed class ChargeSliderUpdater : Component
{
    /// <summary>The bar: the image on this object.</summary>
    public Image? slider;

    /// <summary>Bar colour over the fill fraction 0 … 1.</summary>
    public Gradient? gradient;

    /// <summary>Fires the charge; shown while the bar is full.</summary>
    public SceneObject chargeButton = null!;

    /// <summary>Played at every load that leaves the bar below full, and at every reset.</summary>
    public AnimationPlayer chargeAnimation = null!;

    /// <summary>Played when the bar becomes full, once per filling.</summary>
    public AnimationPlayer nukeAnimation = null!;

    /// <summary>1 once the full animation has played, 0 after a reset.</summary>
    public int charged;

    /// <summary>Heard when the bar becomes full.</summary>
    public GameSounds? sounds;

    /// <summary>With reduce flashes on, the bar is never drawn brighter than <see cref="gentleBrightest"/>.</summary>
    public SettingsController? settings;

    public Color gentleBrightest = Color.White;

    /// <summary>Shows a fill fraction; 1 and more show as full.</summary>
    public void Set(float amount)
    {
        if (amount < 1f)
        {
            chargeAnimation.Play();
        }
        else if (charged == 0)
        {
            charged = 1;
            nukeAnimation.Play();
            sounds?.MeterFull();
        }

        var a = Math.Clamp(amount, 0f, 1f);
        var bar = Bar;
        if (bar != null)
        {
            bar.HorizontalScale = a;
            if (gradient != null)
            {
                bar.Color = Look(gradient.Evaluate(a));
            }
        }

        if (a >= 1f)
        {
            chargeButton.Show();
        }
    }

    /// <summary>Empties the bar and hides the button.</summary>
    public void Reset()
    {
        Set(0f);
        charged = 0;
        chargeButton.Hide();
    }

    protected override void Start()
    {
        slider = SceneObject.GetComponent<Image>();
        if (slider != null)
        {
            slider.HorizontalScale = 0f;
            if (gradient != null)
            {
                slider.Color = Look(gradient.Evaluate(0f));
            }
        }
    }

    private Color Look(Color c) => settings != null && settings.current.ReduceFlashes ? Shading.NoBrighterThan(c, gentleBrightest) : c;

    // The match may reset the meter before the meter's object has had its first frame.
    private Image? Bar => slider ??= SceneObject.GetComponent<Image>();

    protected override void NeedReferences(RequiredReferences need)
    {
        ArgumentNullException.ThrowIfNull(need);
        need.Need(chargeButton);
        need.Need(chargeAnimation);
        need.Need(nukeAnimation);
    }
}
