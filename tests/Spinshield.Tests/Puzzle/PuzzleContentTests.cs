/*
 * Checks the puzzle content parser from two sides. One set of tests damages the shipped JSON,
 * mostly one value at a time, and expects a ContentException that names the file, the field and
 * the problem; the other parses the shipped text untouched and holds its numbers to design limits.
 * BadValues builds its damaged texts with Changed, and the theory hands each one to
 * PuzzleContent.Parse. The loading test goes through GameContent.Load on a temporary folder
 * instead, because there the file has to come from disk.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Spinshield.Data;
using Spinshield.Puzzle;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Puzzle;

/// <summary>puzzle.json as shipped, and the refusals of bad values with the file, the field and the problem.</summary>
public sealed class PuzzleContentTests
{
    /// <summary>
    /// Kept as text and not as a node tree: nodes can be changed in place, so each call of Changed
    /// parses a fresh copy and no case sees another's change. If the file can't be read, the type
    /// fails to initialise and every test here fails with it.
    /// </summary>
    private static readonly string ShippedText = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, PuzzleContent.FileName));

    /// <summary>The shipped file with one change made at a path ("board.rows", "bouncers.bars[1].length").</summary>
    private static string Changed(string path, JsonNode? value, bool remove = false)
    {
        // The default options throw on comments and trailing commas, so both are allowed here.
        // Skipped comments are gone from the text that is returned.
        var root = JsonNode.Parse(ShippedText, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // "bouncers.bars[1].length" splits into "bouncers", "bars[1]" and "length". The loop walks
        // the first two and leaves the last to be written. A top-level path such as "screen" has
        // nothing to walk, so the parent stays the root.
        var keys = path.Split('.');
        JsonNode parent = root;
        foreach (var key in keys[..^1])
        {
            parent = Step(parent, key);
        }

        var last = keys[^1];
        var bracket = last.IndexOf('[', StringComparison.Ordinal);
        // For "effects[1]" the bracket is at 7, so the name is "effects" and the index "1", with
        // the closing bracket cut off by ^1. The entry must already exist, as setting past the end
        // of the array throws. The remove flag has no effect on a path that ends in an index.
        if (bracket >= 0)
        {
            var list = parent[last[..bracket]]!.AsArray();
            list[int.Parse(last[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else if (remove)
        {
            // Remove only reports a name that isn't there by its return value, which is dropped
            // here. A mistyped path would leave the shipped values as they were, and the case
            // would fail because nothing is refused.
            parent.AsObject().Remove(last);
        }
        else
        {
            // Setting a name that doesn't exist adds it, which is how "board.colums" and "extra"
            // become unknown fields. A null value is written as JSON null, so the field is still
            // present, unlike after a removal.
            parent[last] = value;
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Follows one key of the path, either a plain name or a name with an index. The names must
    /// exist: the ! only quiets the compiler, and a wrong name fails with a null reference at its
    /// next use.
    /// </summary>
    private static JsonNode Step(JsonNode node, string key)
    {
        var bracket = key.IndexOf('[', StringComparison.Ordinal);
        if (bracket < 0)
        {
            return node[key]!;
        }

        return node[key[..bracket]]![int.Parse(key[(bracket + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }

    /// <summary>
    /// Each row is the damaged text, the field expected in the refusal and a fragment of the
    /// problem. The field blamed isn't always the one changed: 60 rows are reported at
    /// board.topLeft, because the board then leaves the play area, and a bar without a length at
    /// bars[0].length. The last two rows bypass Changed, since text that isn't a JSON object can't
    /// be made by changing one value.
    /// </summary>
    public static TheoryData<string, string, string> BadValues() => new()
    {
        { Changed("board.rows", 0), "board.rows", "must lie between 1 and 100 (is 0)" },
        { Changed("board.evenRowCount", -2), "board.evenRowCount", "must lie between 1 and 100" },
        { Changed("board.hexEdgeSize", 0), "board.hexEdgeSize", "must be greater than 0 (is 0)" },
        { Changed("board.hexApotSize", -0.3), "board.hexApotSize", "must be greater than 0" },
        { Changed("board.edgeOffset", -0.1), "board.edgeOffset", "must not be negative" },
        { Changed("board.effectProbability", -0.5), "board.effectProbability", "must not be negative" },
        { Changed("board.effects", new JsonArray()), "board.effects", "at least one effect while board.effectProbability is above 0" },
        { Changed("board.effects[1]", "Explode"), "board.effects[1]", "\"Explode\" is not an effect" },
        { Changed("board.effects[0]", "spawnBall"), "board.effects[0]", "is not an effect" },
        { Changed("board.rows", "twelve"), "board.rows", "must be a whole number" },
        { Changed("board.rows", 1.5), "board.rows", "must be a whole number" },
        { Changed("board.hexEdgeSize", "big"), "board.hexEdgeSize", "must be a number" },
        { Changed("board.topLeft", new JsonArray(1)), "board.topLeft", "two numbers" },
        { Changed("board.topLeft", "left"), "board.topLeft", "two numbers" },
        { Changed("board.topLeft", new JsonArray(-9, 7.95)), "board.topLeft", "outside the play area" },
        { Changed("board.rows", 60), "board.topLeft", "outside the play area" },
        { Changed("board.effectColor", "purple"), "board.effectColor", "is not a colour" },
        { Changed("board.rows", null, remove: true), "board.rows", "is missing" },
        { Changed("screen", null, remove: true), "screen", "is missing" },
        { Changed("board.colums", 3), "board.colums", "is not a known field" },
        { Changed("extra", true), "extra", "is not a known field" },
        { Changed("ball.speed", new JsonArray(0, 0)), "ball.speed", "must not be zero" },
        { Changed("ball.radius", 0), "ball.radius", "must be greater than 0" },
        { Changed("ball.layer", 32), "ball.layer", "must lie between 1 and 31" },
        { Changed("ball.ballStartSpawnPosition", new JsonArray(0, 20)), "ball.ballStartSpawnPosition", "inside the play area" },
        { Changed("shape.sideColors", new JsonArray(1, 2)), "shape.sideColors", "must hold exactly 3 entries" },
        { Changed("shape.sideColors[2]", 4), "shape.sideColors[2]", "must lie between 0 and 3" },
        { Changed("playArea.size", new JsonArray(10, 0)), "playArea.size", "must hold two numbers greater than 0" },
        { Changed("bouncers.deployDuration", 0), "bouncers.deployDuration", "must be greater than 0" },
        { Changed("bouncers.bars[1]", new JsonObject { ["position"] = new JsonArray(1, 1), ["angle"] = 0, ["length"] = 0 }), "bouncers.bars[1].length", "must be greater than 0" },
        { Changed("bouncers.bars[0]", new JsonObject { ["position"] = new JsonArray(1, 1), ["angle"] = 0 }), "bouncers.bars[0].length", "is missing" },
        { Changed("screen.noBallTitle", " "), "screen.noBallTitle", "must not be empty" },
        { Changed("screen.noBallHint", null), "screen.noBallHint", "is missing" },
        { Changed("screen.captionY", 5000), "screen.captionY", "must lie between 0 and 1920" },
        { Changed("boards[1].id", "first-break"), "boards[1].id", "is the id of an earlier board too" },
        { Changed("boards[2].effects[0]", "Explode"), "boards[2].effects[0]", "\"Explode\" is not an effect" },
        { Changed("boards[0].colors", 4), "boards[0].colors", "must lie between 1 and 3" },
        { Changed("boards[0].rows", 40), "boards[0].rows", "outside the play area" },
        { Changed("boards[0].ballStart", new JsonArray(0, 8)), "boards[0].ballStart", "below the board" },
        { Changed("boards[0].goal.cells", 500), "boards[0].goal.cells", "more cells than the board's 11" },
        { Changed("boards[0].goal.stars", new JsonArray(90, 30)), "boards[0].goal.stars", "three-star time first" },
        { Changed("boards[6].goal.stars", new JsonArray(60, 900)), "boards[6].goal.stars", "more time than the goal allows" },
        { Changed("boards[0].goal.maxLost", -2), "boards[0].goal.maxLost", "must lie between -1 and 100" },
        { Changed("effectWords.SpawnBall", ""), "effectWords.SpawnBall", "must not be empty" },
        { Changed("campaign.goalAll", null, remove: true), "campaign.goalAll", "is missing" },
        { "{ \"board\": ", string.Empty, "is not valid JSON at line 1" },
        { "[1, 2]", string.Empty, "must hold a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_refused_naming_the_file_the_field_and_the_problem(string text, string field, string problem)
    {
        // Throws accepts exactly ContentException, so a JsonException that escapes the parser
        // fails the case too.
        var e = Assert.Throws<ContentException>(() => PuzzleContent.Parse(text));
        Assert.Equal("puzzle.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // A fault of the whole text has no field, and the message then goes straight from the file
        // to the problem: "puzzle.json: must hold a JSON object", against "puzzle.json:
        // board.rows: must be a whole number".
        Assert.StartsWith(field.Length == 0 ? "puzzle.json: " : $"puzzle.json: {field}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_effects_are_needed_when_no_cell_can_be_an_effect_cell()
    {
        // Two changes are needed together, so the second is made on the parsed output of Changed.
        // The same empty list is refused in BadValues, where the probability keeps its shipped
        // value.
        var root = JsonNode.Parse(Changed("board.effects", new JsonArray()))!;
        root["board"]!["effectProbability"] = 0;
        Assert.Empty(PuzzleContent.Parse(root.ToJsonString()).board.effects);
    }

    [Fact]
    public void A_bad_puzzle_file_stops_the_whole_content_from_loading()
    {
        var dir = Directory.CreateTempSubdirectory("spinshield-puzzle-content-").FullName;
        try
        {
            // The other content files must be present and good, so that the puzzle file is the
            // only reason for the load to fail.
            Harness.TestContent.CopyShippedTo(dir);

            File.WriteAllText(Path.Combine(dir, PuzzleContent.FileName), Changed("board.rows", -1));
            var e = Assert.Throws<ContentException>(() => GameContent.Load(dir));
            Assert.Equal("puzzle.json: board.rows: must lie between 1 and 100 (is -1)", e.Message);

            // A missing file has to be reported as a ContentException with the file's name too,
            // not as a bare file error.
            File.Delete(Path.Combine(dir, PuzzleContent.FileName));
            Assert.Equal("puzzle.json", Assert.Throws<ContentException>(() => GameContent.Load(dir)).File);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_board_fills_the_upper_part_of_a_portrait_screen_clear_of_the_shape()
    {
        var content = PuzzleContent.Parse(ShippedText);
        var (low, high) = PuzzleContent.BoardExtent(content.board);

        // The portrait view is 10 wide and 17.78 high about the shape at the origin.
        Assert.InRange(high.X - low.X, 8f, 10f);
        // The view is centred on the origin, so its top edge is at 17.78 / 2 = 8.89; the limit
        // keeps the board's top just inside it.
        Assert.InRange(high.Y, 7.5f, 8.889f);
        Assert.InRange(low.Y, 2.5f, 4.5f);
        // The length is the distance from the origin, where the shape stands. Adding the radius
        // keeps the ball's rim clear, not only its centre.
        Assert.True(content.ball.ballStartSpawnPosition.Length() > 1.45f + content.ball.radius, "the first ball starts clear of the shape");
        Assert.True(content.ball.ballStartSpawnPosition.Y < low.Y - content.ball.radius, "the first ball starts below the board");
        Assert.Equal(new[] { 1, 2, 3 }, content.shape.sideColors);
        // Both sides are sorted, so the file may list the effects in any order, and Distinct lets
        // it repeat one.
        Assert.Equal(HexInfo.EffectNames.Order(), content.board.effects.Distinct().Order());
        Assert.InRange(content.board.effectProbability, 0.05f, 0.25f);
    }

    [Fact]
    public void The_effects_are_named_in_words()
    {
        var words = PuzzleContent.Parse(ShippedText).effectWords;
        Assert.Equal(
            new[] { "Extra ball", "Side turns white", "Sides restored", "Bouncers up" },
            HexInfo.EffectNames.Select(words.For));
        // A name without words comes back unchanged instead of throwing.
        Assert.Equal("Explode", words.For("Explode"));
    }

    [Fact]
    public void Fifteen_boards_or_more_ramp_from_small_teaching_boards_of_one_effect_to_large_hard_ones()
    {
        var content = PuzzleContent.Parse(ShippedText);
        var boards = content.boards;
        Assert.True(boards.Length >= 15, $"{boards.Length} boards");
        Assert.Equal(boards.Length, boards.Select(b => b.seed).Distinct().Count());
        int Cells(PuzzleContent.BoardPlan b) => PuzzleContent.CellCount(b.evenRowCount, b.rows);

        // The first six teach: small, few colours at first, one new effect each, with a line that says what it does.
        var teaching = boards.Take(6).ToArray();
        Assert.All(teaching, b => Assert.True(Cells(b) <= 26, $"{b.name}: {Cells(b)} cells"));
        Assert.All(teaching, b => Assert.False(string.IsNullOrWhiteSpace(b.lesson), b.name));
        Assert.True(teaching[0].colors < 3 && teaching[1].colors < 3);
        var seen = new HashSet<string>();
        foreach (var b in teaching)
        {
            // HashSet.Add returns true only for a new name, so the filter picks the new effects
            // and records them in one pass. ToArray makes that pass run once; a second run would
            // find nothing new.
            var fresh = b.effects.Distinct().Where(seen.Add).ToArray();
            Assert.True(fresh.Length <= 1, $"{b.name} brings in {string.Join(", ", fresh)} at once");
        }

        Assert.Equal(HexInfo.EffectNames.Order(), seen.Order());

        // The last ones are large, have every effect and keep to a goal of time or losses.
        var hard = boards.Skip(boards.Length - 4).ToArray();
        Assert.All(hard, b => Assert.True(Cells(b) >= 56, $"{b.name}: {Cells(b)} cells"));
        // These three search all the boards, not just the last four. A maxLost of 0 counts as a
        // goal, while -1, which the parser also accepts, does not.
        Assert.Contains(boards, b => b.goal.seconds > 0f);
        Assert.Contains(boards, b => b.goal.maxLost >= 0);
        Assert.Contains(boards, b => b.goal.cells > 0);
    }
}
