/*
 * Tests UnlocksManager and StoryLevelManager, mostly by calling them directly: their text formats,
 * the lookups by item number and by state, and the step that shows the background in use. State 2
 * marks the background in use, 1 an owned one and 0 a locked one, and the backdrop changes only
 * when exactly one is at 2. Results are read from the background and level arrays, the renderer's
 * material and the console label, where each log line starts with a newline.
 */
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.State;

namespace Spinshield.Tests.State;

public class UnlocksAndLevelsTests
{
    [Fact]
    public void Unlock_text_goes_out_and_comes_back_with_its_console_lines()
    {
        var f = new RecordFixture([0, 0, 0], []);
        Assert.Null(f.Unlocks.DeserializeUnlocks("0.2|1.1|2.0"));
        Assert.Equal("0.2|1.1|2.0", f.Unlocks.SerializeUnlocks());
        Assert.Equal([2, 1, 0], f.Unlocks.backgrounds.Select(b => b.state));
        Assert.Equal("\ndeser 0.2|1.1|2.0\nser 0.2|1.1|2.0", f.Console.Text);
    }

    [Theory]
    [InlineData("0.2|7.1", "2,0,0", "\ndeser 0.2|7.1\ncant find item")]
    [InlineData("0.5", "1,0,0", "\ndeser 0.5\nitem state invalid")]
    [InlineData("2.2", "1,0,2", "\ndeser 2.2")]
    public void Unknown_items_and_invalid_states_are_skipped(string text, string states, string console)
    {
        var f = new RecordFixture([1, 0, 0], []);
        // Skipping is not a failure: the result is null and the other entries still apply, as 0.2
        // does in "0.2|7.1". The third row names only item 2, so background 0 keeps its 1.
        Assert.Null(f.Unlocks.DeserializeUnlocks(text));
        Assert.Equal(states, string.Join(',', f.Unlocks.backgrounds.Select(b => b.state)));
        Assert.Equal(console, f.Console.Text);
    }

    [Fact]
    public void A_broken_unlock_text_changes_no_state()
    {
        var f = new RecordFixture([1, 0, 0], []);
        var failure = f.Unlocks.DeserializeUnlocks("0.2|1.1|2");
        // The first two entries are well formed, yet they aren't applied and not even the deser
        // line is logged, because entry 2 has no state.
        Assert.Equal((4, 2, SaveDecodeProblem.MissingState), (failure!.fieldNumber, failure.entry, failure.problem));
        Assert.Equal([1, 0, 0], f.Unlocks.backgrounds.Select(b => b.state));
        Assert.Equal(string.Empty, f.Console.Text);
    }

    [Theory]
    [InlineData("1.1", "1,1,0,0")]
    [InlineData("1.1.0.0.1", "1,1,0,0")]
    [InlineData("0.0.1.1", "0,0,1,1")]
    public void Level_text_sets_the_first_flags(string text, string flags)
    {
        var f = new RecordFixture([], [0, 0, 0, 0]);
        // Flags are filled from the left: with four levels, "1.1" sets the first two and leaves
        // the rest, and the fifth piece of "1.1.0.0.1" has no level to go to.
        Assert.Null(f.Levels.DeserializeLevels(text));
        Assert.Equal(flags, string.Join(',', f.Levels.levels.Select(l => l.levelCompleted)));
    }

    [Fact]
    public void A_broken_level_text_changes_no_flag()
    {
        var f = new RecordFixture([], [0, 0, 0, 0]);
        var failure = f.Levels.DeserializeLevels("1.1.z");
        Assert.Equal((5, 2, "z"), (failure!.fieldNumber, failure.entry, failure.text));
        Assert.All(f.Levels.levels, l => Assert.Equal(0, l.levelCompleted));
        // An empty text still counts as one piece that isn't an integer, so it is refused while
        // there are levels.
        Assert.NotNull(f.Levels.DeserializeLevels(string.Empty));
    }

    [Fact]
    public void Level_text_joins_the_flags()
    {
        Assert.Equal("1.1.0.0", new RecordFixture([], [1, 1, 0, 0]).Levels.SerializeLevels());
        Assert.Equal(string.Empty, new RecordFixture([], []).Levels.SerializeLevels());
    }

