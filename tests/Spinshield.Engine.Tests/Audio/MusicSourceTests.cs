/*
 * Tests music playback without a sound device by stepping a scene and reading the source's state.
 * Where the calls sent to the device matter, a RecordingOutput is given to the source; it hands
 * out RecordingVoice objects that count plays and stops and keep the volume and disposal state.
 * The source's playback time comes from scene steps, so the tests need no real waiting.
 */
using Spinshield.Engine.Audio;

namespace Spinshield.Engine.Tests.Audio;

public class MusicSourceTests
{
    /// <summary>
    /// Exact in binary, and the clip lengths used here are whole multiples of it, so most times can
    /// be compared without tolerance.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly Scene scene = new(0, new EngineLog(echo: false));

    /// <summary>
    /// The sample count sets the length: 0.5 s gives 4000 samples at 8000 per second. The samples
    /// stay zero, as only timing matters.
    /// </summary>
    private static AudioClip Clip(float seconds, bool loop) =>
        new(new short[(int)(seconds * 8000)], 8000, 1, loop, "tune");

    /// <summary>
    /// The clip may be null for the test that plays nothing. Sources made in one test share the
    /// scene and so the same clock.
    /// </summary>
    private MusicSource MakeSource(AudioClip? clip, IAudioOutput? output = null)
    {
        var source = scene.CreateObject("music").AddComponent<MusicSource>();
        source.Clip = clip;
        source.Output = output;
        return source;
    }

    [Fact]
    public void Plays_stops_mutes_and_unmutes_silently_without_a_device()
    {
        var source = MakeSource(Clip(1f, loop: true));
        Assert.False(source.IsPlaying);

        source.Play();
        scene.Step(Dt);
        Assert.True(source.IsPlaying);

        source.Mute();
        Assert.True(source.Muted);
        // Muting must not count as stopping: the source still reports that it is playing.
        Assert.True(source.IsPlaying);

        source.Unmute();
        Assert.False(source.Muted);

        source.Stop();
        // A second Stop in a row has to be harmless, leaving the source stopped at time 0.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void Follows_the_game_clock_looping_or_ending()
    {
        var looping = MakeSource(Clip(0.5f, loop: true));
        var once = MakeSource(Clip(0.5f, loop: false));
        looping.Play();
        once.Play();
        scene.Step(Dt);
        scene.Step(Dt);
        Assert.Equal(0.25f, looping.PlaybackTime);

        for (var i = 0; i < 3; i++)
        {
            scene.Step(Dt);
        }

        Assert.True(looping.IsPlaying);
        // Five steps make 0.625 s, so the looping half-second clip has wrapped to 0.125 while the
        // other one has ended.
        Assert.Equal(0.125f, looping.PlaybackTime, 5);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Switching_the_music_on_restarts_it_from_the_beginning()
    {
        var output = new RecordingOutput();
        var source = MakeSource(Clip(4f, loop: true), output);
        source.Play();
        for (var i = 0; i < 5; i++)
        {
            scene.Step(Dt);
        }

        // The switch turned on: stop, play from the start, unmute.
        source.Mute();
        source.Stop();
        source.Play();
        source.Unmute();

        Assert.Equal(0f, source.PlaybackTime);
        Assert.True(source.IsPlaying);
        // One voice serves both plays. Its two plays and single stop show that the restart reused
        // it rather than making another from the same clip.
        var voice = Assert.Single(output.Voices);
        Assert.Equal(2, voice.Plays);
        Assert.Equal(1, voice.Stops);
        Assert.Equal(1f, voice.Volume);
    }

    [Fact]
    public void Muting_silences_the_voice_but_keeps_it_playing_and_survives_a_restart()
    {
        var output = new RecordingOutput();
        var source = MakeSource(Clip(4f, loop: true), output);
        source.Volume = 0.6f;
        // Muted before any voice exists, so the setting must be remembered and applied when Play
        // creates one.
        source.Mute();
        source.Play();
        var voice = Assert.Single(output.Voices);
        Assert.Equal(0f, voice.Volume);

        scene.Step(Dt);
        scene.Step(Dt);
        Assert.True(source.IsPlaying);
        Assert.Equal(2 * Dt, source.PlaybackTime);
        // Silence comes from the volume alone; stopping the voice would lose the place in the
        // tune.
        Assert.Equal(0, voice.Stops);

        source.Play();
        // Playing again must not bring the sound back while the source is muted.
        Assert.Equal(0f, voice.Volume);

        source.Unmute();
        // Unmuting restores the volume chosen earlier, so muting may not overwrite that value with
        // 0.
        Assert.Equal(0.6f, voice.Volume);
    }

    [Fact]
    public void A_new_clip_stops_the_old_voice_and_gets_its_own()
    {
        var output = new RecordingOutput();
        var source = MakeSource(Clip(1f, loop: true), output);
        source.Play();
        // Assigning a clip ends playback at once and does not start the new one; that takes
        // another Play, which gets a second voice because each voice is created for one clip.
        source.Clip = Clip(2f, loop: true);
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.Equal(2, output.Voices.Count);
        Assert.True(output.Voices[0].Disposed);
        Assert.Equal(1, output.Voices[1].Plays);
    }

    [Fact]
    public void Without_a_clip_play_is_logged_once_and_nothing_plays()
    {
        var source = MakeSource(null);
        source.Play();
        // The repeated call must not add a second log line.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(scene.Log.Lines, l => l.Contains("no clip", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_the_object_releases_the_voice()
    {
        var output = new RecordingOutput();
        var source = MakeSource(Clip(1f, loop: true), output);
        source.Play();
        scene.Destroy(source.SceneObject);
        // The voice is checked only after a step has followed Destroy, giving the scene a frame in
        // which to carry out the removal.
        scene.Step(Dt);
        Assert.True(output.Voices[0].Disposed);
    }

    [Fact]
    public void The_shared_output_is_silent_until_a_host_sets_one()
    {
        // Current is static and outlives a single test, so a test that sets another output has to
        // put it back or this check fails. Assigning null selects the silent instance, which means
        // readers of Current get an object rather than null.
        Assert.Same(SilentAudioOutput.Instance, AudioOutput.Current);
        AudioOutput.Current = null;
        Assert.Same(SilentAudioOutput.Instance, AudioOutput.Current);
        Assert.False(AudioOutput.Current.IsAudible);
    }

    /// <summary>
    /// Stands in for a device and keeps its voices in creation order, letting tests tell the old
    /// voice from the new one by index, even after disposal.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<RecordingVoice> Voices { get; } = new();

        public bool IsAudible => false;

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new RecordingVoice();
            Voices.Add(v);
            return v;
        }

        public void Update()
        {
        }
    }

    /// <summary>
    /// Only records what it is told; it plays no sound and tracks no time, so the source cannot be
    /// relying on the voice for its position.
    /// </summary>
    private sealed class RecordingVoice : IAudioVoice
    {
        public int Plays { get; private set; }

        public int Stops { get; private set; }

        public bool Disposed { get; private set; }

        /// <summary>
        /// Starts at full volume, so a muted source has to set 0 explicitly for the muting test to
        /// pass.
        /// </summary>
        public float Volume { get; set; } = 1f;

        public void Play() => Plays++;

        public void Stop() => Stops++;

        public void Dispose() => Disposed = true;
    }
}
