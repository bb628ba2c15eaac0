/*
 * Holds the tunable values of classic mode and fills them from a JSON tree. Load starts from a
 * directory and Parse from a text, and both end in Read, which goes through the tree section by
 * section and throws at the first value it refuses. Pulse, Fraction and Pair read the small shapes
 * that several sections share. Read replaces the initial value of every field, so those values
 * matter only to an instance made directly with new. The two Create methods build engine objects
 * from the stored keys on each call.
 */
using System.Numerics;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Rendering;

namespace Spinshield.Data;

/// <summary>
/// The authored values of classic mode, read from content/classic.json: the match's speed and
/// difficulty curve, the look of balls and spawners, the meter, the shockwave, the effect texts,
/// the classic screens' transitions and texts, and the advertising service's settings.
/// </summary>
public sealed class ClassicContent
{
    public const string FileName = "classic.json";

    // ---- match ----
    public float spawnSpeed = 3.6f;
    public float spawnerDistance = 7.5f;
    /// <summary>
    /// Read refuses 0 here, as it does for the speed, distance and scale of the match.
    /// </summary>
    public float transitionTime = 60f;
    public float transitionScale = 1f;
    /// <summary>
    /// Read accepts only strictly rising times and values above 0. With these keys and a
    /// transitionScale of 1, the release interval shrinks from 1 / 0.6, about 1.67, to 1 / 1 = 1.
    /// </summary>
    public Keyframe[] transitionKeys = { new(0f, 0.6f), new(1f, 1f) };

    /// <summary>Width and height of the trigger about the play area that removes stray balls.</summary>
    public Vector2 killZone = new(12f, 18f);

    // ---- ball and spawner look ----
    public float ballRadius = 0.26f;
    public int ballTrailLength = 9;

    /// <summary>Collision layer of the balls; balls on it pass through each other.</summary>
    public int ballLayer = 8;
    public float popLifeTime = 0.28f;
    public float popScale = 3.2f;
    public float spawnerRadius = 0.34f;
    public float spawnerOpacity = 0.35f;

    // ---- meter ----
    public GradientColorKey[] meterGradient = { new(0f, Color.White), new(1f, Color.White) };
    public float loadPulseLength = 0.22f;
    public float loadPulsePeak = 1.08f;
    public float fullPulseLength = 0.9f;
    public float fullPulsePeak = 1.1f;
    public string chargeButtonText = "Shockwave";

    // ---- shockwave ----
    public float shockwaveDuration = 0.55f;
    public float shockwaveSpeed = 24f;
    public Color shockwaveColor = Color.White;

    // ---- effect texts ----
    public float effectDelay = 0.9f;
    public float effectDisplayTime = 1.3f;
    public Vector2 effectStart = new(0f, -80f);
    public Vector2 effectEnd = new(0f, 60f);
    public float effectFontSize = 64f;

    // ---- screens ----
    public float slideDuration = 0.35f;
    public float buttonWidth = 720f;
    /// <summary>
    /// Counted from 0 to 255, unlike spawnerOpacity, which runs from 0 to 1.
    /// </summary>
    public float slideStartAlpha = 235f;
    public float bobbleSpeed = 30f;
    public float bobbleMaxDistance = 18f;
    /// <summary>
    /// Read requires exactly three texts, so indices 0 to 2 are filled after a load.
    /// </summary>
    public string[] sideCountTexts = { "Two sides", "Three sides", "Four sides" };
    public string sideCountHint = string.Empty;
    public string whiteBonusAd = "Watch a video: white balls score bonus";
    public string whiteBonusWon = "White bonus on for your next run";
    public string scoreLabel = "Score";
    public string coinsLabel = "Coins earned";
    public string replayText = "Play again";
    public string menuText = "Menu";
    public string continueAd = "Watch a video to continue";

    // ---- advertising ----
    public string adsGameId = "spinshield-local-1";
    public float adsLoadDelay = 1.5f;
    public float adsVideoLength = 5f;
    public float adsSkipAfter = 1.5f;

    /// <summary>The difficulty curve, made anew (curves are immutable, but each match controller gets its own).</summary>
    public Curve CreateTransitionCurve() => Curve.Smooth(transitionKeys);

    /// <summary>
    /// Gradient takes colour and alpha keys as separate lists, so each colour stop gives a second
    /// key with the same time and the colour's own A. A stop at time 0.5 thus sets its opacity at
    /// 0.5 too. The two arrays have equal length.
    /// </summary>
    public Gradient CreateMeterGradient()
    {
        var alpha = new GradientAlphaKey[meterGradient.Length];
        for (var i = 0; i < alpha.Length; i++)
        {
            alpha[i] = new GradientAlphaKey(meterGradient[i].Time, meterGradient[i].Color.A);
        }

        return new Gradient(meterGradient, alpha);
    }

