/*
 * Turns the music.json tree into a checked note loop and, on request, into a looping audio clip.
 * MusicContent.Read refuses unknown fields and out-of-range values, flattens the notes of the
 * tracks into one list and passes the result to the MusicScore constructor. The score checks
 * nothing itself and relies on Read for that. Synthesis waits until Render is called.
 */
using System.Globalization;
using Spinshield.Engine.Audio;

namespace Spinshield.Data;

/// <summary>The game music as authored: a note loop and the instruments that play it.</summary>
public sealed class MusicScore
{
    /// <summary>
    /// Keeps the arrays as given, neither copied nor checked, so the caller must pass valid data
    /// and not change the arrays afterwards.
    /// </summary>
    internal MusicScore(float tempo, float lengthBeats, int sampleRate, float masterVolume, Instrument[] instruments, Note[] notes)
    {
        Tempo = tempo;
        LengthBeats = lengthBeats;
        SampleRate = sampleRate;
        MasterVolume = masterVolume;
        Instruments = instruments;
        Notes = notes;
    }

    public float Tempo { get; }

    public float LengthBeats { get; }

    public int SampleRate { get; }

    public float MasterVolume { get; }

    public IReadOnlyList<Instrument> Instruments { get; }

    public IReadOnlyList<Note> Notes { get; }

    /// <summary>Synthesises the loop into a looping clip.</summary>
    public AudioClip Render()
    {
        // Each call builds a new synth and synthesises again; no clip is kept for reuse.
        var synth = new ToneSynth(Tempo, Instruments, SampleRate) { MasterVolume = MasterVolume };
        return synth.Render(Notes, LengthBeats, loop: true, name: "game music");
    }
}

/// <summary>Reads and checks music.json.</summary>
internal static class MusicContent
{
    public const string FileName = "music.json";

    /// <summary>
    /// Runs parallel to LetterSemitones: the same index gives the letter and its distance from C,
    /// so "A" at index 5 is 9 semitones up. Change both arrays together.
    /// </summary>
    private static readonly string[] Letters = ["C", "D", "E", "F", "G", "A", "B"];
    private static readonly int[] LetterSemitones = [0, 2, 4, 5, 7, 9, 11];

    public static MusicScore Read(ContentNode root)
    {
        root.AllowOnly("tempo", "lengthBeats", "sampleRate", "masterVolume", "instruments", "tracks");
        var tempo = root.GetFloatAbove("tempo", 0f);
        var length = root.GetFloatAbove("lengthBeats", 0f);
        var rate = root.GetInt("sampleRate", 8000, 192000);
        var master = Fraction(root, "masterVolume");

        var instrumentNodes = root.GetArray("instruments", 1);
        var instruments = new Instrument[instrumentNodes.Length];
        for (var i = 0; i < instruments.Length; i++)
        {
            var n = instrumentNodes[i];
            n.AllowOnly("name", "waveform", "attack", "decay", "sustain", "release", "volume");
            var envelope = new Envelope(NotNegative(n, "attack"), NotNegative(n, "decay"), Fraction(n, "sustain"), NotNegative(n, "release"));
            instruments[i] = new Instrument(n.GetEnum<Waveform>("waveform"), envelope, Fraction(n, "volume"));
        }

        var notes = new List<Note>();
        foreach (var track in root.GetArray("tracks", 1))
        {
            track.AllowOnly("instrument", "notes");
            // Tracks name an instrument by its zero-based place in the file, so the instruments
            // must be read first; with three of them the highest index is 2.
            var instrument = track.GetInt("instrument", 0, instruments.Length - 1);
            foreach (var note in track.GetArray("notes"))
            {
                // Notes stay in file order, track after track, and are not sorted by start beat.
                notes.Add(ReadNote(note, instrument, length));
            }
        }

        return new MusicScore(tempo, length, rate, master, instruments, notes.ToArray());
    }

    /// <summary>The MIDI number of a note name such as "A4" (69), "C#3" or "Bb2"; false when it is not one.</summary>
    public static bool TryParseNoteName(string name, out int midi)
    {
        midi = 0;
        // Slicing off the first letter below would throw on an empty name.
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        // The letter may be in either case but a flat is only a small b: "bb2" reads as B flat 2,
        // while "BB2" fails because "B2" is not an octave.
        var letter = Array.IndexOf(Letters, name[..1].ToUpperInvariant());
        if (letter < 0)
        {
            return false;
        }

        var semitone = LetterSemitones[letter];
        var rest = name[1..];
        if (rest.StartsWith('#'))
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest.StartsWith('b'))
        {
            semitone--;
            rest = rest[1..];
        }

        // The leading sign is allowed for the sake of octave -1, the lowest one.
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        // Octave -1 starts at 0, so A4 is (4 + 1) * 12 + 9 = 69. An accidental may cross the
        // octave (Cb4 is 59, the same as B3) or leave the range (G#9 is 128), hence the last
        // check. Use midi only when the result is true.
        midi = ((octave + 1) * 12) + semitone;
        return midi is >= 0 and <= 127;
    }

    private static Note ReadNote(ContentNode node, int instrument, float length)
    {
        var parts = node.AsArray();
        if (parts.Length is < 3 or > 4)
        {
            throw node.Error("must be [name, start beat, length in beats] or [name, start, length, velocity]");
        }

        var name = parts[0].AsString();
        if (!TryParseNoteName(name, out var midi))
        {
            throw parts[0].Error($"\"{name}\" is not a note name (write a letter, an optional # or b, and an octave, as in A4 or C#3)");
        }

        var start = parts[1].AsFloat();
        var held = parts[2].AsFloat();
        // The end of the loop is excluded as a start, since that beat is already beat 0 of the
        // next round.
        if (start < 0f || start >= length)
        {
            throw parts[1].Error(string.Create(CultureInfo.InvariantCulture, $"the start must lie in the loop, 0 up to {length} beats (is {start})"));
        }

        if (held <= 0f)
        {
            throw parts[2].Error("the length must be positive");
        }

        // An omitted velocity becomes 1, which passes the range check, so parts[3] is touched only
        // when it exists.
        var velocity = parts.Length == 4 ? parts[3].AsFloat() : 1f;
        if (velocity is < 0f or > 1f)
        {
            throw parts[3].Error("the velocity must lie between 0 and 1");
        }

        return Note.Midi(midi, start, held, instrument, velocity);
    }

    private static float NotNegative(ContentNode node, string field)
    {
        var value = node.GetFloat(field);
        return value >= 0f ? value : throw node.Error(field, "must not be negative");
    }

    private static float Fraction(ContentNode node, string field)
    {
        var value = node.GetFloat(field);
        return value is >= 0f and <= 1f ? value : throw node.Error(field, "must lie between 0 and 1");
    }
}
