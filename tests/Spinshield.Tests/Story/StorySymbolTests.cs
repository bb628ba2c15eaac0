/*
 * Sets up one wave with known colours, plays it until the enemies are in position, and compares
 * each object's colour index with the mark found beneath it. Two balls and the sides of the shape
 * are then checked in the same running level.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Presentation;
using Spinshield.Story;

namespace Spinshield.Tests.Story;

/// <summary>In a story level every enemy, shield, ball and side carries the mark of its own colour.</summary>
public sealed class StorySymbolTests
{
    private static ColourSymbol MarkOn(SceneObject o) => o.GetComponentInChildren<ColourSymbol>()!;

    [Fact]
    public void Enemies_shields_balls_and_sides_show_the_mark_of_their_colour_and_white_shows_none()
    {
        using var rig = new StoryRig(3);
        var level = rig.Write(0, waves: [StoryRig.Wave(StoryRig.Square(color: 1, weapons: false), StoryRig.Double(color: 2, weapons: false), StoryRig.Defender(color: 3, shield: 2))]);
        level.shapeSides = 3;
        rig.Play(0);
        rig.WaitUntilInPosition();

        // A shield has no EnemyBehaviour, so the cast yields null and its EnemyShield supplies the
        // colour instead.
        var marks = rig.Enemies.Select(e => (e.GetComponent<EnemyBehaviour>() as IColourIndexed) ?? e.GetComponent<EnemyShield>()!)
            .Select(c => (expected: c.ColourIndex, symbol: MarkOn(((Component)c).SceneObject)))
            .ToList();
        // Square 1, double 2, defender 3 and its shield 2 make four entries, so the shield must
        // already be up.
        Assert.Equal([1, 2, 2, 3], marks.Select(m => m.expected).Order());
        Assert.All(marks, m => Assert.Equal((m.expected, true), (m.symbol.ColorIndex, m.symbol.Showing)));

        var coloured = rig.Shoot(new Vector3(0f, -3f, 0f), color: 2);
        var white = rig.Shoot(new Vector3(1f, -3f, 0f), color: 0);
        rig.Step();
        Assert.Equal((2, true), (MarkOn(coloured.SceneObject).ColorIndex, MarkOn(coloured.SceneObject).Showing));
        Assert.Equal((0, false), (MarkOn(white.SceneObject).ColorIndex, MarkOn(white.SceneObject).Showing));

        var sides = new List<ColourSymbol>();
        rig.Field.shape.controllerObject.GetComponentsInChildren(sides, false);
        // Three sides were set before play began, hence one showing mark for each colour from 1 to
        // 3.
        Assert.Equal([1, 2, 3], sides.Where(s => s.Showing).Select(s => s.ColorIndex).Order());
    }
}
