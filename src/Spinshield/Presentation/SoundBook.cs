using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spinshield.Data;
using Spinshield.Engine.Audio;

namespace Spinshield.Presentation;

/// <summary>
/// sounds.json: the recipes of the sound effects, made into sound at start-up as the music is.
/// Times are seconds; each note names its instrument, and may slide its pitch (a glide in semitones).
/// </summary>
[ContentFile("sounds.json")]
public sealed record SoundBook : ContentFile<SoundBook>
{
    /// <summary>The colours a catch has a pitch for (indices 1 to this).</summary>
    public const int CatchColors = 4;

    [Between(8000, 192000)] public required int sampleRate;
    [Between(0, 1)] public required float masterVolume;

    /// <summary>How much higher the catch of each next colour index sounds.</summary>
    [Between(0, 12)] public required float semitonesPerColour;
    [Count(1)] public required MusicScore.InstrumentEntry[] instruments;
    public required EffectSet effects;

    /// <summary>The catch of each colour index, entry k − 1 for colour k, rising by <see cref="semitonesPerColour"/>.</summary>
    public AudioClip[] RenderCatches()
    {
        var clips = new AudioClip[CatchColors];
        for (var k = 0; k < CatchColors; k++)
        {
            clips[k] = Render(effects.catchEffect, "catch " + (k + 1).ToString(CultureInfo.InvariantCulture), k * semitonesPerColour);
        }

        return clips;
    }

    /// <summary>Every effect but the catch, by its name in the file.</summary>
    public Dictionary<string, (AudioClip Clip, int Voices)> RenderEffects()
    {
        var clips = new Dictionary<string, (AudioClip, int)>(StringComparer.Ordinal);
        foreach (var (name, effect) in effects.Named())
        {
            if (effect != effects.catchEffect)
            {
                clips[name] = (Render(effect, name, 0f), effect.voices);
            }
        }

        return clips;
    }

    protected override void Check(ContentCheck check)
    {
        var names = instruments.Select(i => i.name).ToArray();
        check.That(instruments, names.All(n => !string.IsNullOrWhiteSpace(n)) && names.Distinct(StringComparer.Ordinal).Count() == names.Length, "every instrument needs a name of its own");
        var at = check.At(nameof(effects));
        foreach (var (name, effect) in effects.Named())
        {
            at.At(name).Each(effect.notes, (note, place) => note.Check(place, names!));
        }
    }

    private AudioClip Render(Effect effect, string name, float transpose)
    {
        var voices = Array.ConvertAll(instruments, i => new Instrument(i.waveform, new Envelope(i.attack, i.decay, i.sustain, i.release), i.volume));

        // At 60 beats a minute a beat is a second: the recipes' times are the synthesiser's beats.
        var synth = new ToneSynth(60f, voices, sampleRate) { MasterVolume = masterVolume };
        var notes = effect.notes.Select(n =>
        {
            // The names were checked when the file was read.
            var midi = MusicScore.TryParseNoteName(n.name, out var m) ? m : 69;
            var instrument = Array.FindIndex(instruments, i => i.name == n.instrument);
            return Note.Midi(midi + transpose, n.start, n.length, instrument, n.velocity ?? 1f, n.glide ?? 0f);
        }).ToArray();
        return synth.Render(notes, name);
    }

    public sealed record EffectSet
    {
        /// <summary>"catch" in the file (a keyword in C#).</summary>
        [JsonPropertyName("catch")] public required Effect catchEffect;

        public required Effect whiteCatch, meterFull, shockwave, mismatch, enemyDestroyed, shieldBroken, purchase, purchaseRefused, button, waveCleared;

        /// <summary>The effects with the names the file gives them.</summary>
        public IEnumerable<(string Name, Effect Effect)> Named()
        {
            yield return ("catch", catchEffect);
            yield return (nameof(whiteCatch), whiteCatch);
            yield return (nameof(meterFull), meterFull);
            yield return (nameof(shockwave), shockwave);
            yield return (nameof(mismatch), mismatch);
            yield return (nameof(enemyDestroyed), enemyDestroyed);
            yield return (nameof(shieldBroken), shieldBroken);
            yield return (nameof(purchase), purchase);
            yield return (nameof(purchaseRefused), purchaseRefused);
            yield return (nameof(waveCleared), waveCleared);
            yield return (nameof(button), button);
        }
    }

    public sealed record Effect
    {
        /// <summary>How many plays of the effect may ring at once.</summary>
        [Between(1, 8)] public required int voices;
        [Count(1)] public required SoundNote[] notes;
    }

    /// <summary>A note written [instrument, name, start, length] with an optional velocity 0..1 and glide in semitones.</summary>
    [JsonConverter(typeof(SoundNoteConverter))]
    public readonly record struct SoundNote(string instrument, string name, float start, float length, float? velocity, float? glide)
    {
        internal void Check(ContentCheck check, string[] instruments)
        {
            check.At(0).That(instruments.Contains(instrument) ? null : $"\"{instrument}\" is not one of the instruments ({string.Join(", ", instruments)})");
            check.At(1).That(MusicScore.TryParseNoteName(name, out _) ? null : $"\"{name}\" is not a note name (write a letter, an optional # or b, and an octave, as in A4 or C#3)");
            check.At(2).That(start is >= 0f and <= 10f ? null : "the start must lie between 0 and 10 seconds");
            check.At(3).That(length is > 0f and <= 10f ? null : "the length must be more than 0 and at most 10 seconds");
            check.At(4).That(velocity is null or (>= 0f and <= 1f) ? null : "the velocity must lie between 0 and 1");
            check.At(5).That(glide is null or (>= -48f and <= 48f) ? null : "the glide must lie between -48 and 48 semitones");
        }
    }

    internal sealed class SoundNoteConverter : ReadOnlyConverter<SoundNote>
    {
        private const string Shape = "must be [instrument, name, start, length] with an optional velocity and glide after them";

        public override SoundNote Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var instrument = reader.TokenType == JsonTokenType.StartArray && reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString()! : null;
            var name = instrument != null && reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString()! : null;
            Span<float> numbers = stackalloc float[4];
            var count = 0;
            while (name != null && reader.Read() && reader.TokenType == JsonTokenType.Number)
            {
                if (count == numbers.Length)
                {
                    throw new ContentValueException(Shape);
                }

                numbers[count++] = SingleConverter.Number(ref reader);
            }

            return name != null && count >= 2 && reader.TokenType == JsonTokenType.EndArray
                ? new SoundNote(instrument!, name, numbers[0], numbers[1], count > 2 ? numbers[2] : null, count > 3 ? numbers[3] : null)
                : throw new ContentValueException(Shape);
        }
    }
}

/// <summary>The reading of sounds.json, generated at build time; it puts <see cref="SoundBook"/> among the game's content.</summary>
[JsonSerializable(typeof(SoundBook))]
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
internal sealed partial class SoundBookJson : JsonSerializerContext
{
    [ModuleInitializer]
    internal static void Register() => ContentCatalog.Add<SoundBook>(static () => new SoundBookJson());
}
