/*
 * Compares the JSON that a dump returns with the live objects behind it, in scenes played step by
 * step. A rig or harness first brings the scene to the wanted state by taps, clicks and steps, and
 * only then is the dump taken. The expected values come from the running shape controller or the
 * loaded content where they can, so most checks follow the data. One class leaves the scene aside
 * and checks an achievement's description against the level it names.
 */
using Spinshield.Story;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Story;

/// <summary>What a tester reads of a level in a dump: the shape in play, the wave caption and the missing-scenario dialog.</summary>
public sealed class StoryDumpTests
{
    [Fact]
    public void The_shape_angle_and_rest_angle_are_the_story_shapes_while_a_level_runs()
    {
        using var rig = new StoryRig();
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(weapons: false))]);
        rig.Play(0);
        rig.Step(2);

        // A tap on the right half turns the story shape one side clockwise.
        var (x, y) = BotTouch.TapPoint(rig.Scene, -1, 0.5f);
        // The tap must come before the dump. It moves the rest angle off zero, and the 40 frames
        // give the turn time to play.
        rig.Harness.Tap(x, y, frames: 40);
        var dump = rig.Harness.Dump();
        var shape = rig.Controller.shapeInputController!;
        // Without this check a tap that did nothing would still pass, because both angles could
        // agree at zero.
        Assert.NotEqual(0f, shape.bounceBackTargetAngle);
        Assert.Equal(shape.bounceBackTargetAngle, dump.GetProperty("restAngle").GetSingle());
        Assert.Equal(shape.SceneObject.LocalEulerAngles.Z, dump.GetProperty("shapeAngle").GetSingle(), 3);
    }

    [Fact]
    public void The_wave_caption_shows_while_the_waves_are_in_play_and_is_null_over_the_lines()
    {
        using var rig = new StoryRig();
        rig.Write(0, intro: ["a"], waves: [StoryRig.Wave(StoryRig.Square(weapons: false)), StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        rig.Step();
        // One step into the level the intro line is still up, so the property is present but holds
        // a JSON null.
        Assert.Equal(System.Text.Json.JsonValueKind.Null, rig.Harness.Dump().GetProperty("waveCaption").ValueKind);
        rig.Harness.Click("Next");
        Assert.Equal("Wave 1 of 2", rig.Harness.Dump().GetProperty("waveCaption").GetString());
    }

    [Fact]
    public void The_missing_scenario_dialog_shows_its_text_in_the_dump()
    {
        // Chapter 1 won, chapter 3's scenario not owned: chapter 2 plays on the free one, so win it too.
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = PlayerSave.Text(0, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "1.1.0.0.0.0.0.0.0") });
        rig.Click("Story");
        Assert.Equal(System.Text.Json.JsonValueKind.Null, rig.Dump().GetProperty("scenarioDialog").ValueKind);
        // Index 2 is the third chapter. Its button is called directly on the tab instead of being
        // tapped.
        rig.LevelSelect.levelTabs[2].GetComponent<UILevelInfo>()!.ButtonPlay();
        rig.Step();
        var text = rig.Dump().GetProperty("scenarioDialog").GetString();
        Assert.StartsWith("You need the scenario:", text, StringComparison.Ordinal);
        // The name is looked up through the level's own scenario ID, so the test holds when the
        // content assigns another scenario.
        Assert.Contains(rig.Unlocks.RetrieveBackgroundByID(rig.Game.Core.storyLevelManager.levels[2].scenarioRequisiteID)!.Name, text, StringComparison.Ordinal);
    }
}

/// <summary>The story achievement's text names the chapter that earns it.</summary>
public sealed class StoryAchievementTextTests
{
    [Fact]
    public void Boot_camp_names_the_chapter_whose_identifier_is_one()
    {
        var content = TestContent.Shipped;
        var boot = content.Services.Items.Single(i => i.Constant == nameof(Spinshield.Services.GameServiceIds.achievement_boot_camp));
        // The level is found by its levelID and not by its place in the list. Single throws if no
        // level or more than one has ID 1.
        var levelOne = content.CreateStoryLevels().Single(l => l.levelID == 1);
        Assert.Contains(levelOne.chapterName, boot.Description, StringComparison.Ordinal);
        Assert.Contains(levelOne.chapterTitle, boot.Description, StringComparison.Ordinal);
    }
}

/// <summary>On the puzzle board the dump's shape angles are the board's shape's.</summary>
public sealed class PuzzleShapeDumpTests
{
    [Fact]
    public void The_shape_angle_and_rest_angle_are_the_boards_shapes()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Puzzle = true, Seed = 4 });
        rig.Step(20);
        var (x, y) = BotTouch.TapPoint(rig.Scene, -1, 0.5f);
        rig.Tap(x, y, frames: 40);
        var shape = rig.Game.Playfield<Spinshield.Puzzle.PuzzlePlayfield>().shape.controller;
        var dump = rig.Dump();
        // A rest angle still at zero would make the comparisons below prove nothing about the tap.
        Assert.NotEqual(0f, shape.bounceBackTargetAngle);
        Assert.Equal(shape.bounceBackTargetAngle, dump.GetProperty("restAngle").GetSingle());
        Assert.Equal(shape.SceneObject.LocalEulerAngles.Z, dump.GetProperty("shapeAngle").GetSingle(), 3);
    }
}
