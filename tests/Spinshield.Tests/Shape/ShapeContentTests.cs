/*
 * Checks the shipped shape settings and the loader's refusal of damaged ones. The good file is
 * loaded through GameContent and tested for relations between its values. The bad cases take the
 * same text, damage one spot in memory and hand it to ShapeContent.Parse, so the file on disk is
 * not changed and each case differs from a valid file in one place only.
 */
using Spinshield.Data;
using Spinshield.SceneSetup;
using Spinshield.Shape;

namespace Spinshield.Tests.Shape;

public sealed class ShapeContentTests
{
    private static string ShippedText() => File.ReadAllText(Path.Combine(GameContent.DefaultDirectory, ShapeContent.FileName));

    [Fact]
    public void The_shipped_file_loads_with_white_first_and_the_three_turn_steps()
    {
        var c = GameContent.Load(GameContent.DefaultDirectory).Shape;
        Assert.Equal(new[] { 180f, 120f, 90f }, c.controller.shapeTurnAngles);
        Assert.Equal(Engine.Rendering.Color.White, c.colors[0]);
        // With a smallest turn step of 90 degrees, the limit for the tap angle is 45.
        Assert.True(c.controller.safeTapAngle < c.controller.shapeTurnAngles[2] / 2f, "a tap must be told apart from a tip-over");
        // Equal counts mean no colour appears twice, so sides can be told apart by colour.
        Assert.Equal(c.colors.Length, c.colors.Distinct().Count());
    }

    [Theory]
    [InlineData("\"tapTime\": 0.25,", "", "controller.tapTime: is missing")]
    [InlineData("\"bounceBackTime\": 0.16", "\"bounceBackTime\": 0", "controller.bounceBackTime: must be greater than 0")]
    [InlineData("\"swipeMinAngle\": 10", "\"swipeMinAngle\": -1", "controller.swipeMinAngle: must not be negative")]
    [InlineData("[180, 120, 90]", "[180, 120]", "controller.shapeTurnAngles: must hold exactly 3")]
    [InlineData("[180, 120, 90]", "[180, 120, 0]", "controller.shapeTurnAngles[2]")]
    [InlineData("\"#56B4E9\"", "\"blue\"", "colors[2]")]
    [InlineData("\"#009E73\"", "", "colors: must hold 5 to 16")]
    [InlineData("\"radius\": 1.45", "\"radius\": \"big\"", "geometry.radius: must be a number")]
    [InlineData("\"swipeText\": \"Swipe around the shape to spin it\"", "\"swipeText\": \"\"", "tutorial.swipeText")]
    [InlineData("{", "[", "not valid JSON")]
    [InlineData("\"controller\": {", "\"controler\": {", "controler: is not a known field")]
    public void A_bad_file_is_refused_naming_the_file_and_the_field(string find, string replace, string message)
    {
        var text = ShippedText();
        // Confirms that the text to damage is present. Editing the shipped values can break this
        // line, and the case's search text then has to follow the file.
        Assert.Contains(find, text, StringComparison.Ordinal);
        var bad = ReplaceFirst(text, find, replace);
        var e = Assert.Throws<ContentException>(() => ShapeContent.Parse(bad));
        // The message must start with the file name, and the field is looked for in the rest of
        // it, so that a reader of the error knows where to go.
        Assert.StartsWith("shape.json: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    private static string ReplaceFirst(string text, string find, string replace)
    {
        // Only the first match is replaced. That matters for the "{" case, where just the opening
        // brace may change. A missing text would give index -1 and make the slice throw.
        var i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }
}
