using System.Text;
using Spinshield.Engine;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;

namespace Spinshield.State;

/// <summary>A lookup found more than one background where there must be at most one.</summary>
public sealed class AmbiguousBackgroundException : InvalidOperationException
{
    public AmbiguousBackgroundException()
    {
    }

    public AmbiguousBackgroundException(string message)
        : base(message)
    {
    }

    public AmbiguousBackgroundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// The purchasable backgrounds and their ownership: turns the states into the unlock text of the
/// save and back, and draws the background in use behind the play area.
/// </summary>
public sealed class UnlocksManager : Component
{
    private const int UnlockTextField = 4;

    public Background[] backgrounds = [];
    public DebugLogger? debugConsole;

    /// <summary>The object whose renderer draws the backdrop behind the play area.</summary>
    public SceneObject? backgroundObject;

    /// <summary>One decoded unlock entry: the background it names (none when unknown) and the state read.</summary>
    internal readonly record struct UnlockChange(Background? target, int state);

    public string SerializeUnlocks()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < backgrounds.Length; i++)
        {
            if (i > 0)
            {
                sb.Append('|');
            }

            sb.Append(SaveText.Format(backgrounds[i].itemID)).Append('.').Append(SaveText.Format(backgrounds[i].state));
        }

        var text = sb.ToString();
        debugConsole?.Log("ser " + text);
        return text;
    }

    /// <summary>
    /// Applies an unlock text, all or nothing: when any entry fails to decode nothing changes and the
    /// failure is returned. Unknown items and invalid states are logged and skipped.
    /// </summary>
    public SaveDecodeFailure? DeserializeUnlocks(string serialized)
    {
        ArgumentNullException.ThrowIfNull(serialized);
        var changes = new List<UnlockChange>();
        var failure = DecodeUnlocks(serialized, changes);
        if (failure != null)
        {
            return failure;
        }

        ApplyUnlocks(serialized, changes);
        return null;
    }

    /// <summary>Reads every entry without changing anything.</summary>
    internal SaveDecodeFailure? DecodeUnlocks(string serialized, List<UnlockChange> changes)
    {
        // With no backgrounds the game writes an empty unlock text; it must read back as no entries.
        if (serialized.Length == 0 && backgrounds.Length == 0)
        {
            return null;
        }

        var entries = serialized.Split('|');
        for (var i = 0; i < entries.Length; i++)
        {
            var parts = entries[i].Split('.');

            // The item number is read by the lookup, so with no backgrounds at all it is never read.
            Background? target = null;
            if (backgrounds.Length > 0)
            {
                if (!SaveText.TryParse(parts[0], out var id))
                {
                    return new SaveDecodeFailure(UnlockTextField, SaveDecodeProblem.NotAnInteger, entries[i], i);
                }

                target = FindUnique(id, byState: false);
            }

            if (parts.Length < 2)
            {
                return new SaveDecodeFailure(UnlockTextField, SaveDecodeProblem.MissingState, entries[i], i);
            }

            if (!SaveText.TryParse(parts[1], out var state))
            {
                return new SaveDecodeFailure(UnlockTextField, SaveDecodeProblem.NotAnInteger, entries[i], i);
            }

            changes.Add(new UnlockChange(target, state));
        }

        return null;
    }

    /// <summary>Applies decoded entries in order, with the console lines of the way in.</summary>
    internal void ApplyUnlocks(string serialized, List<UnlockChange> changes)
    {
        debugConsole?.Log("deser " + serialized);
        foreach (var change in changes)
        {
            if (change.target == null)
            {
                debugConsole?.Log("cant find item");
            }

            if (change.state is < 0 or > 2)
            {
                debugConsole?.Log("item state invalid");
            }
            else if (change.target != null)
            {
                change.target.state = change.state;
            }
        }
    }

    /// <summary>Puts the background in use on the backdrop; without one the backdrop stays as it is.</summary>
    public void UpdateUnlocksView()
    {
        if (!TryRetrieveSelectedBackground(out var selected))
        {
            // Two backgrounds in use can only come from a damaged save; keep what is drawn.
            debugConsole?.Log("more than one selected background");
            return;
        }

        if (selected == null)
        {
            debugConsole?.Log("no selected background");
            return;
        }

        var renderer = backgroundObject?.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer == null)
        {
            return;
        }

        if (renderer.Material == null)
        {
            renderer.Material = new Material(Color.White, selected.backgroundTexture, "Backdrop");
        }
        else
        {
            renderer.Material.MainTexture = selected.backgroundTexture;
        }
    }

    /// <summary>The background with that item number, or none.</summary>
    /// <exception cref="AmbiguousBackgroundException">More than one background has the number.</exception>
    public Background? RetrieveBackgroundByID(int id) => FindUnique(id, byState: false);

    /// <summary>The background in use, or none.</summary>
    /// <exception cref="AmbiguousBackgroundException">More than one background is in use (a damaged save).</exception>
    public Background? RetrieveSelectedBackground() => FindUnique(2, byState: true);

    /// <summary>False when more than one background is in use; otherwise the one in use, or none.</summary>
    public bool TryRetrieveSelectedBackground(out Background? selected)
    {
        selected = null;
        foreach (var b in backgrounds)
        {
            if (b.state == 2)
            {
                if (selected != null)
                {
                    selected = null;
                    return false;
                }

                selected = b;
            }
        }

        return true;
    }

    private Background? FindUnique(int value, bool byState)
    {
        Background? found = null;
        foreach (var b in backgrounds)
        {
            if ((byState ? b.state : b.itemID) != value)
            {
                continue;
            }

            if (found != null)
            {
                throw new AmbiguousBackgroundException(byState
                    ? "More than one background is in use."
                    : "More than one background has the item number " + SaveText.Format(value) + ".");
            }

            found = b;
        }

        return found;
    }
}
