/*
 * Checks how labels break, align and size their text, by reading the text commands SceneDrawer
 * builds for the scene. No Step is needed, as building the drawing lays the text out. Without a
 * real font the canvas counts each character as 0.55 of the font size, and the expected numbers
 * rest on that.
 */
using System.Numerics;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class LabelLayoutTests
{
    /// <summary>
    /// Collects the text of each text command in drawing order; a wrapped label gives one command
    /// per line.
    /// </summary>
    private static List<string> DrawnLines(UIRig rig)
    {
        var lines = new List<string>();
        foreach (var c in new SceneDrawer().Build(rig.Scene).Commands)
        {
            if (c.Kind == DrawKind.Text)
            {
                lines.Add(c.TextSpan.ToString());
            }
        }

        return lines;
    }

    /// <summary>
    /// Puts the label on an element centred in the canvas; the width and height are what wrapping,
    /// aligning and shrinking work against.
    /// </summary>
    private static Label Place(UIRig rig, Label label, float width = 600f, float height = 400f)
    {
        var e = rig.Element("Text", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        return e.SceneObject.AddComponent(label);
    }

    [Fact]
    public void Headless_measure_is_a_fixed_approximation()
    {
        var rig = new UIRig();

        Assert.Equal(5 * 100f * 0.55f, rig.Canvas.MeasureText("Hello", 100f), 3);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_to_fit_the_width()
    {
        var rig = new UIRig();

        // 40 × 0.55 = 22 units a character: 600 units hold 27 characters.
        Place(rig, new Label { Text = "You need the scenario: Neon Night Sky Garden", FontSize = 40f, Wrap = true });

        // The first line is exactly 27 characters, 594 units; adding " Night" would make 33
        // characters and 726 units.
        Assert.Equal(new[] { "You need the scenario: Neon", "Night Sky Garden" }, DrawnLines(rig));
    }

    [Fact]
    public void Line_breaks_always_break_and_a_long_word_keeps_its_own_line()
    {
        var rig = new UIRig();
        Place(rig, new Label { Text = "You need the scenario:\nSuperextraordinarilylongname", FontSize = 40f, Wrap = true });

        // The long word has 28 characters, 616 units, and no space to break at, so it runs past
        // the 600 instead of being split.
        Assert.Equal(new[] { "You need the scenario:", "Superextraordinarilylongname" }, DrawnLines(rig));
    }

    [Fact]
    public void Lines_are_aligned_in_the_rectangle()
    {
        var rig = new UIRig();
        Place(rig, new Label { Text = "abc", FontSize = 100f, Alignment = TextAlign.Right, VerticalAlignment = VerticalAlign.Top });

        var text = Assert.Single(new SceneDrawer().Build(rig.Scene).Commands.ToArray(), c => c.Kind == DrawKind.Text);

        // The rectangle is x 240..840, y 760..1160; "abc" is 165 wide.
        Assert.Equal(840f - 165f, text.Position.X, 3);
        // Position is the upper left corner of the line, so a top-aligned line has the rectangle's
        // top edge as its Y.
        Assert.Equal(1160f, text.Position.Y, 3);
        Assert.Equal(100f, text.FontSize, 3);
    }

    [Fact]
    public void Shrink_to_fit_lowers_the_size_until_the_text_fits()
    {
        var rig = new UIRig();
        var label = Place(rig, new Label { Text = "A rather long title", FontSize = 120f, ShrinkToFit = true }, width: 500f, height: 150f);

        var text = Assert.Single(new SceneDrawer().Build(rig.Scene).Commands.ToArray(), c => c.Kind == DrawKind.Text);

        Assert.True(text.FontSize < 120f);
        // At size 120 the 19 characters take 1254 units; 500 units allow a size of about 47.8. The
        // half unit is tolerance.
        Assert.True(rig.Canvas.MeasureText(label.Text, text.FontSize) <= 500.5f);
    }

    [Fact]
    public void A_new_measure_lays_the_text_out_again()
    {
        var rig = new UIRig();
        Place(rig, new Label { Text = "aaa bbb ccc", FontSize = 40f, Wrap = true }, width: 300f);
        // Drawing once here matters: it gives the label a finished layout, which the new measurer
        // must then make out of date. At 22 units a character all 11 take 242 of the 300.
        Assert.Single(DrawnLines(rig));

        // Characters are now 40 wide: the whole text needs 440, "aaa bbb" 280.
        rig.Canvas.TextMeasurer = (text, size, bold) => text.Length * size;

        Assert.Equal(new[] { "aaa bbb", "ccc" }, DrawnLines(rig));
    }

    [Fact]
    public void A_number_is_drawn_from_the_labels_own_digits_and_laid_out_again_when_it_changes()
    {
        var rig = new UIRig();
        var label = Place(rig, new Label { Text = "Score", FontSize = 100f, Alignment = TextAlign.Right });
        Assert.Equal(new[] { "Score" }, DrawnLines(rig));

        label.SetNumber(7);
        Assert.Equal(new[] { "7" }, DrawnLines(rig));
        var one = Assert.Single(new SceneDrawer().Build(rig.Scene).Commands.ToArray(), c => c.Kind == DrawKind.Text);

        label.SetNumber(-12345);
        Assert.Equal(new[] { "-12345" }, DrawnLines(rig));
        Assert.Equal("-12345", label.Text);
        // "-12345" has five characters more than "7", at 55 units each, so it starts 275 further
        // left.
        var six = Assert.Single(new SceneDrawer().Build(rig.Scene).Commands.ToArray(), c => c.Kind == DrawKind.Text);

        // Right-aligned: the wider number starts further left.
        Assert.Equal(one.Position.X - (5 * 100f * 0.55f), six.Position.X, 3);

        // The positive counterpart of int.MinValue does not fit in an int, so simply negating it
        // before taking digits would go wrong.
        label.SetNumber(int.MinValue);
        Assert.Equal("-2147483648", label.Text);

        // Setting Text after a number must replace the number on screen too.
        label.Text = "Done";
        Assert.Equal(new[] { "Done" }, DrawnLines(rig));
    }
}
