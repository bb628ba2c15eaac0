using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Spinshield.TestSupport;

/// <summary>
/// An X server (Xvfb) of one test's own, for a real window to open on. It picks a free display
/// number itself (-displayfd), so parallel test runs never race for one, and it is stopped in
/// <see cref="Dispose"/>: no server is left running once the test is over, however the window's
/// program ended. A small shell keeps watch beside it and stops it as soon as this test process
/// lets go of it, so not even a test run that is killed leaves its servers behind.
/// </summary>
internal sealed class XServer : IDisposable
{
    /// <summary>
    /// Starts the server (its display number still goes to the pipe read by <see cref="Start"/>),
    /// then waits for the end of its own input (the test process closing it, or dying) to stop it.
    /// </summary>
    private const string Watch = "exec 3<&0 0</dev/null; \"$@\" 3<&- & x=$!; exec 1>/dev/null; cat <&3; kill -TERM $x 2>/dev/null; wait $x";

    private static readonly ConcurrentDictionary<XServer, byte> Running = new();

    private readonly Process process;
    private readonly List<string> errors = [];

    static XServer() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var server in Running.Keys)
        {
            server.Dispose();
        }
    };

    private XServer(Process process) => this.process = process;

    /// <summary>The path of Xvfb, or null where it is not installed.</summary>
    public static string? Program { get; } = FindOnPath("Xvfb");

    /// <summary>Why a real window cannot be opened here (Xvfb missing), or null when it can.</summary>
    public static string? Missing => Program == null ? "Xvfb is not installed (apt-get install xvfb): no X server for a real window." : null;

    /// <summary>The server's display name, for example ":12".</summary>
    public string Display { get; private set; } = string.Empty;

    /// <summary>What the server printed on its error output so far.</summary>
    public string Errors
    {
        get
        {
            lock (errors)
            {
                return string.Join('\n', errors);
            }
        }
    }

    /// <summary>
    /// Starts a server with one screen of <paramref name="screen"/> (width x height x depth). It
    /// never resets when its last client leaves, so a program that connects and leaves (xprop) does
    /// not take the server's state with it, and a stop asked for at any moment is never lost.
    /// </summary>
    public static XServer Start(string screen = "1280x1024x24")
    {
        var program = Program ?? throw new InvalidOperationException(Missing);
        for (var attempt = 1; ; attempt++)
        {
            var start = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            foreach (var a in new[] { "-c", Watch, "sh", program, "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(a);
            }

            var server = new XServer(Process.Start(start)!);
            Running[server] = 0;
            server.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (server.errors)
                    {
                        server.errors.Add(e.Data);
                    }
                }
            };
            server.process.BeginErrorReadLine();

            // The number comes once the server accepts connections; a loaded machine can take a while.
            var line = server.process.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                server.Display = ":" + number.ToString(CultureInfo.InvariantCulture);
                return server;
            }

            var why = server.Errors;
            server.Dispose();
            if (attempt == 3)
            {
                throw new InvalidOperationException("Xvfb did not start: " + why.ReplaceLineEndings(" / "));
            }
        }
    }

    /// <summary>Points a program's environment at this server (and at no other's authority file).</summary>
    public void Apply(IDictionary<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        environment["DISPLAY"] = Display;
        environment.Remove("XAUTHORITY");
    }

    /// <summary><paramref name="environment"/> (or none) with this server as its display.</summary>
    public Dictionary<string, string?> With(IReadOnlyDictionary<string, string?>? environment = null)
    {
        return new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["DISPLAY"] = Display, ["XAUTHORITY"] = null };
    }

    /// <summary>Stops the server: asked first (its watch's input closed), then killed if it has not gone within a few seconds.</summary>
    public void Dispose()
    {
        if (!Running.TryRemove(this, out _))
        {
            return;
        }

        try
        {
            if (!process.HasExited)
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(TimeSpan.FromSeconds(15)))
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        finally
        {
            process.Dispose();
        }
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var p = Path.Combine(d, name);
            if (d.Length > 0 && File.Exists(p))
            {
                return p;
            }
        }

        return null;
    }
}

/// <summary>
/// A test that opens a real window: reported as skipped, with the reason, where Xvfb is not
/// installed. Inside, <c>Skip.If</c> reports a case that cannot be set up here as skipped too.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class XvfbFactAttribute : SkippableFactAttribute
{
    private string? alsoNeeds;

    public XvfbFactAttribute()
    {
        Skip = XServer.Missing;
    }

    /// <summary>Another program the test runs beside the window (for example xprop); skipped, saying so, without it.</summary>
    public string? AlsoNeeds
    {
        get => alsoNeeds;
        set
        {
            alsoNeeds = value;
            if (Skip == null && value != null && XServer.FindOnPath(value) == null)
            {
                Skip = $"{value} is not installed: the case cannot be set up.";
            }
        }
    }
}
