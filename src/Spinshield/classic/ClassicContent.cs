/*
 * Holds classic mode's tuning values as read from one JSON file, states which of them are
 * acceptable, and turns the raw key lists into engine objects. Load hands the directory to
 * ContentJson, which yields the root record with a nested record for each section. Check keeps the
 * rules in one place, both ranges for single values and relations between values, such as kill
 * zone against spawner distance. The two Create methods build a curve and a gradient from the key
 * arrays and do no checking themselves, so they rely on values that Check accepts.
 */
using System.Numerics;
using Spinshield.Data;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;

namespace Spinshield.Classic;

/// <summary>
/// classic.json: the match's speed and difficulty curve, the look of balls and spawners, the meter,
/// the shockwave, the effect texts, the classic screens' transitions and texts, and the advertising
/// service's settings.
/// </summary>
public sealed record ClassicContent : IContentFile<ClassicContent>
{
    /// <summary>
    /// Load is given only a directory, so the file's name has to come from here.
    /// </summary>
    public static string FileName => "classic.json";

    /// <summary>
    /// Each section is set once, at construction. The arrays inside the sections stay writable,
    /// though, and the Create methods read them again on each call.
    /// </summary>
    public required MatchValues match { get; init; }
    public required BallValues ball { get; init; }
    public required SpawnerValues spawner { get; init; }
    public required MeterValues meter { get; init; }
    public required ShockwaveValues shockwave { get; init; }
    public required EffectTextValues effectText { get; init; }
    public required ScreenValues screens { get; init; }
    public required AdsValues ads { get; init; }

    /// <exception cref="ContentException">The file is missing or a value is refused; the message names both.</exception>
    public static ClassicContent Load(string directory) => ContentJson.Load<ClassicContent>(directory);

    /// <summary>The difficulty curve, made anew (curves are immutable, but each match controller gets its own).</summary>
    public Curve CreateTransitionCurve() => Curve.Smooth(match.transitionCurve.Select(k => new Keyframe(k.time, k.value)).ToArray());

    /// <summary>
    /// Each key of the file is used twice, once for its colour and once for that colour's alpha,
    /// both at the same time. A key at 0.3 with alpha 0.5 gives a colour key and an alpha key at
    /// 0.3, so a fade needs no list of its own.
    /// </summary>
    public Gradient CreateMeterGradient() => new(
        meter.gradient.Select(k => new GradientColorKey(k.time, k.color)),
        meter.gradient.Select(k => new GradientAlphaKey(k.time, k.color.A)));

    /// <summary>
    /// A new value needs its rule added here or in its key record's own Check. Above refuses the
    /// limit itself, which keeps out a zero that would later be divided by, as with transitionTime;
    /// NotNegative lets zero through, for delays that may be nothing.
    /// </summary>
    public void Check(ContentCheck check)
    {
        check.Above(match.spawnSpeed, 0f);
        check.Above(match.spawnerDistance, 0f);
        check.Above(match.transitionTime, 0f);
        check.Above(match.transitionScale, 0f);
        check.Count(match.transitionCurve, 1);
        // Negative infinity lets the first key stand at any finite time. The lambda then carries
        // each key's time to the next, so the keys must be visited in array order: times 0, 10, 10
        // are refused at the third key, because 10 is not later than 10.
        var before = float.NegativeInfinity;
        check.Each(match.transitionCurve, (key, at) => before = key.Check(at, before));
        check.That(match.killZone, match.killZone.X > 0f && match.killZone.Y > 0f, "must hold two numbers greater than 0");

        // Balls are released inside the zone: a spawner outside it would lose every ball at once.
        var across = 2f * match.spawnerDistance;
        // The comparison is strict and made for both sides. With spawnerDistance 3, across is 6,
        // so a zone of 6 by 10 is refused and one of 6.5 by 10 passes. Raising spawnerDistance can
        // therefore call for a larger killZone.
        check.That(match.killZone, match.killZone.X > across && match.killZone.Y > across, "must reach beyond the spawners (more than twice spawnerDistance across and high)");
        check.Above(match.killZoneBand, 0f);
        check.Above(ball.radius, 0f);
        check.Between(ball.trailLength, 0, 60);
        check.Between(ball.layer, 1, 31);
        check.Above(ball.popLifeTime, 0f);
        check.Above(ball.popScale, 0f);
        check.Above(spawner.radius, 0f);
        check.Between(spawner.opacity, 0f, 1f);
        check.Count(meter.gradient, 1);
        // No rule is passed here, since ColorKey brings its own through IContentChecked.
        check.Each(meter.gradient);
        check.Above(meter.loadPulse.length, 0f);
        check.Above(meter.loadPulse.peak, 0f);
        check.Above(meter.fullPulse.length, 0f);
        check.Above(meter.fullPulse.peak, 0f);
        check.Text(meter.button);
        check.Text(meter.caption);
        check.Above(shockwave.duration, 0f);
        check.Above(shockwave.speed, 0f);
        check.NotNegative(effectText.delay);
        check.Above(effectText.displayTime, 0f);
        check.Above(effectText.fontSize, 0f);
        check.Above(screens.slideDuration, 0f);
        check.Above(screens.buttonWidth, 0f);
        // This alpha is on a scale of 0 to 255, unlike the spawner's opacity, which runs from 0 to
        // 1.
        check.Between(screens.slideStartAlpha, 0f, 255f);
        check.NotNegative(screens.bobbleSpeed);
        check.Above(screens.bobbleMaxDistance, 0f);
        // Least and most are both 3, one text for each side count on offer.
        check.Count(screens.sideCounts, 3, 3);
        // The lambda returns the complaint for a blank text and null for an accepted one.
        check.Each(screens.sideCounts, text => string.IsNullOrWhiteSpace(text) ? "must not be empty" : null);
        check.Text(screens.whiteBonusAd);
        check.Text(screens.whiteBonusWon);
        check.Text(screens.scoreLabel);
        check.Text(screens.coinsLabel);
        check.Text(screens.replay);
        check.Text(screens.menu);
        check.Text(screens.continueAd);
        check.Text(ads.gameID);
        check.NotNegative(ads.loadDelay);
        check.Above(ads.videoLength, 0f);
        check.NotNegative(ads.skipAfter);
    }

