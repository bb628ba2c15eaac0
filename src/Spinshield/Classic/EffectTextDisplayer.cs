using Spinshield.Engine;

namespace Spinshield.Classic;

/// <summary>A queue of short texts shown one at a time, at least <see cref="delay"/> apart, in the order queued.</summary>
public sealed class EffectTextDisplayer : Component
{
    /// <summary>An effect text: a label with an <see cref="EffectTextController"/>.</summary>
    public Template? textMesh;

    /// <summary>Least time between two texts, in seconds.</summary>
    public float delay;

    /// <summary>Game-clock time the last text was released.</summary>
    public float lastDeploy;

    /// <summary>Texts waiting, oldest first.</summary>
    public List<string> queue = new();

    /// <summary>Queues a text.</summary>
    public void Display(string text) => queue.Add(text);

    protected override void Start() => lastDeploy = Time - delay;

    protected override void Update()
    {
        if (queue.Count == 0 || !(Time > lastDeploy + delay) || textMesh == null)
        {
            return;
        }

        var made = Scene.Create(textMesh, SceneObject);
        made.GetComponent<EffectTextController>()?.Display(queue[0]);
        queue.RemoveAt(0);
        lastDeploy = Time;
    }
}
