using System.Globalization;
using System.Text;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;
using Spinshield.Platform.GameServices.Online;

namespace Spinshield.ServerLoad;

/// <summary>
/// The game's own services client (local store first, then the server) saving through the faults as
/// the game does, frame by frame on a thread of its own: afterwards, with the server back, everything
/// it kept must reach the server, its last save included.
/// </summary>
internal sealed class GameClientUnderFaults : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "spinshield-faults-game-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new(echo: false);
    private readonly Scene scene;
    private readonly LocalGameServicesClient local;
    private readonly OnlineGameServicesClient online;
    private readonly Thread thread;
    private volatile bool stopping;
    private SavedGameHandle? handle;

    public GameClientUnderFaults(Uri server)
    {
        scene = new Scene(1, log);
        local = new LocalGameServicesClient(scene.Completions, directory, log: log);
        online = new OnlineGameServicesClient(local, scene.Completions, server, log);
        thread = new Thread(Run) { IsBackground = true, Name = "game" };
        thread.Start();
    }

    public int Saves { get; private set; }

    public string LastText { get; private set; } = string.Empty;

    public OnlineGameServicesClient Online => online;

    /// <summary>Stops saving; then waits (stepping frames) until everything kept has reached the server.</summary>
    public bool StopAndDrain(TimeSpan within)
    {
        stopping = true;
        thread.Join();
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            scene.Step(1f / 60f);
            if (online.IsOnline && online.PendingCount == 0)
            {
                return true;
            }

            Thread.Sleep(16);
        }

        return false;
    }

    public void Dispose()
    {
        stopping = true;
        online.Dispose();
        local.Dispose();
        log.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Run()
    {
        local.Initialize(new GameServicesConfiguration { SavedGamesEnabled = true });
        local.Activate();
        online.SignIn(SignInInteractivity.PromptAllowed, _ => online.OpenSavedGame("savefile", SavedGameDataSource.CacheOrNetwork, SavedGameConflictPolicy.MostRecentlySaved, (_, g) => handle = g));
        for (var frame = 0; !stopping; frame++)
        {
            // Six saves a second, as a busy player's record changes.
            if (handle != null && frame % 10 == 0)
            {
                var text = string.Create(CultureInfo.InvariantCulture, $"game save {Saves + 1}");
                online.CommitSavedGameUpdate(handle, SavedGameMetadataChange.None, Encoding.UTF8.GetBytes(text), (status, g) =>
                {
                    if (status == RequestStatus.Success)
                    {
                        handle = g;
                        Saves++;
                        LastText = text;
                    }
                });
            }

            scene.Step(1f / 60f);
            Thread.Sleep(16);
        }
    }
}
