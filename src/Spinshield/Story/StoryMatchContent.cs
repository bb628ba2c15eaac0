using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>
/// storymatch.json: the story match as played: the spawn line, the shape's size, the kill zone, the
/// ball, the three enemies' own values, the explosion, the enemy looks and the texts of the level's
/// panels. Checked across fields so that no ball starts inside its shooter.
/// </summary>
[ContentFile("storymatch.json")]
public sealed record StoryMatchContent : ContentFile<StoryMatchContent>
{
    /// <summary>Where a square's ball leaves, below its centre along its own down axis.</summary>
    public const float SquareMuzzleDrop = 0.6f;

    public required SpawnLineValues spawnLine;

    /// <summary>The story shape's size against the classic one's.</summary>
    [Above(0)] public required float shapeScale;

    /// <summary>The view during a level: nearer than the classic one, its top edge above the waves.</summary>
    public required StoryViewValues view;

    public required KillZoneValues killZone;
    public required StoryBallValues ball;
    public required SquareValues square;
    public required DoubleShooterValues doubleShooter;
    public required DefenderValues defender;
    public required ExplosionValues explosion;
    public required EnemyLooks looks;
    public required StoryMatchTexts texts;

    /// <summary>How the play's moments feel: a catch, a broken shield, a broken enemy, a wave's last enemy, a spark on the wrong side.</summary>
    public required MomentValues moments;

    protected override void Check(ContentCheck check)
    {
        Size(check, killZone.size);
        Size(check, square.size);
        Size(check, square.collider);
        Size(check, doubleShooter.size);
        Size(check, doubleShooter.collider);
        Size(check, defender.size);
        Size(check, defender.collider);
        Size(check, defender.shieldSize);
        Size(check, defender.shieldCollider);

        // A ball that starts inside its shooter would break it on its first step.
        var clear = (square.collider.Y / 2f) + ball.radius;
        check.That(square.collider, clear < SquareMuzzleDrop, Invariant($"half its height plus the ball's radius must stay under {SquareMuzzleDrop}, where the square's ball leaves (is {clear})"));
        var below = (doubleShooter.collider.Y / 2f) + ball.radius;
        check.That(doubleShooter.muzzleLeft, -doubleShooter.muzzleLeft.Y >= below, Invariant($"must lie at least {below} below the centre, clear of the shooter's collider (is {doubleShooter.muzzleLeft.Y})"));
        check.That(doubleShooter.muzzleRight, -doubleShooter.muzzleRight.Y >= below, Invariant($"must lie at least {below} below the centre, clear of the shooter's collider (is {doubleShooter.muzzleRight.Y})"));
        var hang = MathF.Abs(defender.shieldOffset.Y) - (defender.shieldCollider.Y / 2f);
        check.That(defender.shieldOffset, hang >= defender.collider.Y / 2f, "the shield must hang clear of the defender's own collider");
        check.That(texts.wave, texts.wave.Contains("{0}", StringComparison.Ordinal) && texts.wave.Contains("{1}", StringComparison.Ordinal), "must hold {0} (the wave) and {1} (the number of waves)");
    }

