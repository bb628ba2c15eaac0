/*
 * Opens each screen with the frame-time readout switched on and fails if its panel lies over
 * something the player must press or read. GoTo drives the harness to the named screen, then
 * Covered compares the panel's screen rectangle with buttons, texts and puzzle cells. Covered
 * returns descriptions rather than a flag, so a failure names what is hidden.
 */
using Spinshield.Engine;
using Spinshield.Engine.UI;
using Spinshield.Puzzle;
using Spinshield.Story;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Story;

namespace Spinshield.Tests.Presentation;

/// <summary>The frame-time readout over the game's screens, as a player with it on sees them.</summary>
public sealed class FrameTimeReadoutTests
{
    [Theory]
    [InlineData("main menu")]
    [InlineData("settings")]
    [InlineData("shop")]
    [InlineData("level selection")]
    [InlineData("side count")]
    [InlineData("classic match")]
    [InlineData("pause")]
    [InlineData("story dialogue")]
    [InlineData("story wave")]
    [InlineData("puzzle")]
    public void The_readout_covers_no_control_no_text_and_no_puzzle_cell(string screen)
    {
        // The puzzle is chosen when the harness is built, since GoTo has no step that leads there;
        // the other screens are reached from a returning player's save.
        var options = screen == "puzzle"
            ? new GameHarnessOptions { Puzzle = true }
            : new GameHarnessOptions { SaveText = StoryRig.ReturningPlayer, TutorialCompleted = true };
        using var rig = new GameHarness(options);
        // The readout must be on before the walk through the screens; Covered asserts that its
        // panel is still shown at the end.
        rig.Press(Key.F3, 2);
        GoTo(rig, screen);

        var covered = Covered(rig);
        Assert.True(covered.Count == 0, $"on the {screen} the readout covers {string.Join(", ", covered)}");
    }

    /// <summary>
    /// Steps to the named screen and lets it settle for 60 frames, so rectangles are not measured
    /// in mid-transition. "main menu" and "puzzle" fall to the default case because the harness
    /// already starts there; a misspelt name would land there too.
    /// </summary>
    private static void GoTo(GameHarness rig, string screen)
    {
        const int Settle = 60;
        switch (screen)
        {
            case "settings":
                rig.Click(rig.Content.Desktop.settings.gear, Settle);
                break;
            case "shop":
                rig.Click("Shop", Settle);
                break;
            case "level selection":
                rig.Click("Story", Settle);
                break;
            case "side count":
                rig.Click("Classic", Settle);
                break;
            case "classic match":
            case "pause":
                rig.StartClassic(3);
                rig.Step(Settle);
                if (screen == "pause")
                {
                    rig.Press(Key.Pause, Settle);
                }

                break;
            case "story dialogue":
            case "story wave":
                rig.Click("Story", Settle);
                // Starts the level through its tab's own handler rather than a click on the
                // screen.
                rig.LevelSelect.levelTabs[0].GetComponent<UILevelInfo>()!.ButtonPlay();
                rig.Step(Settle);
                if (screen == "story wave")
                {
                    // The level opens on its dialogue; skipping it leads to the wave, and the
                    // assert proves that the state was reached.
                    rig.Click("Skip", Settle);
                    Assert.Equal(StoryGameController.StateWave, rig.Story.state);
                }

                break;
            default:
                rig.Step(Settle);
                break;
        }
    }

    /// <summary>
    /// What lies under the readout's panel: shown buttons with the reach of the keyboard's focus
    /// ring about them, shown texts, and the puzzle's cells. Content that scrolls under it (a shop
    /// list, the level strip) moves away with a drag and does not count.
    /// </summary>
    private static List<string> Covered(GameHarness rig)
    {
        var readout = rig.Game.Desktop.frameTimeReadout;
        Assert.True(readout.panel!.ActiveInHierarchy, "the readout should be shown");
        var canvas = rig.Scene.Canvas;
        var area = canvas.GetScreenRect(readout.panel);
        var ring = rig.Game.Desktop.focusRing;
        // Margin and thickness are scaled by the canvas so that the reach is in the same screen
        // units as the rectangles.
        var reach = (ring.Margin + ring.Thickness) * canvas.Scale;
        var found = new List<string>();
        rig.Scene.Visit(o =>
        {
            // The readout's own label would always overlap its panel, so its whole subtree is left
            // out.
            if (!o.ActiveInHierarchy || IsWithin(o, readout.SceneObject) || Scrolls(o))
            {
                return;
            }

            if (o.GetComponent<Button>() != null)
            {
                var r = canvas.GetScreenRect(o);
                if (Overlap(area, new UIRect(r.X - reach, r.Y - reach, r.Width + (2f * reach), r.Height + (2f * reach))))
                {
                    found.Add($"the button {o.Name}");
                }
            }
            else if (o.GetComponent<Label>() is { } label && label.Text.Length > 0 && Overlap(area, canvas.GetScreenRect(o)))
            {
                found.Add($"the text \"{label.Text}\"");
            }
        });

        var cells = new List<SceneObject>();
        rig.Scene.FindAllWithTag(HexInfo.HexTag, cells);
        var camera = rig.Scene.MainCamera!;
        // Pixels per world unit are the screen height over 2 × camera size: 1920 pixels at size 10
        // give 96. A hexagon's corners lie one edge length from its centre, so a square of this
        // half-side encloses the cell whichever way it is turned.
        var half = rig.Content.Puzzle.board.hexEdgeSize * rig.Scene.Input.ScreenHeight / (2f * camera.Size);
        foreach (var cell in cells)
        {
            var c = camera.WorldToScreenPoint(cell.Position);
            if (Overlap(area, new UIRect(c.X - half, c.Y - half, 2f * half, 2f * half)))
            {
                found.Add($"a puzzle cell at ({cell.Position.X:0.##}, {cell.Position.Y:0.##})");
            }
        }

        return found;
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) => a.Left < b.Right && b.Left < a.Right && a.Bottom < b.Top && b.Bottom < a.Top;

    /// <summary>
    /// Climbs the parents from the object itself, so the root counts as within itself.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// True when the object or one of its ancestors is the Content of a ScrollView on its direct
    /// parent. The view itself and its other children do not count, so fixed controls beside a list
    /// are still checked.
    /// </summary>
    private static bool Scrolls(SceneObject o)
    {
        for (var p = o; p?.Parent != null; p = p.Parent)
        {
            if (p.Parent.GetComponent<ScrollView>() is { } view && view.Content == p)
            {
                return true;
            }
        }

        return false;
    }
}
