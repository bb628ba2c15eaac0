/*
 * Checks how ServiceCatalog and MusicScore read their JSON, and what the shipped music sounds like
 * once rendered. The refusal tests parse a small text with a fault in it and look for a fragment
 * of the ContentException message, so rewording a message or a path in either parser shows up
 * here. Note names are tested apart from scores, through TryParseNoteName. The last test parses
 * nothing itself and measures the clip of the shared shipped content.
 */
using Spinshield.Data;
using Spinshield.Presentation;
using Spinshield.Services;

namespace Spinshield.Tests.Data;

public sealed class MenuAndServicesContentTests
{
    /// <summary>
    /// The later texts also leave out constants the game needs, yet the message still has to
    /// contain the fault of the entry itself.
    /// </summary>
    [Theory]
    [InlineData("""{"achievements":[],"leaderboards":[],"events":[]}""", "\"achievement_twin_rookie\" is not configured")]
    [InlineData("""{"achievements":[{"constant":"achievement_twin_rookie","id":"x"},{"constant":"achievement_twin_expert","id":"x"}],"leaderboards":[],"events":[]}""", "achievements[1].id: \"x\" is already")]
    [InlineData("""{"achievements":[{"constant":"achievement_classic_frenzy_i","id":"x"}],"leaderboards":[],"events":[]}""", "achievements[0].totalSteps: is missing")]
    [InlineData("""{"achievements":[{"constant":"event_savefile_error","id":"x"}],"leaderboards":[],"events":[]}""", "belongs under \"events\"")]
    [InlineData("""{"achievements":[{"constant":"achievement_nope","id":"x"}],"leaderboards":[],"events":[]}""", "is not one the game uses")]
    public void A_bad_services_file_names_its_problem(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => ServiceCatalog.Parse(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("services.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The pitch is 12 × (octave + 1) plus the semitones above C: C#3 is 48 + 1 = 49, Bb2 is 36 +
    /// 10 = 46. The letter may be lower case and the octave negative.
    /// </summary>
    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("C#3", 49)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    public void Note_names_read_as_their_pitch(string name, int midi)
    {
        Assert.True(MusicScore.TryParseNoteName(name, out var value));
        Assert.Equal(midi, value);
    }

    /// <summary>
    /// H is no note letter here, a bare A lacks its octave, and A10 would come to 132 + 9 = 141,
    /// above the MIDI top of 127.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A10")]
    [InlineData("")]
    public void Other_texts_are_not_notes(string name) => Assert.False(MusicScore.TryParseNoteName(name, out _));

    /// <summary>
    /// A note is name, start, length and an optional velocity. Start 32 in a loop of 32 beats is
    /// refused, so the end of the loop is exclusive.
    /// </summary>
    [Theory]
    [InlineData("[\"Q4\", 0, 1]", "tracks[0].notes[0][0]")]
    [InlineData("[\"A4\", 32, 1]", "the start must lie in the loop")]
    [InlineData("[\"A4\", 0, 0]", "the length must be positive")]
    [InlineData("[\"A4\", 0, 1, 2]", "the velocity must lie between 0 and 1")]
    public void A_bad_note_names_its_place(string note, string expected)
    {
        var json = "{\"tempo\":90,\"lengthBeats\":32,\"sampleRate\":8000,\"masterVolume\":0.5,"
            + "\"instruments\":[{\"name\":\"a\",\"waveform\":\"sine\",\"attack\":0,\"decay\":0,\"sustain\":1,\"release\":0,\"volume\":1}],"
            + "\"tracks\":[{\"instrument\":0,\"notes\":[" + note + "]}]}";
        var e = Assert.Throws<ContentException>(() => MusicScore.Parse(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_music_is_a_loop_of_its_authored_length_with_headroom()
    {
        var content = Harness.TestContent.Shipped;
        var clip = content.Music;
        Assert.True(clip.Loop);
        Assert.Equal(content.MusicScore.lengthBeats * 60f / content.MusicScore.tempo, clip.Length, 2);

        var peak = 0;
        foreach (var s in clip.Pcm16Samples)
        {
            // Widened to int first, because Math.Abs on the short −32768 throws an
            // OverflowException.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        // Audible, and never clipped at full scale.
        Assert.InRange(peak, 4000, 32000);
    }
}
