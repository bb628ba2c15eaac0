using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Flow;

/// <summary>Every screen without a pointer: the focus reaches every button in reading order, Enter presses, Escape goes back.</summary>
public sealed class KeyboardNavigationTests
{
    /// <summary>A returning player whose story is open, with coins for one purchase.</summary>
    private static readonly GameHarnessOptions Returning = new()
    {
        SaveText = PlayerSave.Text(160, "0.2|1.0|2.0|3.0|4.0|5.0|6.0", "0.0.0.0.0.0.0.0.0"),
    };

    /// <summary>Tab through a screen until the focus comes round again; the labels of what it visited.</summary>
    private static List<Button> TabRound(GameHarness rig, int most = 40)
    {
        var visited = new List<Button>();
        for (var i = 0; i < most; i++)
        {
            rig.Press(Key.Tab);
            var focused = rig.Scene.Canvas.FocusedButton;
            Assert.NotNull(focused);
            Assert.True(rig.Scene.Canvas.FocusVisible);
            if (visited.Count > 0 && focused == visited[0])
            {
                return visited;
            }

            visited.Add(focused!);
        }

        Assert.Fail("the focus never came round");
        return visited;
    }

    private static List<string?> Labels(IEnumerable<Button> buttons) => buttons.Select(b => b.LabelText).ToList();

    /// <summary>Every button a pointer could press on a screen, wherever its list has scrolled.</summary>
    private static List<Button> Pressable(SceneObject screen)
    {
        var all = new List<Button>();
        screen.GetComponentsInChildren(all);
        return all.Where(b => b.CanClick).ToList();
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void The_main_menu_is_visited_in_reading_order_and_Enter_opens_what_is_focused()
    {
        using var rig = new GameHarness(Returning);
        var menu = rig.Content.Menu.mainMenu;
        var replays = rig.Content.Replays;
        var expected = new[] { menu.music, rig.Content.Desktop.settings.gear, menu.classic, replays.daily.button, menu.story, rig.Content.Puzzle.campaign.menuEntry, menu.shop, menu.leaderboards, menu.achievements, replays.list.button, menu.quit };
        var visited = TabRound(rig);
        Assert.Equal(expected, Labels(visited));
        Assert.Equal(Pressable(rig.MenuUI).Count, visited.Count);

        // Shift+Tab and the arrows walk the same order both ways.
        string Step(Key key)
        {
            rig.Press(key);
            return rig.Scene.Canvas.FocusedButton!.LabelText!;
        }

        Assert.Equal(
            new[] { menu.quit, menu.music, rig.Content.Desktop.settings.gear, menu.music, menu.quit, replays.list.button, menu.achievements, menu.leaderboards, menu.shop },
            new[] { Key.ShiftTab, Key.Down, Key.Right, Key.Up, Key.Left, Key.Left, Key.Left, Key.Up, Key.Left }.Select(Step));

        // Enter on Shop: the shop opens through the button's own operation, and Escape comes back.
        rig.Press(Key.Enter);
        Assert.Equal(MenuController.StateShop, rig.MenuState);
        rig.Back();
        Assert.Equal(MenuController.StateMainMenu, rig.MenuState);
    }

    [Fact]
    public void The_side_count_screen_is_visited_in_order_and_Enter_starts_the_match_on_the_focused_count()
    {
        using var rig = new GameHarness(Returning);
        rig.WaitForAd();
        rig.Click(rig.Content.Menu.mainMenu.classic, frames: 30);
        Assert.Equal(MenuController.StateClassicChoice, rig.MenuState);
        var screens = rig.Content.Classic.screens;
        var expected = screens.sideCounts.Append(screens.whiteBonusAd).Append(rig.Content.Menu.screens.back).ToArray();
        var visited = TabRound(rig);
        Assert.Equal(expected, Labels(visited));
        Assert.Equal(Pressable(rig.SideCountScreen).Count, visited.Count);

        Assert.Equal(screens.sideCounts[0], rig.Scene.Canvas.FocusedButton!.LabelText);
        rig.Press(Key.Tab);
        Assert.Equal(screens.sideCounts[1], rig.Scene.Canvas.FocusedButton!.LabelText);
        rig.Press(Key.Enter, frames: 30);
        Assert.Equal(MenuController.StateClassicRunning, rig.MenuState);
        Assert.Equal(3, rig.Classic.sides);

        // In the match the arrows are the shape's: a right arrow turns it a step clockwise.
        rig.Press(Key.Right, frames: 20);
        Assert.Equal(-120f, rig.ClassicField.shape.controller.bounceBackTargetAngle);
    }

    [Fact]
    public void The_shop_is_visited_top_to_bottom_each_item_scrolled_into_view_and_Enter_buys()
    {
        using var rig = new GameHarness(Returning);
        rig.Click(rig.Content.Menu.mainMenu.shop, frames: 30);
        var shopScreen = rig.Shop.SceneObject;
        var pressable = Pressable(shopScreen);
        var scroll = shopScreen.GetComponentInChildren<ScrollView>()!;
        var list = scroll.Content!;

        var visited = new List<Button>();
        for (var i = 0; i < pressable.Count + 1; i++)
        {
            rig.Press(Key.Tab);
            var focused = rig.Scene.Canvas.FocusedButton!;
            if (visited.Contains(focused))
            {
                break;
            }

            visited.Add(focused);

            // Focused inside the list: the list has scrolled so the whole button is in view.
            if (Under(focused.SceneObject, list))
            {
                var view = rig.Scene.Canvas.GetCanvasRect(scroll.SceneObject);
                var at = rig.Scene.Canvas.GetCanvasRect(focused.SceneObject);
                Assert.True(at.Bottom >= view.Bottom - 0.5f && at.Top <= view.Top + 0.5f, $"{focused.SceneObject.Name} at {at} outside {view}");
            }
        }

        Assert.Equal(pressable.ToHashSet(), visited.ToHashSet());
        Assert.Equal(pressable.Count, visited.Count);

        // Top to bottom as the list lays them out (the header's back control first).
        var heights = visited.Skip(1).Select(b => rig.Scene.Canvas.GetCanvasRect(b.SceneObject).Center.Y - rig.Scene.Canvas.GetCanvasRect(list).Top).ToList();
        Assert.Equal(heights.OrderByDescending(h => h), heights);
        Assert.Equal(rig.Content.Menu.screens.back, visited[0].LabelText);

        // The first background for sale costs 150 of the 160 coins: Enter on it buys it.
        var buy = visited.First(b => b.LabelText == "150");
        while (rig.Scene.Canvas.FocusedButton != buy)
        {
            rig.Press(Key.Tab);
        }

        rig.Press(Key.Enter);
        Assert.Equal(10, rig.State.coins);
    }
}
