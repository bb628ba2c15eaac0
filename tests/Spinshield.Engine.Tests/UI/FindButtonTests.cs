/*
 * Checks looking up a button by the text it shows. The label may sit on the button's own object or
 * on a child, and a button that is hidden, not interactable or without a visible label is passed
 * over.
 */
using System.Numerics;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Tests.UI;

public class FindButtonTests
{
    [Fact]
    public void Finds_by_child_label_and_by_own_label()
    {
        var rig = new UIRig();
        var (play, _) = rig.Button("Play", new Vector2(540f, 900f));
        var own = rig.Element("Own", null, Vector2.Zero, new Vector2(540f, 500f), new Vector2(300f, 100f));
        // This label shares the object with its button, while rig.Button puts the label on a
        // child.
        own.SceneObject.AddComponent(new Label { Text = "Back" });
        var back = own.SceneObject.AddComponent(new Button());

        Assert.Same(play, rig.Canvas.FindButton("Play"));
        Assert.Same(back, rig.Canvas.FindButton("Back"));
        // The text must match in case too; no match gives null.
        Assert.Null(rig.Canvas.FindButton("play"));
        Assert.Null(rig.Canvas.FindButton("Shop"));
    }

    [Fact]
    public void Skips_hidden_and_not_interactable_buttons_for_the_next_match()
    {
        var rig = new UIRig();
        var (hidden, _) = rig.Button("Shop", new Vector2(540f, 1500f));
        var (locked, _) = rig.Button("Shop", new Vector2(540f, 1200f));
        var (shown, clicks) = rig.Button("Shop", new Vector2(540f, 900f));
        // Both unusable buttons were created before the usable one, so a search that stopped at
        // the first matching text would fail here.
        hidden.SceneObject.Hide();
        locked.Interactable = false;

        var found = rig.Canvas.FindButton("Shop");

        Assert.Same(shown, found);
        Assert.True(found!.Click());
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_hidden_label_does_not_name_the_button()
    {
        var rig = new UIRig();
        var (button, _) = rig.Button("Play", new Vector2(540f, 900f));
        // Children[0] is the rig's label object; the button itself stays visible and interactable.
        button.SceneObject.Children[0].Hide();

        Assert.Null(rig.Canvas.FindButton("Play"));
    }
}
