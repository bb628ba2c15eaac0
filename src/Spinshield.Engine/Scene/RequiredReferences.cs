using System.Runtime.CompilerServices;

namespace Spinshield.Engine;

/// <summary>A reference a component needs was not set when the scene was built; the message names the component and the member.</summary>
public sealed class WiringException : InvalidOperationException
{
    public WiringException(string message)
        : base(message)
    {
    }

    public WiringException()
    {
    }

    public WiringException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// The check of a built scene: every component, shown or hidden, names the references it needs to
/// do its job (<see cref="Component.NeedReferences"/>), and one that is not set stops the start-up
/// with the component's type, its object and the member, before the first frame runs.
/// </summary>
public sealed class RequiredReferences
{
    private readonly List<string> missing = new();
    private Component? current;

    private RequiredReferences()
    {
    }

    /// <summary>Notes <paramref name="reference"/> as needed; the member's name is taken from the argument as written.</summary>
    public void Need(object? reference, [CallerArgumentExpression(nameof(reference))] string member = "")
    {
        if (reference == null && current != null)
        {
            missing.Add($"{current.GetType().Name}.{member} (on {current.SceneObject.Name})");
        }
    }

    /// <summary>Checks every component of the scene.</summary>
    /// <exception cref="WiringException">A needed reference is not set; all of them are named.</exception>
    public static void Check(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var check = new RequiredReferences();
        scene.Visit(
            o =>
            {
                var components = o.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    check.current = components[i];
                    components[i].NeedReferences(check);
                }
            },
            activeOnly: false);
        check.current = null;
        if (check.missing.Count > 0)
        {
            throw new WiringException((check.missing.Count == 1 ? "A reference is not set: " : "References are not set: ") + string.Join(", ", check.missing));
        }
    }
}
