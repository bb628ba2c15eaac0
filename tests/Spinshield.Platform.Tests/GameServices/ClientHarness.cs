/*
 * Turns the client's callback-style calls into plain return values for tests. The constructor
 * wires the client to the scene's completion queue, the log and the settable clock, then
 * initialises and activates it. Signing in is left to the test, and has to come before work that
 * needs a player. SignIn, Open, Read and Commit share one pattern: capture the callback's
 * arguments, step one frame, and throw if nothing arrived.
 */
using Spinshield.Engine;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>
/// A real scene with the local client on a temporary directory. The helpers make a call, step one
/// frame and hand back what the completion delivered.
/// </summary>
public sealed class ClientHarness : IDisposable
{
    /// <summary>
    /// Stays null when the caller passes a directory, which then remains the caller's to remove.
    /// This lets two harnesses use one directory in turn or side by side.
    /// </summary>
    private readonly TempDirectory? ownDirectory;

    public ClientHarness(FaultPlan? faults = null, string? directory = null, bool savedGames = true)
    {
        if (directory == null)
        {
            ownDirectory = new TempDirectory();
            directory = ownDirectory.Path;
        }

        Directory = directory;
        // Scene, Log and Time are set by their property initialisers, which run before the
        // constructor body, so they are ready here.
        Client = new LocalGameServicesClient(Scene.Completions, directory, faults, Log, Time);
        Client.Initialize(new GameServicesConfiguration { SavedGamesEnabled = savedGames });
        Client.Activate();
    }

    public Scene Scene { get; } = new();

    public EngineLog Log { get; } = new(echo: false);

    public FixedTime Time { get; } = new();

    public LocalGameServicesClient Client { get; }

    public string Directory { get; }

    public void Step() => Scene.Step(1 / 60f);

    public SignInStatus SignIn()
    {
        // Null means that no completion has come yet, so a late or missing callback raises an
        // exception and cannot be mistaken for a status.
        SignInStatus? result = null;
        Client.SignIn(SignInInteractivity.PromptAllowed, s => result = s);
        Step();
        return result ?? throw new InvalidOperationException("sign-in did not complete in the next frame");
    }

    /// <summary>
    /// Gives back failures as a status with whatever game came along, so the caller checks Status
    /// before using Game.
    /// </summary>
    public (RequestStatus Status, SavedGameHandle? Game) Open(string name = "savefile")
    {
        (RequestStatus, SavedGameHandle?)? result = null;
        Client.OpenSavedGame(name, SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (s, g) => result = (s, g));
        Step();
        return result ?? throw new InvalidOperationException("open did not complete in the next frame");
    }

    public (RequestStatus Status, byte[] Data) Read(SavedGameHandle? game)
    {
        (RequestStatus, byte[])? result = null;
        Client.ReadSavedGameData(game, (s, d) => result = (s, d));
        Step();
        return result ?? throw new InvalidOperationException("read did not complete in the next frame");
    }

    public (RequestStatus Status, SavedGameHandle? Game) Commit(SavedGameHandle? game, byte[] data)
    {
        (RequestStatus, SavedGameHandle?)? result = null;
        Client.CommitSavedGameUpdate(game, SavedGameMetadataChange.None, data, (s, g) => result = (s, g));
        Step();
        return result ?? throw new InvalidOperationException("commit did not complete in the next frame");
    }

    /// <summary>Signs in and opens "savefile", as the game's start-up does.</summary>
    public SavedGameHandle SignInAndOpen()
    {
        Assert.Equal(SignInStatus.Success, SignIn());
        var (status, game) = Open();
        Assert.Equal(RequestStatus.Success, status);
        return game!;
    }

    public void Dispose()
    {
        // The client goes first, so that it has let go of its files before the directory is
        // deleted.
        Client.Dispose();
        ownDirectory?.Dispose();
    }
}
