/*
 * Tests the check that every component's required references are set, down to the exact text of
 * its error. It is reached in two ways: through the start-up, where constructing a GameHarness
 * must throw, and by calling RequiredReferences.Check on a scene already built. For the start-up,
 * small playfields are added after the game's own, and either clear one reference in Finish or add
 * a component with gaps. For the direct call, a reference is cleared on a running game, or a bare
 * scene is made by hand.
 */
using Spinshield.Engine;
using Spinshield.SceneSetup;
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Flow;

/// <summary>A reference a component needs that the scene leaves unset stops the start-up, naming the component and the member.</summary>
public sealed class WiringCheckTests
{
    [Fact]
    public void A_level_controller_left_without_its_shop_stops_the_start_up_by_name()
    {
        // As if the story's Finish had lost its line for the shop.
        var error = Assert.Throws<WiringException>(() => new GameHarness(new GameHarnessOptions { Playfields = [.. GameSceneBuilder.Playfields, ForgetfulPlayfield.Build] }));
        Assert.Equal("A reference is not set: StoryGameController.shopUI (on StoryGameController)", error.Message);
    }

    [Fact]
    public void A_new_component_names_what_it_needs_and_every_gap_is_listed()
    {
        // The harness constructor disposes what it had made and rethrows, so the exception arrives
        // here unchanged and there is no harness to dispose.
        var error = Assert.Throws<WiringException>(() => new GameHarness(new GameHarnessOptions { Playfields = [.. GameSceneBuilder.Playfields, GaugePlayfield.Build] }));
        // Two gaps change the opening to the plural, and they are listed in the order of the Need
        // calls: needle, then dial.
        Assert.Equal("References are not set: Gauge.needle (on GaugeView), Gauge.dial (on GaugeView)", error.Message);
    }

    [Fact]
    public void The_game_as_built_has_every_reference_and_a_script_run_says_a_gap_in_one_line()
    {
        using var game = new GameHarness();
        // Check throws on a gap, so returning at all is the assertion.
        RequiredReferences.Check(game.Scene);

        var scene = new Engine.Scene();
        // Only needle is given, so dial is the one gap left to report.
        scene.CreateObject("GaugeView").AddComponent(new Gauge { needle = scene.CreateObject("Needle") });
        var error = Assert.Throws<WiringException>(() => RequiredReferences.Check(scene));
        Assert.DoesNotContain('\n', error.Message);
        Assert.Contains("Gauge.dial (on GaugeView)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs the expected name, as component type, member and scene object, with an action
    /// that clears that member. The action takes the game as a parameter because no game exists yet
    /// when the rows are made.
    /// </summary>
    public static TheoryData<string, Action<Game>> LeftUnset() => new()
    {
        { "ReplayViewer.mismatchPanel (on ReplayViewer)", g => g.Replays.viewer.mismatchPanel = null! },
        { "ReplaysScreen.daily (on ReplaysUI)", g => g.Replays.list.daily = null! },
        { "DailyChallenge.scoreText (on DailyChallenge)", g => g.Replays.daily.scoreText = null! },
        { "LevelFailedNote.recorder (on MenuDialog)", g => g.Playfield<StoryPlayfield>().panels.menuDialog.GetComponent<Spinshield.Replays.LevelFailedNote>()!.recorder = null! },
        { "PuzzleCampaign.card (on PuzzleGameUI)", g => g.Playfield<Spinshield.Puzzle.PuzzlePlayfield>().campaign.campaign.card = null! },
        { "PuzzleQuestion.dialog (on PuzzleGameUI)", g => g.Playfield<Spinshield.Puzzle.PuzzlePlayfield>().campaign.question.dialog = null! },
        { "StoryHud.failLook (on StoryGameUI)", g => g.Playfield<StoryPlayfield>().panels.hud.failLook = null! },
        { "PuzzleGameInitializer.backdrop (on PuzzleGameController)", g => g.Playfield<Spinshield.Puzzle.PuzzlePlayfield>().initializer.backdrop = null! },
    };

    [Theory]
    [MemberData(nameof(LeftUnset))]
    public void A_screen_left_without_a_reference_it_needs_is_named_by_the_check(string named, Action<Game> unset)
    {
        using var game = new GameHarness();
        unset(game.Game);
        // The start-up has already passed with the reference in place, so the check has to be run
        // again to see the gap. Comparing the whole message also proves that clearing one member
        // reports no other.
        var error = Assert.Throws<WiringException>(() => RequiredReferences.Check(game.Scene));
        Assert.Equal("A reference is not set: " + named, error.Message);
    }

    [Fact]
    public void A_puzzle_board_left_without_its_result_card_stops_the_start_up_by_name()
    {
        var error = Assert.Throws<WiringException>(() => new GameHarness(new GameHarnessOptions { Playfields = [.. GameSceneBuilder.Playfields, CardlessPlayfield.Build] }));
        Assert.Equal("A reference is not set: PuzzleCampaign.card (on PuzzleGameUI)", error.Message);
    }

    private sealed class CardlessPlayfield : IPlayfield
    {
        public bool IsRunning => false;

        public static CardlessPlayfield Build(SceneContext context) => new();

        public void Leave()
        {
        }

        /// <summary>
        /// This must run after the puzzle playfield has set its card and before the check, or the
        /// start-up would succeed.
        /// </summary>
        public void Finish(Game game) => game.Playfield<Spinshield.Puzzle.PuzzlePlayfield>().campaign.campaign.card = null!;
    }

    private sealed class ForgetfulPlayfield : IPlayfield
    {
        public bool IsRunning => false;

        public static ForgetfulPlayfield Build(SceneContext context) => new();

        public void Leave()
        {
        }

        public void Finish(Game game) => game.Playfield<StoryPlayfield>().storyGameController.shopUI = null!;
    }

    /// <summary>
    /// Has no Finish of its own and relies on the interface's default; the gaps come from the
    /// component that Build adds.
    /// </summary>
    private sealed class GaugePlayfield : IPlayfield
    {
        public bool IsRunning => false;

        public static GaugePlayfield Build(SceneContext context)
        {
            context.scene.CreateObject("GaugeView").AddComponent(new Gauge());
            return new GaugePlayfield();
        }

        public void Leave()
        {
        }
    }

    private sealed class Gauge : Component
    {
        /// <summary>
        /// The null! only quiets the compiler: both fields are null at run time until someone sets
        /// them.
        /// </summary>
        public SceneObject needle = null!;
        public SceneObject dial = null!;

        protected internal override void NeedReferences(RequiredReferences need)
        {
            need.Need(needle);
            need.Need(dial);
        }
    }
}
