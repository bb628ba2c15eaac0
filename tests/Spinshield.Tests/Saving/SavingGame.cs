using Spinshield.Flow;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Saving;

/// <summary>
/// How the saving tests run the game: as the start-up tests do (seed 7, the debug console on,
/// twelve frames to start, four frames after a click, enough for its save to land, two after a
/// key), on a data directory the test owns.
/// </summary>
internal static class SavingGame
{
    public static GameHarnessOptions On(string dataDirectory, params string[] failures) =>
        StartUp.StartUpGame.Options with { DataDirectory = dataDirectory, Failures = failures };

    public static SaveNotice Notice(this GameHarness game) => game.Game.SaveNotice.saveNotice;

    /// <summary>The dump's "saveNotice": the notice's text, or null.</summary>
    public static string? NoticeText(this GameHarness game) => game.Dump().GetProperty("saveNotice").GetString();

    /// <summary>The dump's "unsavedChanges".</summary>
    public static bool Unsaved(this GameHarness game) => game.Dump().GetProperty("unsavedChanges").GetBoolean();

    public static bool BannerShown(this GameHarness game) => game.Notice().banner.ActiveInHierarchy;

    public static bool QuestionShown(this GameHarness game) => game.Notice().QuitDialogShown;
}
