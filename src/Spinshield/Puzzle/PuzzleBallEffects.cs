using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Physics;
using Spinshield.Engine.Rendering;

namespace Spinshield.Puzzle;

/// <summary>
/// On the puzzle ball, after its controller: a broken cell leaves a pop of its colour where it was,
/// and a lost ball a wider one of its own, so the player sees what each contact did.
/// </summary>
public sealed class PuzzleBallEffects : Component
{
    /// <summary>Left where a cell breaks: a ring that widens and fades, then removes itself.</summary>
    public Template? cellPop;

    /// <summary>Left where a ball is lost.</summary>
    public Template? lostPop;

    /// <summary>The pops' look for each colour index (the colour table's colours on a ring).</summary>
    public Material[] popMaterials = Array.Empty<Material>();

    private bool lostShown;

    protected override void Start() => lostShown = false;

    protected override void OnContactEnd(in Contact contact)
    {
        var other = contact.Other;
        if (other.Tag == HexInfo.HexTag && (other.Parent ?? other).IsMarkedForDestroy)
        {
            Pop(cellPop, other.Position, other.GetComponent<HexInfo>()?.color ?? 0);
        }

        if (SceneObject.IsMarkedForDestroy && !lostShown)
        {
            lostShown = true;
            Pop(lostPop, SceneObject.Position, SceneObject.GetComponent<PuzzleBallController>()?.ColorIndex ?? 0);
        }
    }

    private void Pop(Template? template, Vector3 at, int color)
    {
        if (template == null || color < 0 || color >= popMaterials.Length)
        {
            return;
        }

        var made = Scene.Create(template, at);
        var ring = made.GetComponentInChildren<Renderer>();
        if (ring != null)
        {
            ring.Material = popMaterials[color];
        }
    }
}
