namespace Spinshield.State;

/// <summary>
/// Writes the player record to the cloud save. The game-services bridge provides it; the record
/// hands it the complete save bytes after every change.
/// </summary>
public interface ISaveGameWriter
{
    void ReadSaveGame(bool isFirstLoading, byte[] saveData);
}