    public sealed record MatchValues
    {
        public required float spawnSpeed { get; init; }
        public required float spawnerDistance { get; init; }

        /// <summary>Balls per second = curve(match seconds / transitionTime) × transitionScale.</summary>
        public required float transitionTime { get; init; }
        /// <summary>
        /// With transitionTime 60 and a scale of 4, the curve is read at 0.5 in second 30; a curve
        /// value of 0.5 there gives 2 balls per second, one every 0.5 seconds.
        /// </summary>
        public required float transitionScale { get; init; }
        public required CurveKey[] transitionCurve { get; init; }

        /// <summary>Width and height of the play area inside the kill zone's band.</summary>
        public required Vector2 killZone { get; init; }
        public required float killZoneBand { get; init; }
    }

    /// <summary>
    /// Does not implement IContentChecked, because its rule needs the time of the key before it as
    /// well as its own values.
    /// </summary>
    public sealed record CurveKey
    {
        public required float time { get; init; }
        public required float value { get; init; }

        /// <summary>Keys come in rising time; the release interval is 1 / (value × scale), so the rate stays above zero.</summary>
        internal float Check(ContentCheck check, float before)
        {
            check.That(time, time > before, "must be later than the key before it");
            check.Above(value, 0f);
            // The caller keeps this as the lower limit for the next key.
            return time;
        }
    }

    public sealed record BallValues
    {
        public required float radius { get; init; }
        public required int trailLength { get; init; }

        /// <summary>Collision layer of the balls; balls on it pass through each other.</summary>
        public required int layer { get; init; }
        public required float popLifeTime { get; init; }
        public required float popScale { get; init; }
    }

    public sealed record SpawnerValues
    {
        public required float radius { get; init; }
        public required float opacity { get; init; }
    }

    public sealed record MeterValues
    {
        public required ColorKey[] gradient { get; init; }
        public required Pulse loadPulse { get; init; }
        public required Pulse fullPulse { get; init; }
        public required string button { get; init; }
        public required string caption { get; init; }
    }

    public sealed record ColorKey : IContentChecked
    {
        public required float time { get; init; }
        public required Color color { get; init; }

        /// <summary>
        /// Sees one key alone, so it tests the range of the time but not the order of the keys.
        /// </summary>
        public void Check(ContentCheck check) => check.Between(time, 0f, 1f);
    }

    public sealed record Pulse
    {
        public required float length { get; init; }
        public required float peak { get; init; }
    }

    public sealed record ShockwaveValues
    {
        public required float duration { get; init; }
        public required float speed { get; init; }
        public required Color color { get; init; }
    }

    public sealed record EffectTextValues
    {
        public required float delay { get; init; }
        public required float displayTime { get; init; }
        public required Vector2 startPos { get; init; }
        public required Vector2 endPos { get; init; }
        public required float fontSize { get; init; }
    }

    public sealed record ScreenValues
    {
        public required float slideDuration { get; init; }
        public required float buttonWidth { get; init; }
        public required float slideStartAlpha { get; init; }
        public required float bobbleSpeed { get; init; }
        public required float bobbleMaxDistance { get; init; }

        /// <summary>The side-count buttons' texts, for two, three and four sides.</summary>
        public required string[] sideCounts { get; init; }
        public required string sideCountHint { get; init; }
        public required string whiteBonusAd { get; init; }
        public required string whiteBonusWon { get; init; }
        public required string scoreLabel { get; init; }
        public required string coinsLabel { get; init; }
        public required string replay { get; init; }
        public required string menu { get; init; }
        public required string continueAd { get; init; }
    }

    public sealed record AdsValues
    {
        public required string gameID { get; init; }
        public required float loadDelay { get; init; }
        public required float videoLength { get; init; }
        public required float skipAfter { get; init; }
    }
}
