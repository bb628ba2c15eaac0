using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Match;

/// <summary>
/// The drawing keeps its order and the balls' drawing data between frames: through a whole match
/// (balls launched, caught and popped, marks switched off and on, the shockwave, the loss and the
/// way back to the menu) every frame draws exactly what a walk of the whole scene draws.
/// </summary>
public sealed class MatchDrawingTests
{
    [Fact]
    public void Every_frame_of_a_match_draws_as_a_walk_of_the_whole_scene()
    {
        using var rig = new GameHarness(MatchGame.Options with { Seed = 7 });
        var drawer = new SceneDrawer();
        var frames = 0;
        void Frame()
        {
            rig.Step();
            frames++;
            var kept = drawer.Build(rig.Scene);
            var commands = kept.Commands.ToArray();
            var vertices = kept.Vertices.ToArray();
            rig.Scene.DrawOrder.Forget();
            var walked = drawer.Build(rig.Scene);
            Assert.True(commands.SequenceEqual(walked.Commands.ToArray()), $"commands differ at frame {frames}");
            Assert.True(vertices.SequenceEqual(walked.Vertices.ToArray()), $"vertices differ at frame {frames}");
        }

        rig.StartClassic(3);
        var walksAtStart = rig.Scene.DrawOrder.Walks;
        var framesAtStart = frames;
        var bot = new PlayerBot(rig.Scene, rig.ClassicField.shape.controller, rig.ClassicField.shape.receivers, reactionTime: 0.15f, slipChance: 0f);
        var settings = rig.Game.Core.settings;
        for (var i = 0; i < 60 * 25; i++)
        {
            // The colour marks switched off for a while and on again, as from the settings.
            if (i == 60 * 8 || i == 60 * 12)
            {
                settings.ToggleColourSymbols();
            }

            if (i == 60 * 15)
            {
                for (var k = 0; k < rig.Classic.maxCharge; k++)
                {
                    rig.Classic.LoadCharge();
                }

                rig.Classic.UseCharge();
            }

            bot.BeforeStep();
            Frame();
        }

        Assert.Equal(MenuController.StateClassicRunning, rig.Menu.MenuState);
        Assert.True(rig.Classic.score >= 5, $"the match ran with balls caught (caught {rig.Classic.score})");

        // Balls coming and going do not make the drawing walk the scene: only the other changes do
        // (the comparison above walks it once more every frame).
        var matchFrames = frames - framesAtStart;
        var walks = rig.Scene.DrawOrder.Walks - walksAtStart - matchFrames;
        Assert.True(walks < matchFrames / 20, $"{walks} walks in {matchFrames} frames");

        // The player looks away until the run ends, then goes back to the menu.
        while (rig.Menu.MenuState == MenuController.StateClassicRunning && frames < 60 * 60)
        {
            Frame();
        }

        Assert.Equal(MenuController.StateClassicScore, rig.Menu.MenuState);
        rig.Click(rig.Content.Classic.screens.menu);
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }
    }
}
