using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;

namespace Spinshield.Engine.Animation;

/// <summary>
/// Plays named clips on its own object, advanced by the game clock in <see cref="Update"/>. Playing a
/// clip always starts it from its beginning; its first pose is applied at once, and it first
/// advances on the frame after the call, whatever the scene order. A finished clip leaves its end
/// pose. Nothing here allocates per frame.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly List<AnimationClip> order = new();
    private HashSet<string>? reported;
    private bool reportedNoColorTarget;
    private AnimationClip? current;
    private int playedAtStep = -1;
    private Image? image;
    private Label? label;
    private Renderer? renderer;

    /// <summary>Name of a clip to play when the component starts; none when null.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>Clips in the order they were added; the first is the default.</summary>
    public IReadOnlyList<AnimationClip> Clips => order;

    public AnimationClip? DefaultClip => order.Count > 0 ? order[0] : null;

    /// <summary>The clip playing, or the last one played.</summary>
    public AnimationClip? CurrentClip => current;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float ClipTime { get; private set; }

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public AnimationPlayer AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clips.TryGetValue(clip.Name, out var old))
        {
            order[order.IndexOf(old)] = clip;
        }
        else
        {
            order.Add(clip);
        }

        clips[clip.Name] = clip;
        return this;
    }

    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);

    /// <summary>Plays the default clip from its start.</summary>
    public void Play()
    {
        if (order.Count == 0)
        {
            ReportOnce(string.Empty, "has no clip to play");
            return;
        }

        Begin(order[0]);
    }

    /// <summary>Plays the named clip from its start, restarting it if it is playing. An unknown name is logged once.</summary>
    public void Play(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!clips.TryGetValue(name, out var clip))
        {
            ReportOnce(name, $"has no clip '{name}'");
            return;
        }

        Begin(clip);
    }

    /// <summary>Stops where it is; the object keeps its current pose.</summary>
    public void Stop() => IsPlaying = false;

    protected override void Start()
    {
        if (PlayOnStart != null)
        {
            Play(PlayOnStart);
        }
    }

    protected override void Update()
    {
        if (!IsPlaying || current == null || Scene.StepIndex == playedAtStep)
        {
            return;
        }

        var t = ClipTime + DeltaTime;
        var length = current.Length;
        if (t >= length)
        {
            if (current.Loop && length > 0f)
            {
                t %= length;
            }
            else
            {
                Finish();
                return;
            }
        }

        ClipTime = t;
        Sample(current, t);
    }

    private void Begin(AnimationClip clip)
    {
        current = clip;
        ClipTime = 0f;
        IsPlaying = true;
        var owner = SceneObjectOrNull;
        playedAtStep = owner?.Scene.StepIndex ?? -1;
        if (owner == null)
        {
            return;
        }

        if (clip.Length <= 0f)
        {
            Finish();
            return;
        }

        Sample(clip, 0f);
    }

    private void Finish()
    {
        IsPlaying = false;
        ClipTime = current!.Length;
        Sample(current, current.Length);
    }

    private void Sample(AnimationClip clip, float t)
    {
        var o = SceneObject;
        var scale = o.LocalScale;
        var position = o.LocalPosition;
        var euler = o.LocalEulerAnglesRaw;
        var color = default(Color);
        var hasColor = clip.AnimatesColor && TryReadColor(clip, out color);
        var r = color.R;
        var g = color.G;
        var b = color.B;
        var a = color.A;
        var tracks = clip.TrackArray;
        for (var i = 0; i < tracks.Length; i++)
        {
            var v = tracks[i].Curve.Evaluate(t);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.ScaleX: scale.X = v; break;
                case AnimatedProperty.ScaleY: scale.Y = v; break;
                case AnimatedProperty.ScaleZ: scale.Z = v; break;
                case AnimatedProperty.PositionX: position.X = v; break;
                case AnimatedProperty.PositionY: position.Y = v; break;
                case AnimatedProperty.PositionZ: position.Z = v; break;
                case AnimatedProperty.Turn: euler.Z = v; break;
                case AnimatedProperty.ColorR: r = v; break;
                case AnimatedProperty.ColorG: g = v; break;
                case AnimatedProperty.ColorB: b = v; break;
                case AnimatedProperty.ColorA: a = v; break;
            }
        }

        if (clip.AnimatesScale)
        {
            o.LocalScale = scale;
        }

        if (clip.AnimatesPosition)
        {
            o.LocalPosition = position;
        }

        if (clip.AnimatesTurn)
        {
            o.LocalEulerAngles = euler;
        }

        if (hasColor)
        {
            WriteColor(new Color(r, g, b, a));
        }
    }

    // The colour a clip drives: the object's UI image, else its label, else its renderer's material
    // (a material may be shared, and then every renderer using it changes too).
    private bool TryReadColor(AnimationClip clip, out Color color)
    {
        var o = SceneObject;
        image ??= o.GetComponent<Image>();
        if (image != null)
        {
            color = image.Color;
            return true;
        }

        label ??= o.GetComponent<Label>();
        if (label != null)
        {
            color = label.Color;
            return true;
        }

        renderer ??= o.GetComponent<Renderer>();
        if (renderer?.Material != null)
        {
            color = renderer.Material.Color;
            return true;
        }

        if (!reportedNoColorTarget)
        {
            reportedNoColorTarget = true;
            o.Scene.Log.Write($"Animation player on '{o.Name}' plays '{clip.Name}', which animates a colour, but has no image, label or renderer with a material");
        }

        color = default;
        return false;
    }

    private void WriteColor(Color color)
    {
        if (image != null)
        {
            image.Color = color;
        }
        else if (label != null)
        {
            label.Color = color;
        }
        else if (renderer?.Material != null)
        {
            renderer.Material.Color = color;
        }
    }

    private void ReportOnce(string key, string problem)
    {
        reported ??= new HashSet<string>(StringComparer.Ordinal);
        var owner = SceneObjectOrNull;
        if (owner != null && reported.Add(key))
        {
            owner.Scene.Log.Write($"Animation player on '{owner.Name}' {problem}");
        }
    }
}
