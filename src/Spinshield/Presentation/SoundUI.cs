using Spinshield.Engine;
using Spinshield.Engine.Audio;
using Spinshield.Engine.Rendering;
using Spinshield.Engine.UI;
using Spinshield.State;

namespace Spinshield.Presentation;

/// <summary>The music switch: plays or mutes the game music, shows its state, and saves it in the record.</summary>
public sealed class SoundUI : Component
{
    public Image? buttonImage;
    public MusicSource? gameMusic;
    public GameState? gameState;
    public Picture? active;
    public Picture? disabled;

    /// <summary>1 = music on, any other value = off.</summary>
    private int status;

    public int Status => status;

    /// <summary>Applies a music setting and saves the record.</summary>
    public void UpdateStatus(int status)
    {
        this.status = status;
        if (status == 1)
        {
            SetPicture(active);
            if (gameMusic != null)
            {
                gameMusic.Stop();
                gameMusic.Play();
                gameMusic.Unmute();
            }
        }
        else
        {
            SetPicture(disabled);

            // Muted, not stopped: the music goes on silently.
            gameMusic?.Mute();
        }

        var record = gameState ?? throw new InvalidOperationException("SoundUI.gameState is not wired.");
        record.soundEnabled = status;
        var writer = record.playServicesManager ?? throw new InvalidOperationException("GameState.playServicesManager is not wired.");
        // ReadSaveGame(false, …) is the save: it opens the saved game to write these bytes.
        writer.ReadSaveGame(false, record.Serialize());
    }

    /// <summary>Bound to the switch: turns the music off when it is on, on otherwise.</summary>
    public void ToggleStatus() => UpdateStatus(status == 1 ? 0 : 1);

    private void SetPicture(Picture? picture)
    {
        if (buttonImage != null)
        {
            buttonImage.Picture = picture;
        }
    }
}
