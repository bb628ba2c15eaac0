/*
 * Opens a puzzle board through the menu, lets a bot with a fixed seed play it for 1200 steps and
 * writes the state of the shape to the test output, to be read by eye.
 */
using Spinshield.Engine;
using Spinshield.Puzzle;
using Spinshield.Tests.Harness;
using Xunit.Abstractions;

namespace Spinshield.Tests.Puzzle;

public sealed class ScratchShape(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        using var game = new GameHarness(new GameHarnessOptions { Seed = 5, ScreenWidth = 540, ScreenHeight = 960 });
        game.Menu.OpenPuzzleSelect();
        game.Menu.StartPuzzle(1);
        var field = game.PuzzleField;
        var bot = new PuzzleBot(field, 0.45f, 0.03f, seed: 107);
        var shape = field.shape.shapes[1];
        for (var i = 0; i < 1200; i++)
        {
            // The bot acts before the step, so a tap is already part of the state that gets
            // printed.
            bot.BeforeStep();
            game.Step();
            // Prints at steps 0, 30 and so on to 1170, which makes 40 lines.
            if (i % 30 == 0)
            {
                var sides = shape.Children.Where(c => c.Tag == "Shape").Select(c => $"{c.ActiveInHierarchy}:{c.GetComponentInChildren<Engine.Rendering.Renderer>(true)?.Enabled}").ToList();
                output.WriteLine($"{i} shape {shape.ActiveInHierarchy} ctrl {field.shape.controller.SceneObject.ActiveInHierarchy} angle {field.shape.controller.SceneObject.LocalEulerAngles.Z} scale {shape.LocalScale} pos {shape.Position} sides {string.Join(",", sides)} taps {bot.Taps}");
            }
        }
    }
}
