/*
 * Turns an authored note loop into a looping audio clip. Registration at module load gives the
 * content catalog a factory for the JSON context, and NoteConverter reads each compact note array
 * into a NoteEntry, judging only its shape. Check then walks tracks and notes to test values that
 * depend on one another, such as an instrument index against the instrument count. Render comes
 * last and relies on those checks: it flattens the tracks into one note array and hands it to
 * ToneSynth. TryParseNoteName serves both stages, so a name that passes the check also resolves
 * when rendering.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Spinshield.Data;
using Spinshield.Engine.Audio;

namespace Spinshield.Presentation;

/// <summary>music.json: the game music as authored, a note loop and the instruments that play it.</summary>
[ContentFile("music.json")]
public sealed partial record MusicScore : ContentFile<MusicScore>
{
    /// <summary>
    /// Semitones above C for the letters C D E F G A B, in that order; the lookup string in
    /// TryParseNoteName must keep the same order.
    /// </summary>
    private static readonly int[] LetterSemitones = [0, 2, 4, 5, 7, 9, 11];

    [Above(0)] public required float tempo, lengthBeats;
    [Between(8000, 192000)] public required int sampleRate;
    [Between(0, 1)] public required float masterVolume;
    [Count(1)] public required InstrumentEntry[] instruments;
    [Count(1)] public required Track[] tracks;

    /// <summary>The MIDI number of a note name such as "A4" (69), "C#3" or "Bb2"; false when it is not one.</summary>
    public static bool TryParseNoteName(string name, out int midi)
    {
        midi = 0;
        var note = NoteName().Match(name ?? string.Empty);
        // The pattern allows any number of digits, so int.TryParse also turns away an octave too
        // large for an int.
        if (!note.Success || !int.TryParse(note.Groups[3].ValueSpan, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < -1 or > 9)
        {
            return false;
        }

        var accidental = note.Groups[2].Value switch { "#" => 1, "b" => -1, _ => 0 };
        // Octave -1 starts at MIDI 0, hence the + 1: A4 gives (4 + 1) * 12 + 9 = 69, and Bb2 gives
        // 36 + 11 - 1 = 46.
        midi = ((octave + 1) * 12) + LetterSemitones["CDEFGAB".IndexOf(char.ToUpperInvariant(name![0]), StringComparison.Ordinal)] + accidental;
        // The octave limit alone is not enough: G9 is 127, but G#9 would be 128 and Cb-1 would be
        // -1. In such cases midi keeps the out-of-range number, so use it only when the result is
        // true.
        return midi is >= 0 and <= 127;
    }

    /// <summary>Synthesises the loop into a looping clip (the note names were checked when the file was read).</summary>
    public AudioClip Render()
    {
        // Keeps the order of the instruments, because each track picks its voice by index.
        var voices = Array.ConvertAll(instruments, i => new Instrument(i.waveform, new Envelope(i.attack, i.decay, i.sustain, i.release), i.volume));

        // Track by track, each in its written order (a plain loop: this runs while the game starts).
        var count = 0;
        foreach (var t in tracks)
        {
            count += t.notes.Length;
        }

        var notes = new Note[count];
        var next = 0;
        foreach (var t in tracks)
        {
            foreach (var n in t.notes)
            {
                // A note without a velocity plays at full strength, 1.
                notes[next++] = Note.Midi(TryParseNoteName(n.name, out var midi) ? midi : 0, n.start, n.length, t.instrument, n.velocity ?? 1f);
            }
        }

        var synth = new ToneSynth(tempo, voices, sampleRate) { MasterVolume = masterVolume };
        return synth.Render(notes, lengthBeats, loop: true, name: "game music");
    }

    /// <summary>
    /// The letter may be in either case but the flat sign only a small b, so "bb2" reads as B flat
    /// 2.
    /// </summary>
    [GeneratedRegex(@"^([A-Ga-g])([#b]?)([+-]?[0-9]+)$")]
    private static partial Regex NoteName();

    protected override void Check(ContentCheck check) => check.Each(tracks, (track, at) => track.Check(at, instruments.Length, lengthBeats));

    public sealed record InstrumentEntry
    {
        public string? name;
        public required Waveform waveform;

        /// <summary>Envelope times in seconds; sustain is a level 0..1.</summary>
        [NotNegative] public required float attack, decay, release;
        [Between(0, 1)] public required float sustain, volume;
    }

    public sealed record Track
    {
        public required int instrument;
        public required NoteEntry[] notes;

        internal void Check(ContentCheck check, int instruments, float loop)
        {
            // With three instruments the valid indices are 0 to 2.
            check.That(instrument, instrument >= 0 && instrument < instruments, string.Create(CultureInfo.InvariantCulture, $"must lie between 0 and {instruments - 1} (is {instrument})"));
            check.Each(notes, (note, at) => note.Check(at, loop));
        }
    }

    /// <summary>A note written [name, start beat, length in beats] or [name, start, length, velocity 0..1].</summary>
    [JsonConverter(typeof(NoteConverter))]
    public readonly record struct NoteEntry(string name, float start, float length, float? velocity)
    {
        /// <summary>
        /// The numbers given to At are positions in the note's JSON array, so an error points at
        /// the faulty element. Only the start is bounded by the loop; a note may last beyond its
        /// end.
        /// </summary>
        internal void Check(ContentCheck check, float loop)
        {
            check.At(0).That(TryParseNoteName(name, out _) ? null : $"\"{name}\" is not a note name (write a letter, an optional # or b, and an octave, as in A4 or C#3)");
            check.At(1).That(start >= 0f && start < loop ? null : string.Create(CultureInfo.InvariantCulture, $"the start must lie in the loop, 0 up to {loop} beats (is {start})"));
            check.At(2).That(length > 0f ? null : "the length must be positive");
            check.At(3).That(velocity is null or (>= 0f and <= 1f) ? null : "the velocity must lie between 0 and 1");
        }
    }

    internal sealed class NoteConverter : ReadOnlyConverter<NoteEntry>
    {
        public override NoteEntry Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.TokenType == JsonTokenType.StartArray && reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString()! : null;
            Span<float> numbers = stackalloc float[3];
            var count = 0;
            // Stops either on the first token that is not a number, which has then already been
            // read, or after three numbers with nothing further read.
            while (name != null && count < 3 && reader.Read() && reader.TokenType == JsonTokenType.Number)
            {
                numbers[count++] = SingleConverter.Number(ref reader);
            }

            // After ["A4", 0, 1] the reader already stands on the closing bracket; after ["A4", 0,
            // 1, 0.5] one more read is needed to reach it. A fourth number or a missing length
            // therefore fails here.
            var end = count == 3 ? reader.Read() && reader.TokenType == JsonTokenType.EndArray : count == 2 && reader.TokenType == JsonTokenType.EndArray;
            return name != null && end
                ? new NoteEntry(name, numbers[0], numbers[1], count == 3 ? numbers[2] : null)
                : throw new ContentValueException("must be [name, start beat, length in beats] or [name, start, length, velocity]");
        }
    }
}

/// <summary>The reading of music.json, generated at build time; it puts <see cref="MusicScore"/> among the game's content.</summary>
[JsonSerializable(typeof(MusicScore))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class MusicScoreJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<MusicScore>(static () => new MusicScoreJson());
}
