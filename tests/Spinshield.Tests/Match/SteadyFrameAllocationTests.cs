using System.Diagnostics;
using System.Runtime.InteropServices;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;
using Xunit.Abstractions;

namespace Spinshield.Tests.Match;

/// <summary>
/// A classic match kept at 200 balls in flight allocates nothing on the game's thread over 600
/// steady frames: headless (the step and the draw list a window would draw) and in a real window
/// (input gathered from the window, the step, the drawing, the buffer swap and the frame pacing).
/// </summary>
public sealed partial class SteadyFrameAllocationTests
{
    private const int Balls = 200;
    private const int WarmFrames = 300;
    private const int CountedFrames = 600;

    private readonly ITestOutputHelper output;

    public SteadyFrameAllocationTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_200_ball_match_allocates_nothing_a_steady_frame_headless()
    {
        using var directory = new TempDirectory();
        using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 5, DataDirectory = directory.Path, ScreenWidth = 540, ScreenHeight = 960 }, new EngineLog(echo: false));
        var driver = new FullField(game, Balls);
        var drawer = new SceneDrawer();
        for (var frame = 1; !driver.Done; frame++)
        {
            Assert.True(frame < 5000, "the match never reached a steady field");
            driver.BeforeStep(frame);
            game.Scene.Step(1f / 60f);
            drawer.Build(game.Scene);
        }

        output.WriteLine($"{driver.Allocated} B over {CountedFrames} frames");
        Assert.True(driver.Allocated == 0, $"{driver.Allocated} B allocated over {CountedFrames} steady frames");
    }

    [XvfbFact]
    public void A_200_ball_match_allocates_nothing_a_steady_frame_in_a_window()
    {
        using var server = XvfbServer.Start();
        using var directory = new TempDirectory();
        using var game = GameSceneBuilder.Build(new GameOptions { Seed = 5, DataDirectory = directory.Path }, new EngineLog(echo: false));
        var driver = new FullField(game, Balls);
        var status = DesktopHost.Run(game.Scene, new DesktopHostOptions { OnFrame = driver.BeforeStep, MaxFrames = 5000 });
        Assert.Equal(0, status);
        Assert.True(driver.Done, "the match never reached a steady field");
        output.WriteLine($"{driver.Allocated} B over {CountedFrames} frames");
        Assert.True(driver.Allocated == 0, $"{driver.Allocated} B allocated over {CountedFrames} steady frames");
    }

    /// <summary>
    /// Keeps a four-sided classic match at N balls in flight (<see cref="KeptClassicField"/>) and
    /// counts what the game's thread allocates from one frame's start to a later one's.
    /// </summary>
    private sealed class FullField(Game game, int balls)
    {
        private readonly KeptClassicField field = new(game, balls);
        private int steadyFrame;
        private long startBytes;

        public bool Done { get; private set; }

        public long Allocated { get; private set; }

        public void BeforeStep(int frame)
        {
            if (!field.TopUp())
            {
                return;
            }

            steadyFrame++;
            if (steadyFrame == WarmFrames)
            {
                startBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (steadyFrame == WarmFrames + CountedFrames)
            {
                Allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
                Done = true;
                game.Scene.Quit();
            }
        }
    }

    /// <summary>An X server of this test's own, made this process's display for the window to open on.</summary>
    private sealed partial class XvfbServer : IDisposable
    {
        private readonly XServer server;
        private readonly string? previous;

        private XvfbServer(XServer server)
        {
            this.server = server;
            previous = Environment.GetEnvironmentVariable("DISPLAY");

            // The window library reads the process's own environment, not .NET's copy of it.
            _ = SetEnv("DISPLAY", server.Display, 1);
            Environment.SetEnvironmentVariable("DISPLAY", server.Display);
        }

        public static XvfbServer Start() => new(XServer.Start("1080x1920x24"));

        public void Dispose()
        {
            if (previous == null)
            {
                _ = UnsetEnv("DISPLAY");
            }
            else
            {
                _ = SetEnv("DISPLAY", previous, 1);
            }

            Environment.SetEnvironmentVariable("DISPLAY", previous);
            server.Dispose();
        }

        [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int SetEnv(string name, string value, int overwrite);

        [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
        private static partial int UnsetEnv(string name);
    }
}
