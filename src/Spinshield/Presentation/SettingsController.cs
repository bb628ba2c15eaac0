using Spinshield.Engine;
using Spinshield.Engine.Audio;

namespace Spinshield.Presentation;

/// <summary>
/// The settings in force: applies them (music and effects loudness, fullscreen, the key and button
/// bindings) and writes every change the player makes to settings.json. The fullscreen action (F11)
/// and the frame-time action (F3) work on every screen, paused or not. Components that follow a setting (the colour symbols, the
/// effects' flashes, the readout) read <see cref="current"/>.
/// </summary>
public sealed class SettingsController : Component
{
    /// <summary>Where the settings are kept; null keeps them for this run only.</summary>
    public SettingsStore? store;

    /// <summary>The game music, whose loudness follows the music volume (the music switch still mutes it).</summary>
    public MusicSource? gameMusic;

    public GameSounds? sounds;

    /// <summary>Music loudness while paused, as a fraction of the set volume.</summary>
    public float pausedMusicFactor = 0.35f;

    public GameSettings current = GameSettings.Defaults;

    /// <summary>How far the gamepad's stick must tilt to turn the shape (authored).</summary>
    public float stickDeadZone = 0.5f;

    private InputBindings bindings = InputBindings.Defaults();

    private bool musicQuiet;
    private readonly List<Component> followers = new();

    /// <summary>Bumped by every change, so followers can tell without comparing.</summary>
    public int Version { get; private set; }

    public override bool RunsWhilePaused => true;

    /// <summary>Why the player's last change was not written to settings.json; null when it was (or none was made).</summary>
    public string? NotSaved => store?.NotSavedReason;

    /// <summary>Reads the stored settings (the defaults when there are none or they cannot be used) and applies them.</summary>
    public void Load()
    {
        current = store?.Load() ?? GameSettings.Defaults;
        bindings = current.Bindings == null
            ? InputBindings.Defaults()
            : InputBindings.FromNames(current.Bindings, why => Log.Write($"Settings: a binding is left out, {why}"));
        Scene.Input.Bindings = bindings;
        Scene.Input.StickDeadZone = stickDeadZone;
        Version++;
        WakeFollowers();
        Apply();
    }

    /// <summary>The keys and buttons in force (the engine reads the same table).</summary>
    public InputBindings Bindings => bindings;

    /// <summary>Binds a control to an action, as the Controls page asks; a clash changes nothing and names the other action.</summary>
    public BindResult Bind(InputAction action, InputControl control)
    {
        var result = bindings.Bind(action, control);
        if (result.Bound)
        {
            StoreBindings();
        }

        return result;
    }

    /// <summary>The game's own keys and buttons again.</summary>
    public void ResetBindings()
    {
        bindings.ResetToDefaults();
        StoreBindings();
    }

    private void StoreBindings()
    {
        Scene.Input.Bindings = bindings;
        Change(current with { Bindings = bindings.IsDefault ? null : bindings.ToNames() });
    }

    /// <summary>A change the player made: applied and written.</summary>
    public void Change(GameSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        current = next.Checked();
        Version++;
        WakeFollowers();
        Apply();
        store?.Save(current);
    }

    public void SetMusicVolume(float volume) => Change(current with { MusicVolume = volume });

    public void SetEffectsVolume(float volume) => Change(current with { EffectsVolume = volume });

    public void ToggleColourSymbols() => Change(current with { ColourSymbols = !current.ColourSymbols });

    public void ToggleReduceFlashes() => Change(current with { ReduceFlashes = !current.ReduceFlashes });

    public void ToggleScreenShake() => Change(current with { ScreenShake = !current.ScreenShake });

    public void ToggleFullscreen() => Change(current with { Fullscreen = !current.Fullscreen });

    public void ToggleFrameTime() => Change(current with { ShowFrameTime = !current.ShowFrameTime });

    /// <summary>The game chooses its services at start, so the switch takes effect at the next start.</summary>
    public void ToggleOnlineServices() => Change(current with { OnlineServices = !current.OnlineServices });

    /// <summary>
    /// Wakes <paramref name="follower"/> (<see cref="Component.Asleep"/> false) whenever the settings
    /// change, so it can sleep until then instead of looking at them every frame.
    /// </summary>
    public void AddFollower(Component follower)
    {
        ArgumentNullException.ThrowIfNull(follower);
        if (followers.Count == followers.Capacity)
        {
            // Followers that are gone for good are dropped before the list grows.
            followers.RemoveAll(static f => f.SceneObject.IsDestroyed && f.SceneObject.Template is not { IsPooled: true });
        }

        followers.Add(follower);
    }

    private void WakeFollowers()
    {
        for (var i = 0; i < followers.Count; i++)
        {
            // A parked copy looks afresh when it comes back.
            if (!followers[i].SceneObject.IsDestroyed)
            {
                followers[i].Asleep = false;
            }
        }
    }

    /// <summary>The pause lowers the music; resuming brings it back.</summary>
    public void SetMusicQuiet(bool quiet)
    {
        musicQuiet = quiet;
        ApplyMusic();
    }

    /// <summary>
    /// Keeps the window's last place for the next start. Only what the game learnt by itself: a
    /// damaged settings file stays for the player to see until they change a setting.
    /// </summary>
    public void RememberWindow()
    {
        if (Scene.Window.Placement is not { } placement)
        {
            return;
        }

        var window = SettingsWindow.From(placement);
        if (window == current.Window)
        {
            return;
        }

        current = (current with { Window = window }).Checked();
        WakeFollowers();
        store?.SaveUnlessDamaged(current);
    }

    protected override void Update()
    {
        if (Input.Pressed(InputAction.Fullscreen))
        {
            ToggleFullscreen();
        }

        if (Input.Pressed(InputAction.FrameTime))
        {
            ToggleFrameTime();
        }
    }

    private void Apply()
    {
        ApplyMusic();
        if (sounds != null)
        {
            sounds.Volume = current.EffectsVolume;
        }

        Scene.Window.Fullscreen = current.Fullscreen;
    }

    private void ApplyMusic()
    {
        if (gameMusic != null)
        {
            gameMusic.Volume = current.MusicVolume * (musicQuiet ? pausedMusicFactor : 1f);
        }
    }
}
