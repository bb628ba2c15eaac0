/*
 * Reads the tuning values of the story match from JSON and refuses them unless they fit together.
 * Load fetches the text and passes it to Parse, which deserializes it with strict options and then
 * runs Validate, so both entry points return only content that has passed the checks. Problems
 * found on the way, from an unreadable file to a bad number, are raised as a ContentException with
 * the file's name and, where known, the path of the field. Validate first tests values on their
 * own and then compares them, chiefly so that balls and shields start clear of the enemies'
 * colliders.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Data;

namespace Spinshield.Story;

/// <summary>
/// The story match as played (storymatch.json): the spawn line, the kill zone, the ball, the
/// three enemies' own values, the explosion, the enemy looks and the texts of the level's panels.
/// Read into plain records, then checked across fields.
/// </summary>
public sealed record StoryMatchContent
{
    public const string FileName = "storymatch.json";

    /// <summary>Where a square's ball leaves, below its centre along its own down axis.</summary>
    public const float SquareMuzzleDrop = 0.6f;

    public required SpawnLineValues SpawnLine { get; init; }

    /// <summary>The story shape's size against the classic one's.</summary>
    public required float ShapeScale { get; init; }

    public required KillZoneValues KillZone { get; init; }

    public required StoryBallValues Ball { get; init; }

    public required SquareValues Square { get; init; }

    public required DoubleShooterValues DoubleShooter { get; init; }

    public required DefenderValues Defender { get; init; }

    public required ExplosionValues Explosion { get; init; }

    public required EnemyLooks Looks { get; init; }

    public required StoryMatchTexts Texts { get; init; }

    /// <summary>
    /// These options make the file strict: an unknown or misspelt key is an error instead of being
    /// silently dropped, and outlines must be written as names such as "hull", not as numbers.
    /// Comments and trailing commas are allowed, for those who edit the file by hand. The instance
    /// is shared because the serializer keeps its type information with the options.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new Vector2Converter(), new JsonStringEnumConverter<EnemyOutline>(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
    };

    /// <summary>Loads storymatch.json from a content directory.</summary>
    /// <exception cref="ContentException">The file is missing, is not valid JSON, or holds a bad value.</exception>
    public static StoryMatchContent Load(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(directory, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or directory arrives here too, since both exceptions derive from
            // IOException. The field is left empty because the problem concerns the whole file,
            // and the cause is kept as the inner exception.
            throw new ContentException(FileName, string.Empty, $"cannot be read ({e.Message})", e);
        }

        return Parse(text);
    }

    /// <summary>Reads and checks the text of storymatch.json.</summary>
    /// <exception cref="ContentException">The text is not valid JSON or holds a bad value.</exception>
    public static StoryMatchContent Parse(string json)
    {
        StoryMatchContent? content;
        try
        {
            // Members marked required that are absent from the text raise a JsonException here, so
            // Validate does not have to look for missing keys.
            content = JsonSerializer.Deserialize<StoryMatchContent>(json, Options);
        }
        catch (JsonException e)
        {
            // Turns the serializer's path into the form Validate uses: "$.ball.radius" becomes
            // "ball.radius". A bare "$", which is the document itself, or no path at all gives an
            // empty field.
            var field = e.Path is { Length: > 1 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : string.Empty;
            throw new ContentException(FileName, field, Problem(e), e);
        }

        // The text "null" is valid JSON and deserializes to null without an exception, so it has
        // to be caught separately.
        if (content == null)
        {
            throw new ContentException(FileName, string.Empty, "must hold an object");
        }

        content.Validate();
        return content;
    }

    /// <summary>
    /// Stops at the first bad value, because every check throws. The order matters: sizes are
    /// proven positive before they are halved and compared further down. The field names are
    /// written by hand in the file's camel case, so renaming a property means changing its string
    /// here as well.
    /// </summary>
    private void Validate()
    {
        // A width of 0 is accepted and shrinks the line to a single point.
        Positive(SpawnLine.Width, "spawnLine.width", allowZero: true);
        Positive(ShapeScale, "shapeScale");
        Positive(KillZone.Size.X, "killZone.size[0]");
        Positive(KillZone.Size.Y, "killZone.size[1]");
        Positive(KillZone.Band, "killZone.band");
        Positive(Ball.Radius, "ball.radius");
        if (Ball.TrailLength < 0)
        {
            throw Error("ball.trailLength", "must not be negative");
        }

        CheckMover(Square.Speed, Square.TargetDistance, Square.Size, Square.Collider, "square");
        CheckMover(DoubleShooter.Speed, DoubleShooter.TargetDistance, DoubleShooter.Size, DoubleShooter.Collider, "doubleShooter");
        CheckMover(Defender.Speed, Defender.TargetDistance, Defender.Size, Defender.Collider, "defender");
        CheckShootTime(Square.ShootTime, "square.shootTime");
        CheckShootTime(DoubleShooter.ShootTime, "doubleShooter.shootTime");
        Positive(Defender.ShieldSpawnTime, "defender.shieldSpawnTime", allowZero: true);
        Positive(Defender.ShieldSize.X, "defender.shieldSize[0]");
        Positive(Defender.ShieldSize.Y, "defender.shieldSize[1]");
        Positive(Defender.ShieldCollider.X, "defender.shieldCollider[0]");
        Positive(Defender.ShieldCollider.Y, "defender.shieldCollider[1]");

        // A ball that starts inside its shooter would break it on its first step.
        if ((Square.Collider.Y / 2f) + Ball.Radius >= SquareMuzzleDrop)
        {
            // With a collider 0.5 high and a radius of 0.25 the sum is 0.25 + 0.25 = 0.5, which
            // passes; with a height of 1 it is 0.75, which is refused. A sum equal to the drop is
            // refused too, so the ball never starts even touching the square.
            throw Error("square.collider", Invariant($"half its height plus the ball's radius must stay under {SquareMuzzleDrop}, where the square's ball leaves (is {(Square.Collider.Y / 2f) + Ball.Radius})"));
        }

        CheckMuzzle(DoubleShooter.MuzzleLeft, "doubleShooter.muzzleLeft");
        CheckMuzzle(DoubleShooter.MuzzleRight, "doubleShooter.muzzleRight");
        // Compares the shield's near edge with the defender's edge, both measured from the
        // defender's centre. With an offset of -1, a shield collider 0.5 high and a defender 1
        // high, the near edge is at 1 - 0.25 = 0.75, beyond 0.5, so it passes. An offset of -0.5
        // leaves 0.25 and is refused. The absolute value lets the shield hang on either side, and
        // edges that just touch are allowed.
        if (MathF.Abs(Defender.ShieldOffset.Y) - (Defender.ShieldCollider.Y / 2f) < Defender.Collider.Y / 2f)
        {
            throw Error("defender.shieldOffset", "the shield must hang clear of the defender's own collider");
        }

        Positive(Explosion.LifeTime, "explosion.lifeTime");
        Positive(Explosion.Radius, "explosion.radius");
        Positive(Explosion.EndScale, "explosion.endScale");
        Positive(Explosion.SparkRadius, "explosion.sparkRadius");
        Positive(Explosion.SparkReach, "explosion.sparkReach", allowZero: true);
        if (Explosion.Sparks is < 0 or > 32)
        {
            throw Error("explosion.sparks", Invariant($"must lie between 0 and 32 (is {Explosion.Sparks})"));
        }

        CheckLook(Looks.Square, "looks.square");
        CheckLook(Looks.DoubleShooter, "looks.doubleShooter");
        CheckLook(Looks.Defender, "looks.defender");
        CheckLook(Looks.Shield, "looks.shield");
        CheckLook(Looks.Barrel, "looks.barrel");

        Text(Texts.Next, "texts.next");
        Text(Texts.Skip, "texts.skip");
        Text(Texts.Retry, "texts.retry");
        Text(Texts.Leave, "texts.leave");
        Text(Texts.Quit, "texts.quit");
        Text(Texts.FailedTitle, "texts.failedTitle");
        Text(Texts.FailedHint, "texts.failedHint");
        // The search is for the literal text, so "Wave {0} of {1}" passes, in either order, but a
        // placeholder with a format such as {0:00} does not count.
        if (!Texts.Wave.Contains("{0}", StringComparison.Ordinal) || !Texts.Wave.Contains("{1}", StringComparison.Ordinal))
        {
            throw Error("texts.wave", "must hold {0} (the wave) and {1} (the number of waves)");
        }
    }

    /// <summary>
    /// Down is negative, so a muzzle's depth is -Y. With a collider 1 high and a ball radius of
    /// 0.25 it must be at least 0.75: a Y of -0.75 passes, while -0.5 and any Y above the centre
    /// are refused. Only the height is compared; X is free.
    /// </summary>
    private void CheckMuzzle(Vector2 muzzle, string field)
    {
        var clear = (DoubleShooter.Collider.Y / 2f) + Ball.Radius;
        if (-muzzle.Y < clear)
        {
            throw Error(field, Invariant($"must lie at least {clear} below the centre, clear of the shooter's collider (is {muzzle.Y})"));
        }
    }

    /// <summary>
    /// Holds the rules the three enemies share. The prefix is the enemy's key in the file, and [0]
    /// and [1] stand for X and Y because vectors are written there as lists, giving names such as
    /// "square.size[1]".
    /// </summary>
    private static void CheckMover(float speed, float targetDistance, Vector2 size, Vector2 collider, string at)
    {
        Positive(speed, at + ".speed");
        Positive(targetDistance, at + ".targetDistance");
        Positive(size.X, at + ".size[0]");
        Positive(size.Y, at + ".size[1]");
        Positive(collider.X, at + ".collider[0]");
        Positive(collider.Y, at + ".collider[1]");
    }

    /// <summary>The first shot is drawn between 1 and shootTime − 1 seconds after the start.</summary>
    internal static void CheckShootTime(float shootTime, string field)
    {
        // Written as a negation so that NaN, for which every comparison is false, is refused as
        // well. At exactly 2 the window closes to a single moment, 1 second after the start; at 5
        // it runs from 1 to 4 seconds.
        if (!(shootTime >= 2f))
        {
            throw Error(field, Invariant($"must be at least 2, since the first shot comes between 1 and shootTime - 1 seconds after the start (is {shootTime})"));
        }
    }

    private static void CheckLook(EnemyLookRecipe look, string at)
    {
        Positive(look.Aspect, at + ".aspect");
        Fraction(look.Corner, at + ".corner");
        Fraction(look.Rim, at + ".rim");
        Fraction(look.Eye, at + ".eye");
        if (look.EyeY is < -1f or > 1f)
        {
            throw Error(at + ".eyeY", Invariant($"must lie between -1 and 1 (is {look.EyeY})"));
        }

        // Both ends are allowed, and 0 means a body without seams.
        if (look.Panels is < 0 or > 8)
        {
            throw Error(at + ".panels", Invariant($"must lie between 0 and 8 (is {look.Panels})"));
        }
    }

    private static void Positive(float value, string field, bool allowZero = false)
    {
        // The test for a finite value is needed because infinity and NaN would pass both
        // comparisons that follow. Zero is refused unless the caller allows it, as for a spark
        // reach of 0.
        if (!float.IsFinite(value) || value < 0f || (!allowZero && value == 0f))
        {
            throw Error(field, Invariant($"must be {(allowZero ? "0 or more" : "greater than 0")} (is {value})"));
        }
    }

    private static void Fraction(float value, string field)
    {
        // Both ends are included, and the negated form turns NaN away as well.
        if (!(value >= 0f && value <= 1f))
        {
            throw Error(field, Invariant($"must lie between 0 and 1 (is {value})"));
        }
    }

    private static void Text(string value, string field)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            throw Error(field, "must not be empty");
        }
    }

    private static ContentException Error(string field, string problem) => new(FileName, field, problem);

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen here. A message
    /// thus reads 0.6 on every machine, also where the system would write 0,6. Passing an already
    /// built string would lose this.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static string Problem(JsonException e)
    {
        var message = e.Message;

        // The serializer's own wording, without its trailing position, which the path already gives.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        // A message such as "... could not be converted to System.Single. Path: $.ball.radius |
        // LineNumber: 4" keeps only the part before " Path:". A message without that marker is
        // returned whole.
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>A vector written as [x, y].</summary>
    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        /// <summary>
        /// Called with the reader on the value's first token, and must leave it on the closing
        /// bracket, as the serializer expects of a converter. The list [0, 6.5] gives X = 0 and Y =
        /// 6.5. The exceptions carry no path of their own; the serializer adds it, and Parse reads
        /// it from there.
        /// </summary>
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                throw new JsonException("must be a list of two numbers [x, y]");
            }

            Span<float> v = stackalloc float[2];
            var n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested before the store below, so a third number is refused instead
                // of being written past the two slots. A nested list, a string or null fails on
                // the token type.
                if (reader.TokenType != JsonTokenType.Number || n >= 2)
                {
                    throw new JsonException("must be a list of two numbers [x, y]");
                }

                v[n++] = reader.GetSingle();
            }

            // Lists that are too short end the loop normally and are caught only here: [] leaves n
            // at 0 and [4] leaves it at 1.
            return n == 2 ? new Vector2(v[0], v[1]) : throw new JsonException("must be a list of two numbers [x, y]");
        }

        /// <summary>
        /// The base class demands both directions; this one writes the same [x, y] form that Read
        /// accepts.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }
}

/// <summary>The horizontal line the waves spawn on: its centre and its length.</summary>
public sealed record SpawnLineValues
{
    /// <summary>
    /// May lie anywhere, negative coordinates included: Validate limits the width of the line but
    /// not its centre.
    /// </summary>
    public required Vector2 Centre { get; init; }

    public required float Width { get; init; }
}

/// <summary>The play area inside the kill zone's band, and the band's thickness.</summary>
public sealed record KillZoneValues
{
    public required Vector2 Size { get; init; }

    public required float Band { get; init; }
}

public sealed record StoryBallValues
{
    /// <summary>
    /// Also part of the clearance tests for the square's and the double shooter's balls, so a
    /// larger ball can make untouched colliders or muzzles be refused.
    /// </summary>
    public required float Radius { get; init; }

    /// <summary>Frames the ball's trail reaches back.</summary>
    public required int TrailLength { get; init; }
}

public sealed record SquareValues
{
    public required float Speed { get; init; }

    public required float TargetDistance { get; init; }

    public required float ShootTime { get; init; }

    /// <summary>The picture's size in world units.</summary>
    public required Vector2 Size { get; init; }

    /// <summary>
    /// Independent of the picture's size. Its height is limited by SquareMuzzleDrop less the ball's
    /// radius: with a radius of 0.25 it must stay under 0.7.
    /// </summary>
    public required Vector2 Collider { get; init; }
}

public sealed record DoubleShooterValues
{
    public required float Speed { get; init; }

    public required float TargetDistance { get; init; }

    public required float ShootTime { get; init; }

    public required Vector2 Size { get; init; }

    /// <summary>
    /// A taller collider pushes the required depth of both muzzles down by half of what it gains.
    /// </summary>
    public required Vector2 Collider { get; init; }

    /// <summary>Where the left ball leaves, from the shooter's centre in its own axes.</summary>
    public required Vector2 MuzzleLeft { get; init; }

    /// <summary>
    /// Measured like the left one and held to the same depth; nothing requires the two to mirror
    /// each other.
    /// </summary>
    public required Vector2 MuzzleRight { get; init; }
}

public sealed record DefenderValues
{
    public required float Speed { get; init; }

    public required float TargetDistance { get; init; }

    /// <summary>
    /// Unlike the speeds and sizes, this may be 0.
    /// </summary>
    public required float ShieldSpawnTime { get; init; }

    public required Vector2 Size { get; init; }

    public required Vector2 Collider { get; init; }

    /// <summary>Where the shield hangs, from the defender's centre in its own axes.</summary>
    public required Vector2 ShieldOffset { get; init; }

    public required Vector2 ShieldSize { get; init; }

    /// <summary>
    /// Its height counts in the clearance from the defender: half of it is taken off the shield's
    /// offset before the comparison.
    /// </summary>
    public required Vector2 ShieldCollider { get; init; }
}

/// <summary>The burst where an enemy dies: a ring that widens and fades, and sparks flying out.</summary>
public sealed record ExplosionValues
{
    public required float LifeTime { get; init; }

    public required float Radius { get; init; }

    /// <summary>The ring's scale at the end of its life.</summary>
    public required float EndScale { get; init; }

    /// <summary>
    /// From 0, for a burst with only the ring, up to 32.
    /// </summary>
    public required int Sparks { get; init; }

    public required float SparkRadius { get; init; }

    /// <summary>How far the sparks fly, in world units.</summary>
    public required float SparkReach { get; init; }
}

public sealed record EnemyLooks
{
    public required EnemyLookRecipe Square { get; init; }

    public required EnemyLookRecipe DoubleShooter { get; init; }

    public required EnemyLookRecipe Defender { get; init; }

    public required EnemyLookRecipe Shield { get; init; }

    public required EnemyLookRecipe Barrel { get; init; }
}

/// <summary>
/// The labels must hold more than blanks, and the wave text must hold both of its placeholders; a
/// new text needs its own line in Validate to be checked.
/// </summary>
public sealed record StoryMatchTexts
{
    public required string Next { get; init; }

    public required string Skip { get; init; }

    public required string Retry { get; init; }

    public required string Leave { get; init; }

    public required string Quit { get; init; }

    /// <summary>The wave indicator: {0} the wave (from 1), {1} the number of waves.</summary>
    public required string Wave { get; init; }

    public required string FailedTitle { get; init; }

    public required string FailedHint { get; init; }
}