    /// <exception cref="ContentException">The file is missing or a field is wrong; the message names both.</exception>
    public static ClassicContent Load(string contentDirectory)
    {
        // The file can be disposed as soon as Read returns, because the result holds plain values
        // and no ContentNode.
        using var file = ContentFile.Open(contentDirectory, FileName);
        return Read(file.Root);
    }

    /// <summary>
    /// Goes through the same Read as Load, so a text given directly meets the same rules as one
    /// from the content directory.
    /// </summary>
    public static ClassicContent Parse(string json)
    {
        using var file = ContentFile.Parse(FileName, json);
        return Read(file.Root);
    }

    /// <exception cref="ContentException">A field is missing or wrong.</exception>
    public static ClassicContent Read(ContentNode root)
    {
        // A key must stand both in the AllowOnly list of its section and in the line that reads
        // it, so adding or renaming a field means changing the two together.
        root.AllowOnly("match", "ball", "spawner", "meter", "shockwave", "effectText", "screens", "ads");
        // The new object reaches the caller only through the final return, so a refused value
        // never leaves a half-filled one in use.
        var c = new ClassicContent();

        var match = root.Get("match");
        match.AllowOnly("spawnSpeed", "spawnerDistance", "transitionTime", "transitionScale", "transitionCurve", "killZone");
        c.spawnSpeed = match.GetFloatAbove("spawnSpeed", 0f);
        c.spawnerDistance = match.GetFloatAbove("spawnerDistance", 0f);
        c.transitionTime = match.GetFloatAbove("transitionTime", 0f);
        c.transitionScale = match.GetFloatAbove("transitionScale", 0f);
        // At least one key is required, so the curve is never built from an empty array.
        var keys = match.GetArray("transitionCurve", 1);
        c.transitionKeys = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i].AllowOnly("time", "value");
            var time = keys[i].GetFloat("time");
            // Each time is compared with the key stored just before it, and equal times are
            // refused: 0, 30, 30 fails at the third key. The first key has no predecessor, hence
            // the test on i.
            if (i > 0 && time <= c.transitionKeys[i - 1].Time)
            {
                throw keys[i].Error("time", "must be later than the key before it");
            }

