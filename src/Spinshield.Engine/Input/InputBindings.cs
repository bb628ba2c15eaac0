namespace Spinshield.Engine;

/// <summary>How binding a control to an action went: bound, or refused because the control already does another action.</summary>
public readonly record struct BindResult(bool Bound, InputAction? ClashWith);

/// <summary>
/// Which controls do which action. A control may do one action, except that a turn or the fire
/// action may share its control with a focus move (the arrows turn the shape in a match and move
/// the focus on a screen, as they always have): everything else would do two things at once, so
/// binding it is refused and the action it already does is named.
/// </summary>
public sealed class InputBindings
{
    private readonly List<(InputAction Action, InputControl Control)> pairs = new();

    private InputBindings()
    {
    }

    /// <summary>Counts every change, so a screen showing the bindings knows when to write them again.</summary>
    public int Version { get; private set; }

    /// <summary>Every action, in the order the Controls page lists them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>
    /// The keys and buttons the game has always had: Left and Right (the D-pad's and the shoulders
    /// too, and the stick) turn, Up (the gamepad's Y) fires, P, Space or Start pause, Enter or A
    /// confirm, Escape or B go back, Tab, Down and Right move the focus on, Shift+Tab, Up and Left
    /// back; F3 shows the frame time, F11 switches fullscreen.
    /// </summary>
    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.AddDefaults();
        return b;
    }

    /// <summary>The controls bound to an action, in the order they were bound.</summary>
    public List<InputControl> ControlsOf(InputAction action)
    {
        var list = new List<InputControl>();
        foreach (var (a, c) in pairs)
        {
            if (a == action)
            {
                list.Add(c);
            }
        }

        return list;
    }

    /// <summary>The actions a control does, one bit per action (bit <c>1 &lt;&lt; (int)action</c>).</summary>
    public uint ActionsOf(InputControl control)
    {
        var mask = 0u;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Control == control)
            {
                mask |= Bit(pairs[i].Action);
            }
        }

        return mask;
    }

    /// <summary>Whether two actions may share a control: a turn or the fire action with a focus move.</summary>
    public static bool MayShare(InputAction a, InputAction b)
    {
        static bool Play(InputAction x) => x is InputAction.TurnLeft or InputAction.TurnRight or InputAction.Fire;
        static bool Focus(InputAction x) => x is InputAction.FocusNext or InputAction.FocusPrevious;
        return (Play(a) && Focus(b)) || (Focus(a) && Play(b));
    }

    /// <summary>
    /// Makes <paramref name="control"/> the action's control of its kind (a key replaces the
    /// action's keys, a button its buttons), unless the control already does an action it may not
    /// share with: then nothing changes and that action is named.
    /// </summary>
    public BindResult Bind(InputAction action, InputControl control)
    {
        foreach (var (a, c) in pairs)
        {
            if (c == control && a != action && !MayShare(a, action))
            {
                return new BindResult(false, a);
            }
        }

        pairs.RemoveAll(p => p.Action == action && p.Control.Device == control.Device);
        pairs.Add((action, control));
        Version++;
        return new BindResult(true, null);
    }

    /// <summary>Back to the game's own table.</summary>
    public void ResetToDefaults()
    {
        pairs.Clear();
        AddDefaults();
        Version++;
    }

    /// <summary>Whether the bindings are the game's own table, as it is.</summary>
    public bool IsDefault
    {
        get
        {
            var defaults = Defaults().pairs;
            if (defaults.Count != pairs.Count)
            {
                return false;
            }

            foreach (var p in pairs)
            {
                if (!defaults.Contains(p))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The bindings by name, as the settings file keeps them: each action's controls ("turnLeft": ["Left", "Pad Left"]).</summary>
    public Dictionary<string, string[]> ToNames()
    {
        var names = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var action in Actions)
        {
            names[ActionName(action)] = ControlsOf(action).Select(c => c.Name).ToArray();
        }

        return names;
    }

    /// <summary>
    /// Bindings read back by name. An action the table does not name keeps its defaults; a name that
    /// is no action or no control, or a control two actions may not share, is left out and reported.
    /// </summary>
    public static InputBindings FromNames(IReadOnlyDictionary<string, string[]> names, Action<string>? report = null)
    {
        ArgumentNullException.ThrowIfNull(names);
        var b = Defaults();
        foreach (var (key, controls) in names)
        {
            if (!TryParseAction(key, out var action))
            {
                report?.Invoke($"no action is called '{key}'");
                continue;
            }

            b.pairs.RemoveAll(p => p.Action == action);
        }

        foreach (var (key, controls) in names)
        {
            if (!TryParseAction(key, out var action))
            {
                continue;
            }

            foreach (var name in controls ?? [])
            {
                if (!InputControl.TryParse(name, out var control))
                {
                    report?.Invoke($"'{name}' of {key} is no key or button");
                    continue;
                }

                var clash = b.pairs.FindIndex(p => p.Control == control && p.Action != action && !MayShare(p.Action, action));
                if (clash >= 0)
                {
                    report?.Invoke($"'{name}' of {key} already does {ActionName(b.pairs[clash].Action)}");
                    continue;
                }

                if (!b.pairs.Contains((action, control)))
                {
                    b.pairs.Add((action, control));
                }
            }
        }

        return b;
    }

    /// <summary>An action's name in the settings file: <c>turnLeft</c>, <c>focusNext</c>.</summary>
    public static string ActionName(InputAction action)
    {
        var s = action.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    public static bool TryParseAction(string name, out InputAction action)
    {
        foreach (var a in Actions)
        {
            if (string.Equals(ActionName(a), name, StringComparison.Ordinal))
            {
                action = a;
                return true;
            }
        }

        action = default;
        return false;
    }

    internal static uint Bit(InputAction action) => 1u << (int)action;

    /// <summary>Actions written as a script and a replay write them: <c>turnLeft+focusPrevious</c>.</summary>
    public static string MaskName(uint actions)
    {
        var names = new List<string>();
        foreach (var a in Actions)
        {
            if ((actions & Bit(a)) != 0)
            {
                names.Add(ActionName(a));
            }
        }

        return string.Join('+', names);
    }

    /// <summary>Reads <see cref="MaskName"/>'s text back; false for a name that is no action.</summary>
    public static bool TryParseMask(string text, out uint actions)
    {
        actions = 0;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var part in text.Split('+'))
        {
            if (!TryParseAction(part, out var a))
            {
                actions = 0;
                return false;
            }

            actions |= Bit(a);
        }

        return true;
    }

    /// <summary>A device as scripts and replays name it: key, pad, stick.</summary>
    public static string DeviceName(ControlDevice device) => device switch
    {
        ControlDevice.Key => "key",
        ControlDevice.PadButton => "pad",
        _ => "stick",
    };

    public static bool TryParseDevice(string text, out ControlDevice device)
    {
        device = text switch
        {
            "key" => ControlDevice.Key,
            "pad" => ControlDevice.PadButton,
            "stick" => ControlDevice.Stick,
            _ => (ControlDevice)(-1),
        };
        return (int)device >= 0;
    }

    private void AddDefaults()
    {
        void Add(InputAction a, params InputControl[] controls)
        {
            foreach (var c in controls)
            {
                pairs.Add((a, c));
            }
        }

        static InputControl key(KeyCode k, bool shift = false) => InputControl.Key(k, shift);
        static InputControl pad(PadButton b) => InputControl.Pad(b);
        Add(InputAction.TurnLeft, key(KeyCode.Left), pad(PadButton.DPadLeft), pad(PadButton.LeftShoulder), InputControl.Stick(StickDirection.Left));
        Add(InputAction.TurnRight, key(KeyCode.Right), pad(PadButton.DPadRight), pad(PadButton.RightShoulder), InputControl.Stick(StickDirection.Right));
        Add(InputAction.Fire, key(KeyCode.Up), pad(PadButton.DPadUp), pad(PadButton.Y));
        Add(InputAction.Pause, key(KeyCode.P), key(KeyCode.Space), pad(PadButton.Start));
        Add(InputAction.Confirm, key(KeyCode.Enter), key(KeyCode.KeypadEnter), pad(PadButton.A));
        Add(InputAction.Back, key(KeyCode.Escape), pad(PadButton.B));
        Add(InputAction.FocusNext, key(KeyCode.Tab), key(KeyCode.Down), key(KeyCode.Right), pad(PadButton.DPadDown), pad(PadButton.DPadRight), pad(PadButton.RightShoulder));
        Add(InputAction.FocusPrevious, key(KeyCode.Tab, shift: true), key(KeyCode.Up), key(KeyCode.Left), pad(PadButton.DPadUp), pad(PadButton.DPadLeft), pad(PadButton.LeftShoulder));
        Add(InputAction.FrameTime, key(KeyCode.F3));
        Add(InputAction.Fullscreen, key(KeyCode.F11));
    }
}
