using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spinshield.Classic;
using Spinshield.Engine;
using Spinshield.Engine.Animation;
using Spinshield.Engine.Hosting;
using Spinshield.Engine.Rendering;
using Spinshield.Flow;
using Spinshield.SceneSetup;
using Spinshield.TestSupport;

namespace Spinshield.Benchmarks;

/// <summary>
/// "window": a classic match with N balls in a real 540 × 960 window, beside a bare Raylib-cs loop
/// drawing N disc textures of the balls' size, both at 60 frames a second with the same
/// anti-aliasing. Each side runs for a few seconds after a warm-up, five times, alternating;
/// printed are frames per second and the process's CPU time per frame (every thread, the software
/// renderer's included), min/median. Every run is a process of its own, started again when its
/// window could not be opened (an X server under load refuses the odd connection).
/// <para>
/// A second reference follows on a line of its own: the same bare loop drawing a full-screen
/// picture behind the discs, as every screen of the game has one. The game is compared with the
/// bare loop that only clears; the second line shows what a software renderer charges for the
/// picture alone, a floor no drawing of the game's own can go under.
/// </para>
/// </summary>
internal static class WindowBenchmark
{
    private const int WarmFrames = 90;

    /// <summary>The child: one run of one side, its result on standard output as "fps cpu-ms main-cpu-ms p99-ms".</summary>
    public static int RunChild(string side, int balls, double seconds, bool msaa, float ballPixels, bool uncapped, string? shot = null)
    {
        var result = side switch
        {
            "bare" => BareLoop(balls, seconds, msaa, ballPixels, picture: false, uncapped),
            "bare-picture" => BareLoop(balls, seconds, msaa, ballPixels, picture: true, uncapped),
            "game-piles" => GameLoop(balls, seconds, msaa, shot, piles: true, uncapped),
            _ => GameLoop(balls, seconds, msaa, shot, piles: false, uncapped),
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{result.Fps:R} {result.CpuMs:R} {result.MainCpuMs:R} {result.P99Ms:R}"));
        return 0;
    }

    private static Result Child(string side, int balls, double seconds, bool msaa, float ballPixels, bool uncapped = false)
    {
        for (var attempt = 1; ; attempt++)
        {
            var output = ChildProcess.Run("window-run", side, balls.ToString(CultureInfo.InvariantCulture), seconds.ToString("R", CultureInfo.InvariantCulture), msaa ? "msaa" : "none", ballPixels.ToString("R", CultureInfo.InvariantCulture), uncapped ? "uncapped" : "capped");
            var line = output.LastOrDefault(l => l.Length > 0 && char.IsDigit(l[0]));
            if (line != null)
            {
                var parts = line.Split(' ').Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                return new Result(parts[0], parts[1], parts[2], parts[3]);
            }

            if (attempt == 3)
            {
                throw new InvalidOperationException($"The {side} run failed three times: " + string.Join(" / ", output));
            }
        }
    }

    /// <param name="piles">Keep the game's field full the old way, every missing ball at once (see <see cref="MatchDriver"/>).</param>
    public static void Run(IReadOnlyList<int> ballCounts, double seconds, bool msaa, bool piles = false)
    {
        var ballPixels = BallPixels();
        var gameSide = piles ? "game-piles" : "game";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window 540x960, {(msaa ? "4x MSAA" : "no MSAA")}, {seconds:F1} s a run after {WarmFrames} frames, min/median of {Stats.Runs} runs; balls are {ballPixels:F1} px across"));
        Console.WriteLine(piles
            ? "the game's balls come in piles: every missing ball released at once, N / 4 stacked on each lane"
            : "the game's balls come in as a stream: a few released a frame, lane after lane, the field kept at N");
        foreach (var n in ballCounts)
        {
            var bareFps = new List<double>();
            var bareCpu = new List<double>();
            var gameFps = new List<double>();
            var gameCpu = new List<double>();
            var gameMain = new List<double>();
            var gameP99 = new List<double>();
            var bareFrame = new List<double>();
            var gameFrame = new List<double>();
            var gameMainUncapped = new List<double>();
            var pictureFps = new List<double>();
            var pictureCpu = new List<double>();
            for (var round = 0; round < Stats.Runs; round++)
            {
                var bare = Child("bare", n, seconds, msaa, ballPixels);
                bareFps.Add(bare.Fps);
                bareCpu.Add(bare.CpuMs);
                var game = Child(gameSide, n, seconds, msaa, ballPixels);
                gameFps.Add(game.Fps);
                gameCpu.Add(game.CpuMs);
                gameMain.Add(game.MainCpuMs);
                gameP99.Add(game.P99Ms);
                var bareFast = Child("bare", n, seconds, msaa, ballPixels, uncapped: true);
                bareFrame.Add(1000.0 / bareFast.Fps);
                var gameFast = Child(gameSide, n, seconds, msaa, ballPixels, uncapped: true);
                gameFrame.Add(1000.0 / gameFast.Fps);
                gameMainUncapped.Add(gameFast.MainCpuMs);
                var picture = Child("bare-picture", n, seconds, msaa, ballPixels);
                pictureFps.Add(picture.Fps);
                pictureCpu.Add(picture.CpuMs);
            }

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"balls {n,5}: capped at 60: bare loop {Stats.MaxMedian(bareFps)} fps, {Stats.MinMedian(bareCpu, 2)} CPU ms/frame | game {Stats.MaxMedian(gameFps)} fps, {Stats.MinMedian(gameCpu, 2)} CPU ms/frame | game/bare CPU {Stats.Min(gameCpu) / Stats.Min(bareCpu):F2} (min) {Stats.Median(gameCpu) / Stats.Median(bareCpu):F2} (median)"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  uncapped: bare loop {Stats.MinMedian(bareFrame, 2)} ms/frame | game {Stats.MinMedian(gameFrame, 2)} ms/frame | game/bare frame time {Stats.Min(gameFrame) / Stats.Min(bareFrame):F2} (min) {Stats.Median(gameFrame) / Stats.Median(bareFrame):F2} (median)"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  game's main thread: {Stats.MinMedian(gameMain, 2)} CPU ms/frame capped, {Stats.MinMedian(gameMainUncapped, 2)} uncapped (its own work): pacing costs {Stats.Min(gameMain) - Stats.Min(gameMainUncapped):F2} (min) {Stats.Median(gameMain) - Stats.Median(gameMainUncapped):F2} (median) ms; capped frame time p99 {Stats.MinMedian(gameP99, 2)} ms"));
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  second reference, bare loop + full-screen picture behind the discs: {Stats.MaxMedian(pictureFps)} fps, {Stats.MinMedian(pictureCpu, 2)} CPU ms/frame, {Stats.Min(pictureCpu) / Stats.Min(bareCpu):F2}x the bare loop (min) | game/this CPU {Stats.Min(gameCpu) / Stats.Min(pictureCpu):F2} (min) {Stats.Median(gameCpu) / Stats.Median(pictureCpu):F2} (median)"));
        }
    }

    /// <summary>A classic ball's diameter in pixels at 540 × 960, as the match's camera shows it.</summary>
    internal static float BallPixels()
    {
        var directory = Directory.CreateTempSubdirectory("spinshield-bench-size-").FullName;
        try
        {
            using var game = GameSceneBuilder.Build(new GameOptions { Headless = true, Seed = 5, DataDirectory = directory, ScreenWidth = 540, ScreenHeight = 960 }, new EngineLog(echo: false));
            for (var i = 0; i < 600 && game.MenuController.MenuState != MenuController.StateMainMenu; i++)
            {
                game.Scene.Step(1f / 60f);
            }

            game.GameState.tutorialCompleted = 1;
            game.MenuController.StartClassic(4);
            for (var i = 0; i < 30; i++)
            {
                game.Scene.Step(1f / 60f);
            }

            var camera = game.Scene.MainCamera!;
            return 2f * game.Content.Classic.ball.radius * 960f / (2f * camera.Size);
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <param name="Fps">Frames a second.</param>
    /// <param name="CpuMs">The process's CPU time a frame, every thread.</param>
    /// <param name="MainCpuMs">The CPU time a frame of the thread that runs the frames.</param>
    /// <param name="P99Ms">The 99th percentile of the frames' lengths.</param>
    internal readonly record struct Result(double Fps, double CpuMs, double MainCpuMs, double P99Ms);

    /// <param name="picture">Also draw a full-screen picture first (half the screen's size, stretched, as the game's backgrounds are painted).</param>
    /// <param name="uncapped">Frames back to back; otherwise paced at 60 a second as the game's window is (vertical sync where the display gives it, else the engine's pacer).</param>
    private static Result BareLoop(int n, double seconds, bool msaa, float size, bool picture, bool uncapped)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0) | (uncapped ? 0 : ConfigFlags.VSyncHint));
        Raylib.InitWindow(540, 960, "bare loop");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The bare loop's window did not open (is there an X display?).");
        }

        var pacer = uncapped ? null : new FramePacer(60);
        var disc = Upload(BuiltinTextures.Disc);
        var random = new Random(7);
        var colors = new[] { new Raylib_cs.Color(213, 94, 0, 255), new Raylib_cs.Color(86, 180, 233, 255), new Raylib_cs.Color(240, 228, 66, 255), new Raylib_cs.Color(204, 121, 167, 255) };
        var position = new Vector2[n];
        var velocity = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            position[i] = new Vector2(random.NextSingle() * 540f, random.NextSingle() * 960f);
            velocity[i] = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 400f;
        }

        var source = new Rectangle(0, 0, disc.Width, disc.Height);
        var backdrop = picture ? Upload(BackdropPicture()) : default;
        var meter = new Meter();
        for (var frame = 0; !meter.Done(frame, seconds); frame++)
        {
            for (var i = 0; i < n; i++)
            {
                var p = position[i] + (velocity[i] / 60f);
                if (p.X < 0 || p.X > 540)
                {
                    velocity[i].X = -velocity[i].X;
                }

                if (p.Y < 0 || p.Y > 960)
                {
                    velocity[i].Y = -velocity[i].Y;
                }

                position[i] = p;
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(13, 15, 23, 255));
            if (picture)
            {
                Raylib.DrawTexturePro(backdrop, new Rectangle(0, 0, backdrop.Width, backdrop.Height), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }

            for (var i = 0; i < n; i++)
            {
                var dest = new Rectangle(position[i].X - (size / 2f), position[i].Y - (size / 2f), size, size);
                Raylib.DrawTexturePro(disc, source, dest, Vector2.Zero, 0f, colors[i & 3]);
            }

            Raylib.EndDrawing();
            pacer?.Wait();
        }

        Raylib.UnloadTexture(disc);
        if (picture)
        {
            Raylib.UnloadTexture(backdrop);
        }

        Raylib.CloseWindow();
        return meter.Result;
    }

    /// <summary>An opaque 270 × 480 picture: a dark gradient with a grid of soft dots.</summary>
    private static Engine.Rendering.Texture BackdropPicture()
    {
        var t = new Engine.Rendering.Texture(270, 480, "bare backdrop");
        t.Fill((x, y) =>
        {
            var dx = (x % 18) - 9f;
            var dy = (y % 18) - 9f;
            var dot = MathF.Max(0f, 1f - (MathF.Sqrt((dx * dx) + (dy * dy)) / 4f)) * 0.3f;
            var v = y / 480f;
            return new Engine.Rendering.Color(0.05f + (0.1f * v) + dot, 0.06f + (0.15f * v) + dot, 0.1f + (0.3f * v) + dot, 1f);
        });
        return t;
    }

    private static unsafe Texture2D Upload(Engine.Rendering.Texture t)
    {
        var bytes = new byte[t.Width * t.Height * 4];
        var i = 0;
        for (var y = t.Height - 1; y >= 0; y--)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                bytes[i++] = (byte)((c.R * 255f) + 0.5f);
                bytes[i++] = (byte)((c.G * 255f) + 0.5f);
                bytes[i++] = (byte)((c.B * 255f) + 0.5f);
                bytes[i++] = (byte)((c.A * 255f) + 0.5f);
            }
        }

        fixed (byte* p = bytes)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    private static Result GameLoop(int n, double seconds, bool msaa, string? shot, bool piles, bool uncapped)
    {
        var directory = Directory.CreateTempSubdirectory("spinshield-bench-window-").FullName;
        try
        {
            using var game = GameSceneBuilder.Build(new GameOptions { Seed = 5, DataDirectory = directory }, new EngineLog(echo: false));
            var driver = new MatchDriver(game, n, seconds, piles) { Shot = shot };
            var status = DesktopHost.Run(game.Scene, new DesktopHostOptions { Antialias = msaa, Uncapped = uncapped, OnFrame = driver.BeforeStep, ScreenshotRequest = driver.TakeShot });
            if (status != 0 || !driver.Measured)
            {
                throw new InvalidOperationException("The game's window run did not complete (status " + status + ").");
            }

            return driver.Result;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// Keeps the game's field at N balls (<see cref="KeptClassicField"/>, as a stream or in piles)
    /// and meters the frames from the first one the field is full.
    /// </summary>
    private sealed class MatchDriver(Game game, int balls, double seconds, bool piles)
    {
        private readonly Meter meter = new();
        private readonly KeptClassicField field = new(game, balls, piles);
        private int matchFrame;

        public bool Measured { get; private set; }

        /// <summary>A PNG of the field, saved two and a half seconds into the match.</summary>
        public string? Shot { get; init; }

        public string? TakeShot()
        {
            if (Shot == null || matchFrame != 150)
            {
                return null;
            }

            var path = Path.GetFullPath(Shot);
            matchFrame++;
            return path;
        }

        public Result Result => meter.Result;

        public void BeforeStep(int frame)
        {
            if (!field.TopUp() || !field.Full)
            {
                return;
            }

            if (meter.Done(matchFrame++, seconds))
            {
                Measured = true;
                game.Scene.Quit();
            }
        }
    }

    /// <summary>
    /// Counts frames and CPU time (the process's, and the calling thread's: the one running the
    /// frames) from the end of the warm-up until the time is up, and each frame's length.
    /// </summary>
    private sealed class Meter
    {
        private readonly Process process = Process.GetCurrentProcess();
        private readonly double[] lengths = new double[100_000];
        private long startTicks;
        private long lastTicks;
        private TimeSpan startCpu;
        private double startThreadMs;
        private int startFrame;

        public Result Result { get; private set; }

        public bool Done(int frame, double seconds)
        {
            var now = Stopwatch.GetTimestamp();
            if (frame == WarmFrames)
            {
                process.Refresh();
                startCpu = process.TotalProcessorTime;
                startThreadMs = ThreadCpuMs();
                startTicks = now;
                lastTicks = now;
                startFrame = frame;
                return false;
            }

            if (frame < WarmFrames)
            {
                return false;
            }

            var counted = frame - startFrame;
            if (counted <= lengths.Length)
            {
                lengths[counted - 1] = Stopwatch.GetElapsedTime(lastTicks, now).TotalMilliseconds;
            }

            lastTicks = now;
            if (Stopwatch.GetElapsedTime(startTicks, now).TotalSeconds < seconds)
            {
                return false;
            }

            process.Refresh();
            var frames = frame - startFrame;
            var wall = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
            var sorted = lengths.AsSpan(0, Math.Min(frames, lengths.Length)).ToArray();
            Array.Sort(sorted);
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            Result = new Result(frames / wall, (process.TotalProcessorTime - startCpu).TotalMilliseconds / frames, (ThreadCpuMs() - startThreadMs) / frames, p99);
            return true;
        }

        /// <summary>The calling thread's CPU time in milliseconds (its own clock, to the microsecond).</summary>
        private static double ThreadCpuMs() => ThreadCpuClock.Now() / 1e6;
    }
}
