/*
 * Turns an authored note loop into a playable clip. Check validates the values that were read, and
 * Render then turns each instrument into a synth voice and each note name into a MIDI number
 * before handing the whole to a ToneSynth. Render does no checking of its own, so Check has to
 * pass first. Tracks refer to instruments by their index in the array, and note times are counted
 * in beats. A note is written as a short JSON array, which NoteConverter reads.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Audio;

namespace Spinshield.Presentation;

/// <summary>music.json: the game music as authored, a note loop and the instruments that play it.</summary>
public sealed record MusicScore : IContentFile<MusicScore>
{
    /// <summary>
    /// Semitones above C for the letters in the order C D E F G A B, the same order as the string
    /// searched in TryParseNoteName; the two must stay in step.
    /// </summary>
    private static readonly int[] LetterSemitones = [0, 2, 4, 5, 7, 9, 11];

    public static string FileName => "music.json";

    public required float tempo { get; init; }
    public required float lengthBeats { get; init; }
    public required int sampleRate { get; init; }
    public required float masterVolume { get; init; }
    public required InstrumentEntry[] instruments { get; init; }
    public required Track[] tracks { get; init; }

    /// <summary>The MIDI number of a note name such as "A4" (69), "C#3" or "Bb2"; false when it is not one.</summary>
    public static bool TryParseNoteName(string name, out int midi)
    {
        midi = 0;
        var letter = string.IsNullOrEmpty(name) ? -1 : "CDEFGAB".IndexOf(char.ToUpperInvariant(name[0]), StringComparison.Ordinal);
        if (letter < 0)
        {
            return false;
        }

        var semitone = LetterSemitones[letter];
        var rest = name.AsSpan(1);
        // Only a lower-case b after the letter is a flat, while the letter itself may be in either
        // case: "bb2" is B flat 2, but "BB2" is refused.
        if (rest.StartsWith("#") || rest.StartsWith("b"))
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }

        // The leading sign is allowed for octave -1, the lowest MIDI octave. An empty rest, as in
        // "A" or "C#", fails to parse.
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        // Octave -1 starts at MIDI 0, hence the + 1: "Bb2" is 3 * 12 + 10 = 46. An accidental may
        // cross the octave, so "B#3" is 60, the same as "C4". The range test catches the ends:
        // "Cb-1" gives -1 and "G#9" gives 128, and both return false with that number still in
        // midi.
        midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127;
    }

    /// <summary>Synthesises the loop into a looping clip.</summary>
    public AudioClip Render()
    {
        // Keeps the order of the instruments, since a track's instrument number is used as the
        // index of its voice.
        var voices = Array.ConvertAll(instruments, i => new Instrument(i.waveform, new Envelope(i.attack, i.decay, i.sustain, i.release), i.volume));
        var notes = new List<Note>();
        for (var t = 0; t < tracks.Length; t++)
        {
            foreach (var n in tracks[t].notes)
            {
                // The names were checked when the file was read.
                if (TryParseNoteName(n.name, out var midi))
                {
                    notes.Add(Note.Midi(midi, n.start, n.length, tracks[t].instrument, n.velocity ?? 1f));
                }
            }
        }

        var synth = new ToneSynth(tempo, voices, sampleRate) { MasterVolume = masterVolume };
        return synth.Render(notes, lengthBeats, loop: true, name: "game music");
    }

    public void Check(ContentCheck check)
    {
        check.Above(tempo, 0f);
        check.Above(lengthBeats, 0f);
        check.Between(sampleRate, 8000, 192000);
        check.Between(masterVolume, 0f, 1f);
        check.Count(instruments, 1);
        check.Each(instruments);
        check.Count(tracks, 1);
        // A track needs the instrument count and the loop length to judge its own values, so both
        // are passed down.
        check.Each(tracks, (track, at) => track.Check(at, instruments.Length, lengthBeats));
    }

    public sealed record InstrumentEntry : IContentChecked
    {
        /// <summary>
        /// Optional, and not used to find the instrument: tracks go by index.
        /// </summary>
        public string? name { get; init; }
        public required Waveform waveform { get; init; }

        /// <summary>Envelope times in seconds; sustain is a level 0..1.</summary>
        public required float attack { get; init; }
        public required float decay { get; init; }
        public required float sustain { get; init; }
        public required float release { get; init; }
        public required float volume { get; init; }

        public void Check(ContentCheck check)
        {
            check.NotNegative(attack);
            check.NotNegative(decay);
            check.Between(sustain, 0f, 1f);
            check.NotNegative(release);
            check.Between(volume, 0f, 1f);
        }
    }

    public sealed record Track
    {
        public required int instrument { get; init; }
        public required NoteEntry[] notes { get; init; }

        internal void Check(ContentCheck check, int instrumentCount, float loop)
        {
            check.Between(instrument, 0, instrumentCount - 1);
            check.Each(notes, (note, at) => note.Check(at, loop));
        }
    }

    /// <summary>A note written [name, start beat, length in beats] or [name, start, length, velocity 0..1].</summary>
    [JsonConverter(typeof(NoteConverter))]
    public readonly record struct NoteEntry(string name, float start, float length, float? velocity)
    {
        internal void Check(ContentCheck check, float loop)
        {
            // The At numbers are the positions in the written array, so an error points at the
            // value that is wrong.
            check.At(0).That(TryParseNoteName(name, out _), $"\"{name}\" is not a note name (write a letter, an optional # or b, and an octave, as in A4 or C#3)");
            check.At(1).That(start >= 0f && start < loop, string.Create(CultureInfo.InvariantCulture, $"the start must lie in the loop, 0 up to {loop} beats (is {start})"));
            // Only the start is held inside the loop; a note may last beyond its end.
            check.At(2).That(length > 0f, "the length must be positive");
            check.At(3).That(velocity is null or (>= 0f and <= 1f), "the velocity must lie between 0 and 1");
        }
    }

    private sealed class NoteConverter : JsonConverter<NoteEntry>
    {
        public override NoteEntry Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.TokenType == JsonTokenType.StartArray && reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString()! : null;
            Span<float> numbers = stackalloc float[3];
            var count = 0;
            // Stops at the third number or at the first token that is not a number, which has then
            // already been read.
            while (name != null && count < 3 && reader.Read() && reader.TokenType == JsonTokenType.Number)
            {
                numbers[count++] = (float)reader.GetDouble();
            }

            // With two numbers, as in ["A4", 0, 1], the loop has already read the closing bracket,
            // so the current token is tested. With three it stopped on the last number, and one
            // more read must find the bracket. Fewer numbers, a fourth value or a wrong type is
            // refused.
            var end = count == 3 ? reader.Read() && reader.TokenType == JsonTokenType.EndArray : count == 2 && reader.TokenType == JsonTokenType.EndArray;
            return name != null && end
                ? new NoteEntry(name, numbers[0], numbers[1], count == 3 ? numbers[2] : null)
                : throw new ContentValueException("must be [name, start beat, length in beats] or [name, start, length, velocity]");
        }

        public override void Write(Utf8JsonWriter writer, NoteEntry value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