    private static void Size(ContentCheck check, Vector2 size, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(size))] string member = "") =>
        check.At(member).That(size.X > 0f && size.Y > 0f ? null : Invariant($"must be two numbers greater than 0 (is [{size.X}, {size.Y}])"));

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The camera during a level (world units): <see cref="width"/> across is always visible (the
/// half-height no smaller than <see cref="minHalfHeight"/>), the view's top edge at <see cref="top"/>.
/// </summary>
public sealed record StoryViewValues
{
    [Above(0)] public required float width, minHalfHeight;
    public required float top;
}

/// <summary>The horizontal line the waves spawn on: its centre and its length.</summary>
public sealed record SpawnLineValues
{
    public required Vector2 centre;
    [NotNegative] public required float width;
}

/// <summary>The play area inside the kill zone's band, and the band's thickness.</summary>
public sealed record KillZoneValues
{
    /// <summary>The play area's centre.</summary>
    public required Vector2 centre;
    public required Vector2 size;
    [Above(0)] public required float band;
}

public sealed record StoryBallValues
{
    [Above(0)] public required float radius;

    /// <summary>Frames the ball's trail reaches back.</summary>
    [Between(0, 60)] public required int trailLength;

    /// <summary>A returned spark whose way meets no enemy (sent off to the side, or between them) speeds up by this much, so it is soon gone.</summary>
    [AtLeast(1)] public required float missSpeedUp;
}

public sealed record SquareValues
{
    [Above(0)] public required float speed, targetDistance;

    /// <summary>The first shot is drawn between 1 and shootTime − 1 seconds after the start.</summary>
    [AtLeast(2)] public required float shootTime;

    /// <summary>The picture's size in world units.</summary>
    public required Vector2 size;
    public required Vector2 collider;
}

public sealed record DoubleShooterValues
{
    [Above(0)] public required float speed, targetDistance;
    [AtLeast(2)] public required float shootTime;
    public required Vector2 size, collider;

    /// <summary>Where the left ball leaves, from the shooter's centre in its own axes.</summary>
    public required Vector2 muzzleLeft;
    public required Vector2 muzzleRight;
}

public sealed record DefenderValues
{
    [Above(0)] public required float speed, targetDistance;
    [NotNegative] public required float shieldSpawnTime;
    public required Vector2 size, collider;

    /// <summary>Where the shield hangs, from the defender's centre in its own axes.</summary>
    public required Vector2 shieldOffset;
    public required Vector2 shieldSize, shieldCollider;
}

/// <summary>The burst where an enemy dies: a flash, a ring that widens and fades, sparks and shards flying out.</summary>
public sealed record ExplosionValues
{
    [Above(0)] public required float lifeTime, radius;

    /// <summary>The ring's scale at the end of its life.</summary>
    [Above(0)] public required float endScale;
    [Between(0, 32)] public required int sparks;
    [Above(0)] public required float sparkRadius;

    /// <summary>How far the sparks fly, in world units.</summary>
    [NotNegative] public required float sparkReach;
}

/// <summary>One moment of play: how long the field stands still, how hard and how long the picture shakes, how big the burst is.</summary>
public sealed record MomentLook
{
    /// <summary>Seconds the game clock stands still (the field freezes, the picture goes on).</summary>
    [Between(0, 1)] public required float hitStop;

    /// <summary>How far the picture shakes, in world units, and for how many seconds.</summary>
    [Between(0, 1)] public required float shake;
    [Between(0, 2)] public required float shakeTime;

    /// <summary>The burst's size against the explosion's own.</summary>
    [Above(0)] public required float burstScale;
}

public sealed record MomentValues
{
    public required MomentLook catchSpark, shield, enemy, lastEnemy;

    /// <summary>The spark on the wrong side: the field holds this long, the struck side blinking this many times, before the fail lines.</summary>
    [Between(0, 3)] public required float failHold;
    [Between(0, 10)] public required int failBlinks;

    /// <summary>The shake's wobble, full swings a second.</summary>
    [Above(0)] public required float shakeFrequency;

    /// <summary>With reduce flashes on, the bursts' first flash at this part of its brightness.</summary>
    [Between(0, 1)] public required float gentleFlash;
}

public sealed record EnemyLooks
{
    public required EnemyLookRecipe square, doubleShooter, defender, shield, barrel;
}

public sealed record StoryMatchTexts
{
    [Text] public required string next, skip, retry, leave, quit;

    /// <summary>The wave indicator: {0} the wave (from 1), {1} the number of waves.</summary>
    [Text] public required string wave;
    [Text] public required string failedTitle, failedHint;

    /// <summary>Over the fail lines, where the chapter's name stands over the other lines.</summary>
    [Text] public required string failedBanner;
}

/// <summary>The reading of storymatch.json, generated at build time; it puts <see cref="StoryMatchContent"/> among the game's content.</summary>
[JsonSerializable(typeof(StoryMatchContent))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class StoryMatchContentJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<StoryMatchContent>(static () => new StoryMatchContentJson());
}
