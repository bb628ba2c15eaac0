using Spinshield.Engine;
using Spinshield.Engine.Audio;

namespace Spinshield.Presentation;

/// <summary>
/// The game's sound effects, made at start-up from the recipes in sounds.json: a catch whose pitch
/// rises with the ball's colour, a white catch, the meter full, the shockwave, a mismatch, an enemy
/// destroyed, a shield broken, a purchase, a refused purchase, a button press and a story wave cleared. Without an audio
/// device they are silent and nothing fails.
/// </summary>
public sealed class GameSounds : Component, IDisposable
{
    /// <summary>The names of the effects in the recipes, in the order of their indices here.</summary>
    public static readonly string[] Names =
    {
        "catch", "whiteCatch", "meterFull", "shockwave", "mismatch", "enemyDestroyed", "shieldBroken", "purchase", "purchaseRefused", "button", "waveCleared",
    };

    public const int CatchSound = 0;
    public const int WhiteCatchSound = 1;
    public const int MeterFullSound = 2;
    public const int ShockwaveSound = 3;
    public const int MismatchSound = 4;
    public const int EnemyDestroyedSound = 5;
    public const int ShieldBrokenSound = 6;
    public const int PurchaseSound = 7;
    public const int PurchaseRefusedSound = 8;
    public const int ButtonSound = 9;
    public const int WaveClearedSound = 10;

    public readonly SoundEffects effects = new();

    /// <summary>The effects' indices in <see cref="effects"/>, by the constants above; the catch has one per colour from 1.</summary>
    private readonly int[] ids = new int[Names.Length];
    private int[] catchByColor = Array.Empty<int>();

    public float Volume
    {
        get => effects.Volume;
        set => effects.Volume = value;
    }

    /// <summary>Takes the rendered effects: <paramref name="catches"/>[k − 1] is the catch of colour k, the rest by <see cref="Names"/>.</summary>
    public void Load(IReadOnlyList<AudioClip> catches, int catchVoices, IReadOnlyDictionary<string, (AudioClip Clip, int Voices)> sounds)
    {
        ArgumentNullException.ThrowIfNull(catches);
        ArgumentNullException.ThrowIfNull(sounds);
        catchByColor = new int[catches.Count];
        for (var i = 0; i < catches.Count; i++)
        {
            catchByColor[i] = effects.Add(catches[i], catchVoices);
        }

        ids[CatchSound] = catchByColor.Length > 0 ? catchByColor[0] : -1;
        for (var i = 1; i < Names.Length; i++)
        {
            ids[i] = sounds.TryGetValue(Names[i], out var s) ? effects.Add(s.Clip, s.Voices) : -1;
        }
    }

    /// <summary>Times an effect has been played (the catch over every colour).</summary>
    public int Plays(int sound)
    {
        if (sound == CatchSound)
        {
            var n = 0;
            for (var i = 0; i < catchByColor.Length; i++)
            {
                n += effects.Plays(catchByColor[i]);
            }

            return n;
        }

        return ids[sound] < 0 ? 0 : effects.Plays(ids[sound]);
    }

    /// <summary>A ball caught by a side of its colour: the higher the colour index, the higher the note.</summary>
    public void Catch(int color)
    {
        if (catchByColor.Length > 0)
        {
            effects.Play(catchByColor[Math.Clamp(color, 1, catchByColor.Length) - 1]);
        }
    }

    public void WhiteCatch() => effects.Play(ids[WhiteCatchSound]);

    public void MeterFull() => effects.Play(ids[MeterFullSound]);

    public void Shockwave() => effects.Play(ids[ShockwaveSound]);

    public void Mismatch() => effects.Play(ids[MismatchSound]);

    public void EnemyDestroyed() => effects.Play(ids[EnemyDestroyedSound]);

    public void ShieldBroken() => effects.Play(ids[ShieldBrokenSound]);

    /// <summary>The last enemy of a story wave broken.</summary>
    public void WaveCleared() => effects.Play(ids[WaveClearedSound]);

    public void Purchase() => effects.Play(ids[PurchaseSound]);

    public void PurchaseRefused() => effects.Play(ids[PurchaseRefusedSound]);

    public void ButtonPress() => effects.Play(ids[ButtonSound]);

    public void Dispose() => effects.Dispose();

    protected override void OnDestroy() => Dispose();
}
