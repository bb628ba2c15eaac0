/*
 * Checks SaveNoticeContent from two sides: Load reads the notice texts from the game's default
 * content directory, and Parse is given JSON strings that are each wrong in one place. A refusal
 * is judged by the File, Field and Problem of its ContentException.
 */
using Spinshield.Data;
using Spinshield.Flow;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Saving;

/// <summary>savenotice.json is checked at load like every content file: a bad one names the file, the field and the problem.</summary>
public sealed class SaveNoticeContentTests
{
    /// <summary>
    /// A complete, valid reasons object, shared by the rows whose fault lies elsewhere, so that
    /// nothing but the intended field can be refused.
    /// </summary>
    private const string Reasons = "\"reasons\": { \"open\": \"o\", \"timeout\": \"t\", \"internalError\": \"i\", \"authenticationError\": \"a\", \"badInput\": \"b\" }";

    [Fact]
    public void The_shipped_texts_load()
    {
        var texts = SaveNoticeContent.Load(GameContent.DefaultDirectory);
        Assert.Equal("Progress not saved", texts.title);
        Assert.Equal("Retry", texts.retry);
        Assert.Equal("Quit anyway", texts.quitAnyway);
        Assert.Equal("Cannot open savefile", texts.reasons.open);
    }

    /// <summary>
    /// A nested field is named by its dotted path, as in "reasons.timeout". The blank title shows
    /// that spaces alone count as empty. The unknown "colour" row has an empty problem part, which
    /// every text contains, so only its field name is really checked.
    /// </summary>
    [Theory]
    [InlineData("{ \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + " }", "title", "missing")]
    [InlineData("{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", \"colour\": 1, " + Reasons + " }", "colour", "")]
    [InlineData("{ \"title\": \"  \", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", " + Reasons + " }", "title", "must not be empty")]
    [InlineData("{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", \"reasons\": { \"open\": \"o\" } }", "reasons.timeout", "missing")]
    [InlineData("{ \"title\": \"T\", \"retry\": \"R\", \"quitQuestion\": \"Q\", \"quitAnyway\": \"A\", \"reasons\": { \"open\": \"\", \"timeout\": \"t\", \"internalError\": \"i\", \"authenticationError\": \"a\", \"badInput\": \"b\" } }", "reasons.open", "must not be empty")]
    public void A_bad_file_is_refused_naming_the_field(string json, string field, string problemPart)
    {
        var e = Assert.Throws<ContentException>(() => SaveNoticeContent.Parse(json));
        Assert.Equal("savenotice.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problemPart, e.Problem, StringComparison.Ordinal);
    }
}