    [Fact]
    public void Lookups_find_one_background_or_none()
    {
        // Item numbers differ from indexes here, so a lookup that mixed them up would fail: item 6
        // sits at index 2.
        var f = new RecordFixture([0, 2, 1], [], backgroundIds: [4, 9, 6]);
        Assert.Same(f.Unlocks.backgrounds[2], f.Unlocks.RetrieveBackgroundByID(6));
        Assert.Null(f.Unlocks.RetrieveBackgroundByID(5));
        Assert.Same(f.Unlocks.backgrounds[1], f.Unlocks.RetrieveSelectedBackground());
        Assert.True(f.Unlocks.TryRetrieveSelectedBackground(out var selected));
        Assert.Same(f.Unlocks.backgrounds[1], selected);
    }

    [Fact]
    public void Lookups_report_more_than_one_match()
    {
        var duplicates = new RecordFixture([0, 0], [], backgroundIds: [3, 3]);
        Assert.Throws<AmbiguousBackgroundException>(() => duplicates.Unlocks.RetrieveBackgroundByID(3));

        var twoInUse = new RecordFixture([2, 2, 0], []);
        Assert.Throws<AmbiguousBackgroundException>(() => twoInUse.Unlocks.RetrieveSelectedBackground());
        // The Try form answers two matches with false and null, where RetrieveSelectedBackground
        // throws.
        Assert.False(twoInUse.Unlocks.TryRetrieveSelectedBackground(out var selected));
        Assert.Null(selected);

        var noneInUse = new RecordFixture([0, 1], []);
        Assert.Null(noneInUse.Unlocks.RetrieveSelectedBackground());
    }

    [Fact]
    public void The_background_in_use_becomes_the_backdrop()
    {
        var (f, renderer) = WithBackdrop([1, 2, 0]);
        f.State.UpdateUnlocksView();
        Assert.Same(f.Unlocks.backgrounds[1].backgroundTexture, renderer.Material!.MainTexture);

        // Equipping another one and updating again swaps the picture.
        f.Unlocks.backgrounds[1].state = 1;
        // The background used before has just been set back to 1; two at state 2 would leave the
        // old picture up.
        f.Unlocks.backgrounds[0].state = 2;
        f.Unlocks.UpdateUnlocksView();
        Assert.Same(f.Unlocks.backgrounds[0].backgroundTexture, renderer.Material.MainTexture);
        Assert.Equal(string.Empty, f.Console.Text);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 0 }, "\nno selected background")]
    [InlineData(new[] { 2, 1, 2 }, "\nmore than one selected background")]
    public void Without_one_background_in_use_the_backdrop_stays(int[] states, string console)
    {
        var (f, renderer) = WithBackdrop(states);
        // A marker texture, so that an update that cleared or replaced the picture would be
        // noticed.
        var before = new Texture(1, 1, "before");
        renderer.Material!.MainTexture = before;

        f.Unlocks.UpdateUnlocksView();

        Assert.Same(before, renderer.Material.MainTexture);
        Assert.Equal(console, f.Console.Text);
    }

    [Fact]
    public void A_backdrop_renderer_without_material_gets_one()
    {
        var (f, renderer) = WithBackdrop([2]);
        renderer.Material = null;
        f.Unlocks.UpdateUnlocksView();
        Assert.Same(f.Unlocks.backgrounds[0].backgroundTexture, renderer.Material!.MainTexture);
    }

    /// <summary>
    /// Gives each background a texture of its own, so Assert.Same can tell them apart, and puts a
    /// Renderer on the object that the manager uses as backdrop. The returned Renderer is the one
    /// the update changes.
    /// </summary>
    private static (RecordFixture Fixture, Renderer Renderer) WithBackdrop(int[] states)
    {
        var f = new RecordFixture(states, []);
        foreach (var b in f.Unlocks.backgrounds)
        {
            b.backgroundTexture = new Texture(2, 2, b.Name);
        }

        var scene = new Scene();
        var backdrop = scene.CreateObject("Backdrop");
        var renderer = backdrop.AddComponent<Renderer>();
        renderer.Material = new Material(Color.White);
        f.Unlocks.backgroundObject = backdrop;
        return (f, renderer);
    }
}
