using System.Text;
using Spinshield.Engine;

namespace Spinshield.State;

/// <summary>
/// The player record: coins, the carried second balance, the tutorial flag, the nuke upgrade level
/// and the music switch, with the background states and level flags held by the two managers.
/// Turns the whole record into the one save text and back.
/// </summary>
public sealed class GameState : Component
{
    /// <summary>The save text layout written; layouts 1 to 5 are read.</summary>
    public const int CurrentVersion = 5;

    public UnlocksManager? unlocksManager;
    public StoryLevelManager? storyLevelManager;
    public ISaveGameWriter? playServicesManager;
    public int nukeMaxOutLevel = 10;

    /// <summary>Entry i is the price of the upgrade from level i to i + 1; nukeMaxOutLevel + 1 entries.</summary>
    public int[] nukeUpgradePrices = [];
    public int versionCode;
    public int coins;
    public int gems;
    public int tutorialCompleted;
    public int nukeUpgradeLevel;
    public int soundEnabled;

    /// <summary>The save text of the current record, UTF-8, no byte-order mark.</summary>
    public byte[] Serialize()
    {
        var unlocks = Unlocks.SerializeUnlocks();
        var levels = Levels.SerializeLevels();
        var text = string.Join(
            ',',
            SaveText.Format(versionCode),
            SaveText.Format(coins),
            SaveText.Format(gems),
            unlocks,
            levels,
            SaveText.Format(tutorialCompleted),
            SaveText.Format(nukeUpgradeLevel),
            SaveText.Format(soundEnabled));
        return new UTF8Encoding(false).GetBytes(text);
    }

    /// <summary>
    /// Overwrites the record from saved bytes, all or nothing. The whole text (the record's fields,
    /// the unlock text and the level text) is decoded and checked first; when any of it fails,
    /// nothing changes, nothing is logged, and the failure says which field and text were wrong.
    /// Returns null when the record was taken.
    /// </summary>
    public SaveDecodeFailure? Deserialize(byte[] serialized)
    {
        ArgumentNullException.ThrowIfNull(serialized);
        var unlocks = Unlocks;
        var levels = Levels;

        // A standard decoder: malformed sequences become replacement characters.
        var fields = Encoding.UTF8.GetString(serialized).Split(',');

        if (!ReadInt(fields, 1, out var version, out var failure)
            || !ReadInt(fields, 2, out var newCoins, out failure)
            || !ReadInt(fields, 3, out var newGems, out failure)
            || !ReadText(fields, 4, out var unlockText, out failure))
        {
            return failure;
        }

        var newVersion = version;
        var newTutorial = tutorialCompleted;
        var newNukeLevel = nukeUpgradeLevel;
        var newSound = soundEnabled;
        string levelText;
        var knownVersion = true;
        switch (version)
        {
            case 1:
                levelText = levels.SerializeLevels();
                newVersion = CurrentVersion;
                newTutorial = 0;
                newNukeLevel = 0;
                newSound = 1;
                break;
            case 2:
            case 3:
            case 4:
            case 5:
                if (!ReadText(fields, 5, out levelText, out failure)
                    || (version >= 3 && !ReadInt(fields, 6, out newTutorial, out failure))
                    || (version >= 4 && !ReadInt(fields, 7, out newNukeLevel, out failure))
                    || (version >= 5 && !ReadInt(fields, 8, out newSound, out failure)))
                {
                    return failure;
                }

                newVersion = CurrentVersion;
                if (version < 3)
                {
                    newTutorial = 0;
                }

                if (version < 4)
                {
                    newNukeLevel = 0;
                }

                if (version < 5)
                {
                    newSound = 1;
                }

                break;
            default:
                // An unknown layout carries no level text; the other fields keep their values.
                levelText = string.Empty;
                knownVersion = false;
                break;
        }

        // A level outside the price table would break the shop and the charge meter.
        if (version is 4 or 5 && (newNukeLevel < 0 || newNukeLevel > nukeMaxOutLevel))
        {
            return new SaveDecodeFailure(7, SaveDecodeProblem.OutOfRange, fields[6]);
        }

        var unlockChanges = new List<UnlocksManager.UnlockChange>();
        failure = unlocks.DecodeUnlocks(unlockText, unlockChanges);
        if (failure != null)
        {
            return failure;
        }

        var levelValues = new List<int>();
        failure = levels.DecodeLevels(levelText, levelValues);
        if (failure != null)
        {
            return knownVersion ? failure : new SaveDecodeFailure(1, SaveDecodeProblem.UnknownVersion, fields[0]);
        }

        // Everything decoded: take it.
        versionCode = newVersion;
        coins = newCoins;
        gems = newGems;
        tutorialCompleted = newTutorial;
        nukeUpgradeLevel = newNukeLevel;
        soundEnabled = newSound;
        unlocks.ApplyUnlocks(unlockText, unlockChanges);
        levels.ApplyLevels(levelValues);
        return null;
    }

    /// <summary>A new player's record; the background states and level flags stay as authored.</summary>
    public void Reset()
    {
        versionCode = CurrentVersion;
        coins = 0;
        gems = 0;
        tutorialCompleted = 0;
        nukeUpgradeLevel = 0;
        soundEnabled = 1;
    }

    /// <summary>
    /// Pays (or, negative, takes) coins. The balance stops at the largest (or smallest) 32-bit
    /// value instead of wrapping round: the save text holds a 32-bit number, and a rich player
    /// must not come back with a negative balance.
    /// </summary>
    public void AddCoins(long amount) => coins = Saturate(coins + amount);

    /// <summary>A sum of balances or scores, held at the ends of the 32-bit range.</summary>
    public static int SaturatingSum(int a, int b) => Saturate((long)a + b);

    public void UpdateUnlocksView() => Unlocks.UpdateUnlocksView();

    /// <summary>The charge a classic match must collect before the nuke can be fired.</summary>
    public int MaxNukeCharge() => 22 - nukeUpgradeLevel;

    /// <summary>Buys one nuke upgrade when the coins reach its price, and saves. The caller keeps the level below the maximum.</summary>
    public void BuyNukeUpgrade()
    {
        var price = nukeUpgradePrices[nukeUpgradeLevel];
        if (coins < price)
        {
            return;
        }

        var writer = playServicesManager ?? throw new InvalidOperationException("GameState.playServicesManager is not wired.");
        coins -= price;
        nukeUpgradeLevel++;
        // ReadSaveGame(false, …) is the save: it opens the saved game to write these bytes.
        writer.ReadSaveGame(false, Serialize());
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private UnlocksManager Unlocks => unlocksManager ?? throw new InvalidOperationException("GameState.unlocksManager is not wired.");

    private StoryLevelManager Levels => storyLevelManager ?? throw new InvalidOperationException("GameState.storyLevelManager is not wired.");

    private static bool ReadText(string[] fields, int number, out string text, out SaveDecodeFailure? failure)
    {
        failure = null;
        if (number > fields.Length)
        {
            text = string.Empty;
            failure = new SaveDecodeFailure(number, SaveDecodeProblem.MissingField, string.Empty);
            return false;
        }

        text = fields[number - 1];
        return true;
    }

    private static bool ReadInt(string[] fields, int number, out int value, out SaveDecodeFailure? failure)
    {
        value = 0;
        if (!ReadText(fields, number, out var text, out failure))
        {
            return false;
        }

        if (!SaveText.TryParse(text, out value))
        {
            failure = new SaveDecodeFailure(number, SaveDecodeProblem.NotAnInteger, text);
            return false;
        }

        return true;
    }
}
