/*
 * Checks SaveNoticeTexts through Load on the shipped directory and Parse on strings written here.
 * Bad input, whether malformed JSON or a wrong member, must surface as a ContentException.
 */
using Spinshield.Data;

namespace Spinshield.Tests.Saving;

/// <summary>savenotice.json is checked at load like every content file: a bad one names the file, the field and the problem.</summary>
public sealed class SaveNoticeTextsTests
{
    private const string Reasons = "\"reasons\": { \"open\": \"o\", \"timeout\": \"t\", \"internalError\": \"i\", \"authenticationError\": \"a\", \"badInput\": \"b\" }";

    [Fact]
    public void The_shipped_texts_load_with_comments_and_trailing_commas()
    {
        var texts = SaveNoticeTexts.Load(GameContent.DefaultDirectory);
        Assert.Equal("Progress not saved", texts.Title);
        Assert.Equal("Retry", texts.Retry);
        Assert.Equal("Quit anyway", texts.QuitAnyway);

        // The // line before the object and the comma before the closing brace are both outside
        // strict JSON, so this fails if either allowance is lost.
        var parsed = SaveNoticeTexts.Parse("// c\n{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + ", }");
        Assert.Equal("t", parsed.Reasons.Timeout);
    }

    /// <summary>
    /// A missing member is reported on the object that lacks it: reasons with only open gives the
    /// field reasons, and timeout appears in the problem text. A null, blank or wrongly typed title
    /// is present, so the field is title itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + " }", "", "title")]
    [InlineData("{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", \"colour\": 1, " + Reasons + " }", "colour", "could not be mapped")]
    [InlineData("{ \"title\": \"  \", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + " }", "title", "not blank")]
    [InlineData("{ \"title\": null, \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + " }", "title", "null")]
    [InlineData("{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", \"reasons\": { \"open\": \"o\" } }", "reasons", "timeout")]
    [InlineData("{ \"title\": 5 }", "title", "")]
    [InlineData("not json", "", "")]
    public void A_bad_file_is_refused_naming_the_field(string json, string field, string problemPart)
    {
        var e = Assert.Throws<ContentException>(() => SaveNoticeTexts.Parse(json));
        Assert.Equal(SaveNoticeTexts.FileName, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problemPart, e.Problem, StringComparison.Ordinal);
    }
}
