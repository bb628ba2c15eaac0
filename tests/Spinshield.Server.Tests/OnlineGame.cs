using Spinshield.Engine;
using Spinshield.Flow;
using Spinshield.Platform.GameServices.Online;
using Spinshield.SceneSetup;

namespace Spinshield.Server.Tests;

/// <summary>The whole game, headless, on a data directory of its own, playing with a server; stepped in real time so the network can answer.</summary>
internal sealed class OnlineGame : IDisposable
{
    private readonly Game game;

    public OnlineGame(string dataDirectory, Uri? server, int seed = 7)
    {
        DataDirectory = dataDirectory;
        Log = new EngineLog(echo: false);
        game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = seed, DataDirectory = dataDirectory, ServicesUrl = server }, Log);
    }

    /// <summary>Opens the leaderboards screen from the main menu and waits until it shows what it will show.</summary>
    public string OpenLeaderboards()
    {
        var overlay = game.ServicesOverlay;
        Assert.True(game.Click("Leaderboards"));
        Assert.True(RunUntil(() => overlay.IsOpen && !overlay.SummaryText.Contains("asking", StringComparison.Ordinal), TimeSpan.FromSeconds(15)), overlay.SummaryText);
        var summary = overlay.SummaryText;
        overlay.Close();
        Step(2);
        return summary;
    }

    public string DataDirectory { get; }

    public EngineLog Log { get; }

    public Game Game => game;

    public OnlineGameServicesClient Online => game.Core.onlineServices ?? throw new InvalidOperationException("the game plays without a server");

    /// <summary>Steps frames (a little apart, so the sending thread's answers come in) until <paramref name="done"/> or the time is up.</summary>
    public bool RunUntil(Func<bool> done, TimeSpan? within = null)
    {
        var until = DateTime.UtcNow + (within ?? TimeSpan.FromSeconds(20));
        while (DateTime.UtcNow < until)
        {
            game.Scene.Step(1f / 60f);
            if (done())
            {
                return true;
            }

            Thread.Sleep(2);
        }

        return false;
    }

    public void ReachMenu() =>
        Assert.True(RunUntil(() => game.MenuController.MenuState == MenuController.StateMainMenu), "the game should reach the main menu: " + string.Join(" | ", Log.Lines.TakeLast(8)));

    /// <summary>Changes the record as a purchase would, and saves it as the game does after every change.</summary>
    public void SaveWithCoins(int coins)
    {
        game.GameState.coins = coins;
        game.PlayServicesManager.ReadSaveGame(false, game.GameState.Serialize());
        Step(5);
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Scene.Step(1f / 60f);
        }
    }

    public void Dispose()
    {
        game.Dispose();
        Log.Dispose();
    }
}
