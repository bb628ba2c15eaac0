using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.UI;

namespace Spinshield.Classic;

/// <summary>One effect text: slides from one screen position to another for a while, then removes itself.</summary>
public sealed class EffectTextController : Component
{
    /// <summary>How long the text stays, in seconds.</summary>
    public float displayTime;

    /// <summary>Anchored position at the start of the slide (x and y used).</summary>
    public Vector3 startPos;

    /// <summary>Anchored position at the end of the slide (x and y used).</summary>
    public Vector3 endPos;

    /// <summary>The label on this object, found by <see cref="Display"/>.</summary>
    public Label? textMesh;

    public float lastDisplayTime;

    public bool displayed;

    /// <summary>Shows the text at once.</summary>
    public void Display(string text)
    {
        textMesh = SceneObject.GetComponent<Label>();
        lastDisplayTime = Time;
        if (textMesh != null)
        {
            textMesh.Text = text;
        }

        displayed = true;
    }

    protected override void Update()
    {
        if (!displayed)
        {
            return;
        }

        var t = (Time - lastDisplayTime) / displayTime;
        var element = textMesh?.SceneObject.GetComponent<UIElement>();
        if (t > 1f)
        {
            textMesh?.SceneObject.Hide();
            if (element != null)
            {
                element.AnchoredPosition = new Vector2(startPos.X, startPos.Y);
            }

            displayed = false;
            Scene.Destroy(SceneObject);
            return;
        }

        if (element != null)
        {
            var p = startPos + ((endPos - startPos) * Math.Clamp(t, 0f, 1f));
            element.AnchoredPosition = new Vector2(p.X, p.Y);
        }
    }
}
