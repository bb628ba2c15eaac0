using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Story;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Story;

namespace Spinshield.Tests.Flow;

/// <summary>
/// What a player meets at the edges of the screens, in every mode: the settings reached from the
/// pause overlay, the on-screen pause, lists walked by the wheel and the keys, where the keys'
/// focus starts, the first Enter on a dialog, the backdrop of an odd record and scripted clicks.
/// </summary>
public sealed class RoughEdgeTests
{
    /// <summary>Owns every background (none in use), has won chapters 1 to 4, with coins for nothing.</summary>
    private static readonly string FourWon = PlayerSave.Text(5, "0.2|1.1|2.1|3.1|4.1|5.1|6.1", "1.1.1.1.0.0.0.0.0");

    private static GameHarness InMode(string mode)
    {
        switch (mode)
        {
            case "puzzle":
                var board = new GameHarness(new GameHarnessOptions { Puzzle = true, Seed = 4 });
                board.Step(30);
                return board;
            case "story":
                var rig = new GameHarness(new GameHarnessOptions { Seed = 2, SaveText = FourWon });
                rig.Click("Story");
                rig.Click(rig.Content.LevelSelect.playText);
                rig.Click(rig.Content.StoryMatch.texts.skip, frames: 60);
                Assert.Equal(StoryGameController.StateWave, rig.Game.Playfield<StoryPlayfield>().storyGameController.state);
                return rig;
            default:
                var match = new GameHarness(new GameHarnessOptions { Seed = 1, TutorialCompleted = true });
                match.StartClassic(3);
                return match;
        }
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("story")]
    [InlineData("puzzle")]
    public void Settings_from_the_pause_overlay_take_the_overlays_place_change_a_setting_and_give_it_back(string mode)
    {
        using var rig = InMode(mode);
        var desktop = rig.Game.Desktop;
        var t = rig.Content.Desktop;
        rig.Press(Key.Pause);
        Assert.True(rig.Scene.Paused);
        var time = rig.Scene.Clock.Time;

        rig.Click(t.pause.settings);
        Assert.True(desktop.settingsScreen.IsOpen);
        Assert.False(desktop.pauseOverlay.ActiveSelf);
        var flashes = rig.Game.Core.settings.current.ReduceFlashes;
        rig.Click(t.settings.reduceFlashes);
        Assert.NotEqual(flashes, rig.Game.Core.settings.current.ReduceFlashes);

        // Back closes the settings, not the pause: the overlay is there again, with its own buttons.
        rig.Back();
        Assert.False(desktop.settingsScreen.IsOpen);
        Assert.True(desktop.pauseOverlay.ActiveSelf);
        Assert.True(rig.Scene.Paused);
        Assert.Equal(time, rig.Scene.Clock.Time);

        // Through the header's Back as well, and then Resume by the pointer.
        rig.Click(t.pause.settings);
        rig.Click(t.settings.back);
        Assert.True(desktop.pauseOverlay.ActiveSelf);
        rig.Click(t.pause.resume);
        Assert.False(rig.Scene.Paused);
        Assert.False(desktop.pauseOverlay.ActiveSelf);
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("story")]
    [InlineData("puzzle")]
    public void The_pause_button_pauses_the_running_mode_and_stays_clear_of_the_play(string mode)
    {
        using var rig = InMode(mode);
        var label = rig.Content.Desktop.pause.button;
        var button = rig.Scene.Canvas.FindButton(label);
        Assert.NotNull(button);
        Assert.False(button!.Focusable);

        // In a corner on the right, clear of the play: the top one in a match and a level; on the
        // board, whose cells fill the top, the bottom one above the display. No cell lies under it.
        var rect = rig.Scene.Canvas.GetScreenRect(button.SceneObject);
        Assert.True(rect.Left > rig.Scene.Input.ScreenWidth * 0.7f, $"{rect}");
        if (mode == "puzzle")
        {
            Assert.True(rect.Top < rig.Scene.Input.ScreenHeight * 0.3f, $"{rect}");
            var cells = new List<Spinshield.Engine.SceneObject>();
            rig.Scene.FindAllWithTag("Hex", cells);
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                var at = rig.Scene.MainCamera!.WorldToScreenPoint(cell.Position);
                Assert.False(rect.Contains(new Vector2(at.X, at.Y)), $"a cell at {at} under the pause control {rect}");
            }
        }
        else
        {
            Assert.True(rect.Bottom > rig.Scene.Input.ScreenHeight * 0.9f, $"{rect}");
        }