            // The release interval is 1 / (value × scale): the rate must stay above zero.
            c.transitionKeys[i] = new Keyframe(time, keys[i].GetFloatAbove("value", 0f));
        }

        // Must follow the reading of spawnerDistance, since the check below compares the two.
        c.killZone = Pair(match, "killZone", positive: true);
        // Balls are released inside the zone: a spawner outside it would lose every ball at once.
        if (c.killZone.X <= 2f * c.spawnerDistance || c.killZone.Y <= 2f * c.spawnerDistance)
        {
            // killZone is a full width and height, while spawnerDistance is measured from the
            // centre, hence the doubling. At a distance of 7.5 both sides must exceed 15, and
            // exactly 15 is refused.
            throw match.Error("killZone", "must reach beyond the spawners (more than twice spawnerDistance across and high)");
        }

        var ball = root.Get("ball");
        ball.AllowOnly("radius", "trailLength", "layer", "popLifeTime", "popScale");
        c.ballRadius = ball.GetFloatAbove("radius", 0f);
        // A length of 0 is within the range, so a ball may have no trail.
        c.ballTrailLength = ball.GetInt("trailLength", 0, 60);
        c.ballLayer = ball.GetInt("layer", 1, 31);
        c.popLifeTime = ball.GetFloatAbove("popLifeTime", 0f);
        c.popScale = ball.GetFloatAbove("popScale", 0f);

        var spawner = root.Get("spawner");
        spawner.AllowOnly("radius", "opacity");
        c.spawnerRadius = spawner.GetFloatAbove("radius", 0f);
        c.spawnerOpacity = Fraction(spawner, "opacity");

        var meter = root.Get("meter");
        meter.AllowOnly("gradient", "loadPulse", "fullPulse", "button");
        var stops = meter.GetArray("gradient", 1);
        // The array is sized from the file, with at least one stop, and CreateMeterGradient later
        // takes its number of alpha keys from it.
        c.meterGradient = new GradientColorKey[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            stops[i].AllowOnly("time", "color");
            c.meterGradient[i] = new GradientColorKey(Fraction(stops[i], "time"), stops[i].GetColor("color"));
        }

        (c.loadPulseLength, c.loadPulsePeak) = Pulse(meter, "loadPulse");
        (c.fullPulseLength, c.fullPulsePeak) = Pulse(meter, "fullPulse");
        c.chargeButtonText = meter.GetText("button");

        var wave = root.Get("shockwave");
        wave.AllowOnly("duration", "speed", "color");
        c.shockwaveDuration = wave.GetFloatAbove("duration", 0f);
        c.shockwaveSpeed = wave.GetFloatAbove("speed", 0f);
        c.shockwaveColor = wave.GetColor("color");

        var effect = root.Get("effectText");
        effect.AllowOnly("delay", "displayTime", "startPos", "endPos", "fontSize");
        // The limit lies just under zero so that a delay of exactly 0 is accepted; a limit of 0
        // would refuse it. bobbleSpeed below uses the same limit.
        c.effectDelay = effect.GetFloatAbove("delay", -1e-9f);
        c.effectDisplayTime = effect.GetFloatAbove("displayTime", 0f);
        // Text positions may be zero or negative, as in the initial start of (0, -80), so the sign
        // check is switched off.
        c.effectStart = Pair(effect, "startPos", positive: false);
        c.effectEnd = Pair(effect, "endPos", positive: false);
        c.effectFontSize = effect.GetFloatAbove("fontSize", 0f);

        var screens = root.Get("screens");
        screens.AllowOnly(
            "slideDuration", "buttonWidth", "slideStartAlpha", "bobbleSpeed", "bobbleMaxDistance", "sideCounts", "sideCountHint",
            "whiteBonusAd", "whiteBonusWon", "scoreLabel", "coinsLabel", "replay", "menu", "continueAd");
        c.slideDuration = screens.GetFloatAbove("slideDuration", 0f);
        c.buttonWidth = screens.GetFloatAbove("buttonWidth", 0f);
        c.slideStartAlpha = screens.GetFloat("slideStartAlpha");
        // Both ends are accepted, so 0 and 255 are valid.
        if (c.slideStartAlpha < 0f || c.slideStartAlpha > 255f)
        {
            throw screens.Error("slideStartAlpha", "must lie between 0 and 255");
        }

        c.bobbleSpeed = screens.GetFloatAbove("bobbleSpeed", -1e-9f);
        c.bobbleMaxDistance = screens.GetFloatAbove("bobbleMaxDistance", 0f);
        // The equal minimum and maximum demand exactly three entries, which keeps the fixed loop
        // to 3 within the array.
        var counts = screens.GetArray("sideCounts", 3, 3);
        c.sideCountTexts = new string[3];
        for (var i = 0; i < 3; i++)
        {
            // A text of spaces alone is refused like an empty one, and the error is raised on the
            // entry itself rather than on the list.
            c.sideCountTexts[i] = string.IsNullOrWhiteSpace(counts[i].AsString()) ? throw counts[i].Error("must not be empty") : counts[i].AsString();
        }

        c.sideCountHint = screens.GetString("sideCountHint");
        c.whiteBonusAd = screens.GetText("whiteBonusAd");
        c.whiteBonusWon = screens.GetText("whiteBonusWon");
        c.scoreLabel = screens.GetText("scoreLabel");
        c.coinsLabel = screens.GetText("coinsLabel");
        c.replayText = screens.GetText("replay");
        c.menuText = screens.GetText("menu");
        c.continueAd = screens.GetText("continueAd");

        var ads = root.Get("ads");
        ads.AllowOnly("gameID", "loadDelay", "videoLength", "skipAfter");
        c.adsGameId = ads.GetText("gameID");
        // The load delay and the skip time may both be 0, but the video length between them must
        // be above 0.
        c.adsLoadDelay = ads.GetFloatAbove("loadDelay", -1e-9f);
        c.adsVideoLength = ads.GetFloatAbove("videoLength", 0f);
        c.adsSkipAfter = ads.GetFloatAbove("skipAfter", -1e-9f);
        return c;
    }

    /// <summary>
    /// Returns length before peak, and the callers unpack by position, so swapping the two would
    /// exchange the values without a compile error. Both must be above 0, but a peak below 1 is
    /// accepted.
    /// </summary>
    private static (float Length, float Peak) Pulse(ContentNode parent, string field)
    {
        var p = parent.Get(field);
        p.AllowOnly("length", "peak");
        return (p.GetFloatAbove("length", 0f), p.GetFloatAbove("peak", 0f));
    }

    private static float Fraction(ContentNode parent, string field)
    {
        var v = parent.GetFloat(field);
        // The test asks for a value inside the range instead of looking for one outside it, so
        // NaN, which fails every comparison, would be refused as well. 0 and 1 themselves pass.
        return v >= 0f && v <= 1f ? v : throw parent.Error(field, "must lie between 0 and 1");
    }

    /// <summary>
    /// Reads a list of exactly two numbers as x and y. With positive set, both must be above 0, so
    /// [12, 0] is refused; the error names the whole field, not the single number.
    /// </summary>
    private static Vector2 Pair(ContentNode parent, string field, bool positive)
    {
        var items = parent.GetArray(field, 2, 2);
        var x = items[0].AsFloat();
        var y = items[1].AsFloat();
        if (positive && (x <= 0f || y <= 0f))
        {
            throw parent.Error(field, "must hold two numbers greater than 0");
        }

        return new Vector2(x, y);
    }
}
