/*
 * Checks how the camera frames the play field on different screens, and how the music switch
 * drives the player, its icon and the saved record. The camera test builds its own scene and reads
 * the result after one step. The two sound tests share the Switch helper, which wires a SoundUI to
 * real music, an icon and a record whose writer keeps each save.
 */
using System.Numerics;
using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.Presentation;
using Spinshield.Tests.State;

namespace Spinshield.Tests.Presentation;

public sealed class DisplayAndSoundTests
{
    /// <summary>
    /// Size is half the visible height, so a width of 10 needs 10 / (2 × w/h): 1080×1920 gives 10 /
    /// 1.125 = 8.8889. At 1920×1080 the same sum gives 2.8125, so the minimum of 5 wins.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 8.8889f)]
    [InlineData(1920, 1080, 5f)]
    [InlineData(1080, 2400, 11.1111f)]
    public void The_camera_keeps_the_width_visible_and_the_top_edge_in_place(int w, int h, float size)
    {
        var log = new EngineLog(echo: false);
        var scene = new Engine.Scene(1, log) { DisplayResolution = new Vector2(w, h) };
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.LocalPosition = new Vector3(0.5f, 3f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent(new CameraFixRatio { targetWidth = 10f, minHeight = 5f, yTop = 8f });
        cameraObject.AddComponent<CameraInitializer>();
        scene.MainCamera = camera;
        scene.Step(1f / 60f);

        Assert.Equal(size, camera.Size, 3);
        // The centre sits one half-height below yTop, which pins the top edge at 8; x and z stay
        // as placed.
        Assert.Equal(new Vector3(0.5f, 8f - camera.Size, -10f), cameraObject.LocalPosition);
        Assert.True(2f * camera.Size * w / h >= 10f - 1e-3f);
        Assert.Equal([w.ToString(System.Globalization.CultureInfo.InvariantCulture), h.ToString(System.Globalization.CultureInfo.InvariantCulture)], log.Lines.TakeLast(2));
    }

    private static (SoundUI Sound, MusicSource Music, RecordFixture Record, Engine.Scene Scene) Switch()
    {
        var scene = new Engine.Scene(1, new EngineLog(echo: false));
        var record = new RecordFixture([2], [0]);
        var music = scene.CreateObject("Music").AddComponent(new MusicSource { Clip = new AudioClip(new short[48000], 48000, loop: true) });
        var icon = scene.CreateObject("Icon").AddComponent<Image>();
        var sound = scene.CreateObject("Switch").AddComponent(new SoundUI
        {
            buttonImage = icon,
            gameMusic = music,
            gameState = record.State,
            active = new Picture(new Texture(1, 1, "on")),
            disabled = new Picture(new Texture(1, 1, "off")),
        });
        return (sound, music, record, scene);
    }

    [Fact]
    public void Turning_the_music_on_while_it_plays_restarts_it_from_the_beginning()
    {
        var (sound, music, record, scene) = Switch();
        sound.UpdateStatus(1);
        // Twenty steps make about 0.33 s, enough to tell playing on from a restart at zero.
        for (var i = 0; i < 20; i++)
        {
            scene.Step(1f / 60f);
        }

        Assert.True(music.PlaybackTime > 0.2f);
        sound.UpdateStatus(1);
        Assert.Equal(0f, music.PlaybackTime);
        Assert.True(music.IsPlaying);
        Assert.False(music.Muted);
        Assert.Same(sound.active, sound.buttonImage!.Picture);
        // Each UpdateStatus call saves, even when the value is the same as before.
        Assert.Equal(2, record.Writer.Saves.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Any_setting_other_than_on_mutes_and_the_switch_turns_it_on(int stored)
    {
        var (sound, music, record, _) = Switch();
        sound.UpdateStatus(stored);
        Assert.True(music.Muted);
        Assert.Same(sound.disabled, sound.buttonImage!.Picture);
        // An odd value such as 5 is kept as given, not normalised to 0; only the toggle replaces
        // it.
        Assert.Equal(stored, record.State.soundEnabled);

        sound.ToggleStatus();
        Assert.Equal(1, record.State.soundEnabled);
        Assert.True(music.IsPlaying);
        Assert.False(music.Muted);
        Assert.EndsWith(",1", System.Text.Encoding.UTF8.GetString(record.Writer.Saves[^1]), StringComparison.Ordinal);

        sound.ToggleStatus();
        Assert.Equal(0, record.State.soundEnabled);
        // Off means muted, not stopped: the music still plays.
        Assert.True(music.IsPlaying);
        Assert.Equal(3, record.Writer.Saves.Count);
    }
}
