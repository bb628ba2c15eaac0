using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;

namespace Spinshield.Classic;

/// <summary>
/// classic.json: the match's speed and difficulty curve, the look of balls and spawners, the meter,
/// the shockwave, the effect texts, the classic screens' transitions and texts, and the advertising
/// service's settings. World units: the camera always shows 10 across, the shape stands at the origin.
/// </summary>
[ContentFile("classic.json")]
public sealed record ClassicContent : ContentFile<ClassicContent>
{
    public required MatchValues match;
    public required BallValues ball;
    public required SpawnerValues spawner;
    public required MeterValues meter;
    public required ShockwaveValues shockwave;
    public required EffectTextValues effectText;
    public required ScreenValues screens;
    public required AdsValues ads;

    /// <summary>The difficulty curve, made anew (curves are immutable, but each match controller gets its own).</summary>
    public Curve CreateTransitionCurve() => Curve.Smooth([.. match.transitionCurve.Select(k => new Keyframe(k.time, k.value))]);

    public Gradient CreateMeterGradient() =>
        new(meter.gradient.Select(k => new GradientColorKey(k.time, k.color)), meter.gradient.Select(k => new GradientAlphaKey(k.time, k.color.A)));

    protected override void Check(ContentCheck check)
    {
        var before = float.NegativeInfinity;
        check.Each(match.transitionCurve, (key, at) =>
        {
            at.At(nameof(key.time)).That(key.time > before ? null : "must be later than the key before it");
            before = key.time;
        });

        // Balls are released inside the zone: a spawner outside it would lose every ball at once.
        var across = 2f * match.spawnerDistance;
        check.That(match.killZone, match.killZone.X > 0f && match.killZone.Y > 0f, "must hold two numbers greater than 0");
        check.That(match.killZone, match.killZone.X > across && match.killZone.Y > across, "must reach beyond the spawners (more than twice spawnerDistance across and high)");
    }

    public sealed record MatchValues
    {
        [Above(0)] public required float spawnSpeed, spawnerDistance, transitionTime, transitionScale, killZoneBand;

        /// <summary>Balls per second = curve(match seconds / transitionTime) × transitionScale.</summary>
        [Count(1)] public required CurveKey[] transitionCurve;

        /// <summary>Width and height of the play area inside the kill zone's band.</summary>
        public required Vector2 killZone;
    }

    /// <summary>A key of the difficulty curve; the release interval is 1 / (value × scale), so the rate stays above zero.</summary>
    public sealed record CurveKey
    {
        public required float time;
        [Above(0)] public required float value;
    }

    public sealed record BallValues
    {
        [Above(0)] public required float radius, popLifeTime, popScale;
        [Between(0, 60)] public required int trailLength;

        /// <summary>Collision layer of the balls; balls on it pass through each other.</summary>
        [Between(1, 31)] public required int layer;
    }

    public sealed record SpawnerValues
    {
        [Above(0)] public required float radius;
        [Between(0, 1)] public required float opacity;
    }

    public sealed record MeterValues
    {
        [Count(1)] public required ColorKey[] gradient;
        public required Pulse loadPulse, fullPulse;
        [Text] public required string button, caption;
    }

    public sealed record ColorKey
    {
        [Between(0, 1)] public required float time;
        public required Color color;
    }

    public sealed record Pulse
    {
        [Above(0)] public required float length, peak;
    }

    public sealed record ShockwaveValues
    {
        [Above(0)] public required float duration, speed;
        public required Color color;
    }

    public sealed record EffectTextValues
    {
        [NotNegative] public required float delay;
        [Above(0)] public required float displayTime, fontSize;
        public required Vector2 startPos, endPos;
    }

    public sealed record ScreenValues
    {
        [Above(0)] public required float slideDuration, buttonWidth, bobbleMaxDistance;
        [Between(0, 255)] public required float slideStartAlpha;
        [NotNegative] public required float bobbleSpeed;

        /// <summary>The side-count buttons' texts, for two, three and four sides.</summary>
        [Count(3, 3), Text] public required string[] sideCounts;
        public required string sideCountHint;
        [Text] public required string whiteBonusAd, whiteBonusWon, scoreLabel, coinsLabel, replay, menu, continueAd;
    }

    public sealed record AdsValues
    {
        [Text] public required string gameID;
        [NotNegative] public required float loadDelay, skipAfter;
        [Above(0)] public required float videoLength;
    }
}

/// <summary>The reading of classic.json, generated at build time; it puts <see cref="ClassicContent"/> among the game's content.</summary>
[JsonSerializable(typeof(ClassicContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class ClassicContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<ClassicContent>(static () => new ClassicContentJson());
}