        rig.Click(label);
        Assert.True(rig.Scene.Paused);
        Assert.True(rig.Game.Desktop.pauseOverlay.ActiveSelf);
        rig.Press(Key.Pause);
        Assert.False(rig.Scene.Paused);
    }

    [Fact]
    public void The_pause_button_goes_with_the_running_level()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 2, SaveText = FourWon });
        var label = rig.Content.Desktop.pause.button;
        rig.Click("Story");
        Assert.False(rig.CanClick(label));
        rig.Click(rig.Content.LevelSelect.playText);

        // Not over the speaker's lines: only while the waves are in play.
        Assert.False(rig.CanClick(label));
        rig.Click(rig.Content.StoryMatch.texts.skip);
        Assert.True(rig.CanClick(label));
        rig.Back();
        Assert.False(rig.CanClick(label));
    }

    [Fact]
    public void The_wheel_and_the_keys_reach_the_last_achievement()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, TutorialCompleted = true });
        rig.Click(rig.Content.Menu.mainMenu.achievements);
        var overlay = rig.ServicesOverlay;
        Assert.True(rig.RunUntil(() => overlay.IsOpen, 30));
        rig.Step();
        var scroll = overlay.SceneObject.GetComponentInChildren<ScrollView>()!;
        var rows = scroll.Content!.Children.Where(c => c.ActiveSelf && !c.IsMarkedForDestroy).ToList();
        Assert.Equal(rig.Services.GetAchievements().Count, rows.Count);
        var last = rows.OrderBy(r => rig.Scene.Canvas.GetCanvasRect(r).Center.Y).First();
        Assert.False(InView(rig, scroll, last));

        // The wheel, turned towards the player over the list, brings the last row in; away, the first.
        var middle = rig.Scene.Canvas.GetScreenRect(scroll.SceneObject).Center;
        for (var i = 0; i < 40 && !InView(rig, scroll, last); i++)
        {
            rig.Scene.Input.QueueWheel(middle.X, middle.Y, -1f);
            rig.Step();
        }

        Assert.True(InView(rig, scroll, last));
        for (var i = 0; i < 40; i++)
        {
            rig.Scene.Input.QueueWheel(middle.X, middle.Y, 1f);
        }

        rig.Step();
        Assert.True(InView(rig, scroll, rows.OrderByDescending(r => rig.Scene.Canvas.GetCanvasRect(r).Center.Y).First()));
        Assert.False(InView(rig, scroll, last));

        // The keys: Tab visits every row, down to the last, then the Close control.
        var visited = new HashSet<SceneObject>();
        for (var i = 0; i < rows.Count + 2; i++)
        {
            rig.Press(Key.Tab);
            visited.Add(rig.Scene.Canvas.FocusedButton!.SceneObject);
            if (rig.Scene.Canvas.FocusedButton.SceneObject == last)
            {
                Assert.True(InView(rig, scroll, last));
            }
        }

        Assert.Subset(visited, rows.ToHashSet());
        rig.Back();
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void The_wheel_and_the_keys_reach_the_last_shop_card_even_one_without_a_button()
    {
        // Every background owned and the last one in use: its card has no button of its own.
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = PlayerSave.Text(5, "0.1|1.1|2.1|3.1|4.1|5.1|6.2", "0.0.0.0.0.0.0.0.0") });
        rig.Click(rig.Content.Menu.mainMenu.shop, frames: 30);
        var scroll = rig.Shop.SceneObject.GetComponentInChildren<ScrollView>()!;
        var last = rig.Shop.BackgroundTabs[^1];
        Assert.False(InView(rig, scroll, last));

        var middle = rig.Scene.Canvas.GetScreenRect(scroll.SceneObject).Center;
        for (var i = 0; i < 60 && !InView(rig, scroll, last); i++)
        {
            rig.Scene.Input.QueueWheel(middle.X, middle.Y, -1f);
            rig.Step();
        }

        Assert.True(InView(rig, scroll, last));

        // Back to the top, then by the keys alone: past the last button the last card is in view.
        for (var i = 0; i < 60; i++)
        {
            rig.Scene.Input.QueueWheel(middle.X, middle.Y, 1f);
        }

        rig.Step();
        Assert.False(InView(rig, scroll, last));
        var seen = false;
        for (var i = 0; i < 20 && !seen; i++)
        {
            rig.Press(Key.Tab);
            seen = InView(rig, scroll, last);
        }

        Assert.True(seen);
    }

    [Fact]
    public void The_wheel_over_no_list_changes_nothing()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, TutorialCompleted = true });
        rig.Click(rig.Content.Menu.mainMenu.shop, frames: 30);
        var content = rig.Shop.SceneObject.GetComponentInChildren<ScrollView>()!.Content!.GetComponent<UIElement>()!;
        var before = content.AnchoredPosition;

        // Over the header: not the list.
        rig.Scene.Input.QueueWheel(rig.Scene.Input.ScreenWidth / 2f, rig.Scene.Input.ScreenHeight - 20f, -3f);
        rig.Step();
        Assert.Equal(before, content.AnchoredPosition);
    }

    [Theory]
    [InlineData("0.0.0.0.0.0.0.0.0", 0)]
    [InlineData("1.1.1.1.0.0.0.0.0", 4)]
    [InlineData("1.1.1.1.1.1.1.1.0", 8)]
    public void The_selection_focus_starts_on_the_chapter_in_view_and_moves_on_from_there(string won, int shown)
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = PlayerSave.Text(5, "0.2|1.1|2.1|3.1|4.1|5.1|6.1", won) });
        rig.Click("Story");
        var tabs = rig.LevelSelect.levelTabs.Select(t => t.GetComponent<UILevelInfo>()!).ToList();
        Assert.Equal(shown, rig.LevelSelect.ShownLevel());

        // The first key shows the focus on the chapter in view; Right goes on to the next one.
        rig.Press(Key.Right);
        Assert.Same(tabs[shown].playButton, rig.Scene.Canvas.FocusedButton);
        Assert.Equal(shown, rig.LevelSelect.ShownLevel());
        if (shown > 0)
        {
            rig.Press(Key.Left);
            Assert.Same(tabs[shown - 1].playButton, rig.Scene.Canvas.FocusedButton);
            rig.Press(Key.Right);
        }

        // Enter plays the focused chapter.
        rig.Press(Key.Enter);
        Assert.Equal(MenuController.StateStoryRunning, rig.MenuState);
        Assert.Same(rig.Game.Core.storyLevelManager.levels[shown], rig.Game.Playfield<StoryPlayfield>().storyGameController.currentLevel);
    }

    [Fact]
    public void The_first_Enter_on_a_dialog_opened_by_a_click_presses_its_button()
    {
        // Too few coins: a click on a price brings up the dialog, and one Enter closes it.
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = PlayerSave.Text(5, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0") });
        rig.Click(rig.Content.Menu.mainMenu.shop, frames: 30);
        rig.Click("150");
        var dialog = rig.Game.Shop.insufficientCoinDialog;
        Assert.True(dialog.ActiveSelf);
        Assert.False(rig.Scene.Canvas.FocusVisible);
        rig.Press(Key.Enter);
        Assert.False(dialog.ActiveSelf);

        // A second Enter after that, with no dialog and the focus not drawn, only shows the focus.
        rig.Press(Key.Enter);
        Assert.Equal(MenuController.StateShop, rig.MenuState);
        Assert.True(rig.Scene.Canvas.FocusVisible);
    }

    [Fact]
    public void The_first_Enter_on_the_failure_dialog_retries()
    {
        using var rig = new StoryRig();
        rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square())]);
        rig.Play(0);
        rig.Step(30);
        rig.Controller.LevelFailed();
        rig.Step(2);
        Assert.True(rig.Field.panels.menuDialog.ActiveSelf);
        rig.Harness.Press(Key.Enter);
        Assert.False(rig.Field.panels.menuDialog.ActiveSelf);
        Assert.Equal(StoryGameController.StateWave, rig.Controller.state);
    }

    [Fact]
    public void A_record_with_no_background_in_use_draws_the_first_background()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = PlayerSave.Text(5, "0.1|1.1|2.1|3.1|4.1|5.1|6.1", "0.0.0.0.0.0.0.0.0") });
        var quad = rig.Backdrop.GetComponent<Renderer>()!;
        Assert.NotNull(quad.Material);
        Assert.Same(rig.Unlocks.backgrounds[0].backgroundTexture, quad.Material!.MainTexture);
        Assert.Null(rig.Unlocks.RetrieveSelectedBackground());
    }

    [Fact]
    public void A_scripted_click_presses_only_the_button_on_screen_among_those_with_its_label()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, SaveText = FourWon });
        rig.Click("Story");

        // Five chapters are open, each with its Play; chapter 5's is the one in view.
        var play = rig.Content.LevelSelect.playText;
        var all = new List<Button>();
        rig.Scene.Canvas.FindButtons(play, all);
        Assert.Equal(5, all.Count);
        rig.Click(play);
        Assert.Same(rig.Game.Core.storyLevelManager.levels[4], rig.Game.Playfield<StoryPlayfield>().storyGameController.currentLevel);
    }

    [Fact]
    public void A_scripted_click_on_a_button_scrolled_out_of_view_is_refused()
    {
        using var rig = new GameHarness(new GameHarnessOptions { Seed = 1, TutorialCompleted = true });
        rig.Click(rig.Content.Menu.mainMenu.shop, frames: 30);
        var scroll = rig.Shop.SceneObject.GetComponentInChildren<ScrollView>()!;
        var last = rig.Shop.BackgroundTabs[^1];
        Assert.False(InView(rig, scroll, last));
        var price = rig.Unlocks.backgrounds[^1].cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var coins = rig.State.coins;
        Assert.False(rig.TryClick(price));
        Assert.False(rig.Game.Shop.insufficientCoinDialog.ActiveSelf);
        Assert.Equal(coins, rig.State.coins);
    }

    private static bool InView(GameHarness rig, ScrollView scroll, SceneObject o)
    {
        var view = rig.Scene.Canvas.GetCanvasRect(scroll.SceneObject);
        var at = rig.Scene.Canvas.GetCanvasRect(o);
        return at.Bottom >= view.Bottom - 0.5f && at.Top <= view.Top + 0.5f;
    }
}
