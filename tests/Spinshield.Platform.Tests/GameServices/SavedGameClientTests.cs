/*
 * Drives the saved-game client through its public calls: initialise, sign in, open, then read or
 * commit. Requests answer through callbacks that arrive when the scene steps, and the harness
 * helpers wrap the call and the step so that a test can look at the returned status. A shared
 * harness field serves most tests, and a few build a second one for a restart, another
 * configuration or a foreign handle. Misuse is expected to come back as a status, not as an
 * exception.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class SavedGameClientTests : IDisposable
{
    private readonly ClientHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void Opening_a_missing_saved_game_creates_it_empty()
    {
        var game = h.SignInAndOpen();
        Assert.Equal("savefile", game.Name);

        var (status, data) = h.Read(game);
        Assert.Equal(RequestStatus.Success, status);
        Assert.Empty(data);

        // Reads the database directly, beside the running client. The row must exist with zero
        // bytes, yet the history is empty, so opening a game does not count as a version.
        using var db = ServicesDatabase.Open(h.Directory);
        Assert.Empty(db.SavedGames.Read("savefile")!.Data);
        Assert.Empty(db.SavedGames.History("savefile"));
    }

    [Fact]
    public void Commit_replaces_the_bytes_whole_and_read_gives_them_back()
    {
        var game = h.SignInAndOpen();
        Assert.Equal(RequestStatus.Success, h.Commit(game, "5,0,0,1,1,0,0"u8.ToArray()).Status);
        var (status, handle) = h.Commit(game, "7,1"u8.ToArray());
        Assert.Equal(RequestStatus.Success, status);
        // The harness clock stands still between the commit and this check, so the times can be
        // compared exactly.
        Assert.Equal(h.Time.Now, handle!.SavedAt);

        Assert.Equal("7,1"u8.ToArray(), h.Read(game).Data);
    }

    [Fact]
    public void The_committed_bytes_are_those_at_the_call_even_if_the_caller_reuses_its_array()
    {
        var game = h.SignInAndOpen();
        var buffer = new byte[] { 1, 2, 3 };
        h.Client.CommitSavedGameUpdate(game, SavedGameMetadataChange.None, buffer, (_, _) => { });
        // The array is changed after the call but before the step that completes the commit. The
        // test passes only if the bytes were captured during the call, not when the work is
        // finished.
        buffer[0] = 9;
        h.Step();
        Assert.Equal(new byte[] { 1, 2, 3 }, h.Read(game).Data);
    }

    [Fact]
    public void The_saved_game_survives_a_restart()
    {
        var game = h.SignInAndOpen();
        h.Commit(game, "12,3"u8.ToArray());
        // Closes the first client before another opens the same directory, so the bytes have to
        // come from the disk.
        h.Client.Dispose();

        using var again = new ClientHarness(directory: h.Directory);
        var reopened = again.SignInAndOpen();
        Assert.Equal("12,3"u8.ToArray(), again.Read(reopened).Data);
    }

    [Fact]
    public void Metadata_changes_are_kept_and_an_empty_change_keeps_them()
    {
        var game = h.SignInAndOpen();
        h.Client.CommitSavedGameUpdate(game, new SavedGameMetadataChange { Description = "coins 40", PlayedTime = TimeSpan.FromMinutes(3) }, new byte[] { 1 }, (_, _) => { });
        h.Step();
        // This commit states no description or played time, so the values checked below can only
        // be those of the commit before.
        var (_, after) = h.Commit(game, new byte[] { 2 });
        Assert.Equal("coins 40", after!.Description);
        Assert.Equal(TimeSpan.FromMinutes(3), after.PlayedTime);
    }

    [Fact]
    public void Saved_games_need_a_signed_in_player()
    {
        Assert.Equal(RequestStatus.AuthenticationError, h.Open().Status);
        Assert.Null(h.Open().Game);
        Assert.Contains(h.Log.Lines, l => l.Contains("no player is signed in", StringComparison.Ordinal));
    }

    [Fact]
    public void Saved_games_need_to_be_enabled_in_the_configuration()
    {
        using var off = new ClientHarness(savedGames: false);
        // The player signs in first so that a missing sign-in cannot be the cause; the expected
        // status is InternalError, not AuthenticationError.
        off.SignIn();
        Assert.Equal(RequestStatus.InternalError, off.Open().Status);
    }

    [Fact]
    public void Initialising_again_signs_the_player_out()
    {
        h.SignInAndOpen();
        h.Client.Initialize(new GameServicesConfiguration { SavedGamesEnabled = true });
        Assert.False(h.Client.IsSignedIn);
        Assert.Equal(RequestStatus.AuthenticationError, h.Open().Status);
    }

    [Fact]
    public void Sign_in_before_initialising_is_refused()
    {
        using var dir = new TempDirectory();
        var scene = new Spinshield.Engine.Scene();
        // Built by hand, without a call to Initialize, which is the state under test. The result
        // is handed over through the scene's completions, so status stays null until the scene
        // steps.
        using var client = new LocalGameServicesClient(scene.Completions, dir.Path, log: new Spinshield.Engine.EngineLog(echo: false));
        SignInStatus? status = null;
        client.SignIn(SignInInteractivity.PromptAllowed, s => status = s);
        scene.Step(1 / 60f);
        Assert.Equal(SignInStatus.DeveloperError, status);
    }

    [Fact]
    public void A_missing_or_foreign_handle_is_bad_input()
    {
        h.SignInAndOpen();
        using var other = new ClientHarness();
        // Both handles carry the same saved-game name, so the refusal must depend on which client
        // gave out the handle, not on the name.
        var foreign = other.SignInAndOpen();

        Assert.Equal(RequestStatus.BadInput, h.Read(null).Status);
        Assert.Equal(RequestStatus.BadInput, h.Read(foreign).Status);
        Assert.Equal(RequestStatus.BadInput, h.Commit(foreign, new byte[] { 1 }).Status);
        // The refused commit must not have written into the other client's game either.
        Assert.Empty(other.Read(foreign).Data);
    }

    [Fact]
    public void An_empty_name_is_bad_input()
    {
        h.SignIn();
        Assert.Equal(RequestStatus.BadInput, h.Open(string.Empty).Status);
    }
}
