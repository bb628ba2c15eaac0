/*
 * Checks the level-selection strip: where its tabs stand, which state each one gets and what a
 * press on play does. The tests build a MenuScreensRig, mostly from small level and background
 * arrays, and call Populate to create the tabs. OpenLevels follows where the screen must be
 * visible or the states must be worked out again. A tab's state is 0 when locked, 1 when unlocked
 * but lacking its scenario, and 2 when playable. Started levels land in the rig's StartedLevels
 * list instead of running.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Tests.Shop;

public sealed class LevelSelectTests
{
    /// <summary>
    /// Both arrays are indexed by level, so scenarios needs at least as many entries as completed.
    /// The remaining arguments become the states of backgrounds 0, 1 and so on, which the scenario
    /// numbers refer to.
    /// </summary>
    private static MenuScreensRig Rig(int[] completed, int[] scenarios, params int[] backgroundStates) =>
        new(MenuScreensRig.MakeBackgrounds(backgroundStates), MenuScreensRig.MakeLevels(completed, scenarios));

    /// <summary>
    /// Copies the states at the moment of the call, so a later refresh shows only in a new call.
    /// </summary>
    private static int[] States(MenuScreensRig rig) => rig.Select.storySelectLevelUI.levelTabs.Select(t => t.GetComponent<Spinshield.Story.UILevelInfo>()!.state).ToArray();

    [Fact]
    public void Three_levels_with_two_won_lay_out_the_strip_and_open_it_at_the_third()
    {
        var rig = Rig([1, 1, 0], [0, 0, 0], 2).Populate();
        var select = rig.Select.storySelectLevelUI;
        Assert.Equal(3, select.levelTabs.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector2(350f + (620f * i), 0f), MenuScreensRig.Position(select.levelTabs[i]));
        }

        var strip = select.content!;
        var trailing = strip.Children[^1];
        Assert.Equal("MoreTab", trailing.Name);
        // The trailing tab takes the slot after the last level: 350 + 3 * 620 = 2210. One more
        // step less the strip trim of 190 gives the width below: 2210 + 620 - 190 = 2640.
        Assert.Equal(new Vector2(2210f, 0f), MenuScreensRig.Position(trailing));
        Assert.Equal(new Vector2(2640f, 0f), strip.GetComponent<UIElement>()!.Size);
        // Two won levels move the strip left by two steps, 2 * 620 = 1240, so the third tab stands
        // where the first would.
        Assert.Equal(new Vector2(-1240f, 0f), strip.GetComponent<UIElement>()!.AnchoredPosition);
        Assert.Equal(2, select.completedLevels);
        Assert.Equal(["Chapter 1", "Title 0", "Text 0"], new[] { rig.LevelTab(0).chapterNumberText!.Text, rig.LevelTab(0).chapterTitleText!.Text, rig.LevelTab(0).chapterDescriptionText!.Text });
        Assert.Equal(2, rig.LevelTab(2).levelID);
    }

    /// <summary>
    /// Level 0 has no predecessor, so its scenario alone decides between 1 and 2; a later level
    /// stays 0 until the one before it is won. With level 0 won and level 1 needing scenario 1,
    /// background state 0 gives tab state 1, while state 1 (owned, not in use) already gives 2. In
    /// the last case level 1 is itself won yet stays 0, because level 0 is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 1, 1 }, new[] { 2, 0 }, new[] { 2, 0, 0 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 1, 1 }, new[] { 2, 0 }, new[] { 1, 0, 0 })]
    [InlineData(new[] { 1, 0, 0 }, new[] { 0, 1, 0 }, new[] { 2, 0 }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 1, 0, 0 }, new[] { 0, 1, 0 }, new[] { 2, 1 }, new[] { 2, 2, 0 })]

    // Only the level just before counts.
    [InlineData(new[] { 0, 1, 0 }, new[] { 0, 0, 0 }, new[] { 2, 0 }, new[] { 2, 0, 2 })]
    public void Tab_states_follow_the_previous_level_and_the_scenario(int[] completed, int[] scenarios, int[] backgrounds, int[] expected)
    {
        var rig = Rig(completed, scenarios, backgrounds).Populate();
        Assert.Equal(expected, States(rig));
    }

    [Fact]
    public void The_look_of_each_state_shows_the_right_parts_and_keeps_locked_play_out_of_reach()
    {
        // Gives the tabs states 2, 1 and 0 in that order, one for each look compared below.
        var rig = Rig([1, 0, 0], [0, 1, 0], 2, 0).Populate().OpenLevels();
        string Look(int i)
        {
            var t = rig.LevelTab(i);
            return $"{(t.levelLocked!.ActiveSelf ? "L" : "-")}{(t.levelUnlocked!.ActiveSelf ? "U" : "-")}{(t.playButtonLock!.ActiveSelf ? "P" : "-")}";
        }

        Assert.Equal(["-U-", "-UP", "L-P"], new[] { Look(0), Look(1), Look(2) });

        // The play control of a locked tab cannot be pressed.
        var lockedPlay = rig.LevelTab(2).levelUnlocked!.GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.False(lockedPlay.CanClick);

        // The tab shows its scenario's picture.
        Assert.Same(rig.Unlocks.backgrounds[1].backgroundTexture, rig.LevelTab(1).scenarioImage!.Picture!.Texture);
    }

    [Fact]
    public void Play_on_a_tab_without_its_scenario_names_it_and_starts_nothing()
    {
        // Winning level 0 unlocks tab 1, but background 1 is not owned, so the tab is in state 1.
        // The screen has to be open for the tap to land.
        var rig = Rig([1, 0], [0, 1], 2, 0).Populate().OpenLevels();

        rig.Tap(rig.LevelTab(1).levelUnlocked!.FindChild("Play")!);

        Assert.Empty(rig.StartedLevels);
        Assert.True(rig.Select.prerequisiteDialog.ActiveSelf);
        Assert.Equal("You need the scenario:\nScene 1", rig.Select.storySelectLevelUI.scenarioName!.Text);
        rig.Tap(rig.Select.dialogCloseButton.SceneObject);
        Assert.False(rig.Select.prerequisiteDialog.ActiveSelf);
    }

    [Fact]
    public void Play_on_a_playable_tab_starts_its_level()
    {
        var rig = Rig([1, 0], [0, 0], 2).Populate().OpenLevels();
        rig.LevelTab(1).ButtonPlay();
        Assert.Equal([1], rig.StartedLevels);
        Assert.False(rig.Select.prerequisiteDialog.ActiveSelf);
    }

    [Fact]
    public void Buying_the_scenario_in_the_shop_makes_the_tab_playable_at_the_next_refresh()
    {
        // Background 1 costs 100 * (1 + 1) = 200, exactly the coins given.
        var rig = new MenuScreensRig(MenuScreensRig.MakeBackgrounds(2, 0), MenuScreensRig.MakeLevels([1, 0], [0, 1]), coins: 200).Populate();
        Assert.Equal([2, 1], States(rig));

        Assert.True(rig.Shop.shopUI.BuyBackground(1));
        // The purchase leaves the tabs as they were; the UpdateLevels call inside OpenLevels works
        // the states out again.
        Assert.Equal([2, 1], States(rig));
        rig.OpenLevels();
        Assert.Equal([2, 2], States(rig));
    }

    [Fact]
    public void Winning_a_level_unlocks_the_next_at_the_refresh()
    {
        var rig = Rig([0, 0, 0], [0, 0, 0], 2).Populate();
        Assert.Equal([2, 0, 0], States(rig));
        rig.Levels.levels[0].levelCompleted = 1;
        rig.Select.storySelectLevelUI.UpdateLevels();
        Assert.Equal([2, 2, 0], States(rig));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_shipped_strip_opens_with_the_first_tab_centred_and_fits_the_screen(int width, int height)
    {
        var rig = new MenuScreensRig(screenWidth: width, screenHeight: height).Populate().OpenLevels();
        var canvas = rig.Scene.Canvas;
        var first = canvas.GetCanvasRect(rig.Select.storySelectLevelUI.levelTabs[0]);
        // The expected centre is the same for both screen sizes because it is measured in canvas
        // units, not pixels.
        Assert.Equal(540f, first.Center.X, 1);
        var header = canvas.GetCanvasRect(rig.Select.screen.FindChild("Header")!);
        // Canvas Y grows upwards, so a top below the header's bottom and a bottom above 0 keep the
        // tab between header and screen edge.
        Assert.True(first.Top < header.Bottom && first.Bottom > 0f);
    }
}
