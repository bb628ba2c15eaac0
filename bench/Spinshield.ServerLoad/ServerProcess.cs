using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Spinshield.ServerLoad;

/// <summary>The server as a process of its own, on a free port of 127.0.0.1, with the rate limits raised so the load is the server's own.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly string connectionString;
    private Process? process;

    /// <summary>The processors this instance may use (taskset), or all when null.</summary>
    public (int First, int Count)? Cores { get; init; }

    public ServerProcess(string connectionString, int? port = null)
    {
        this.connectionString = connectionString;
        Port = port ?? FreePort();
        Address = new Uri($"http://127.0.0.1:{Port}/");
    }

    public int Port { get; }

    public Uri Address { get; }

    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Spinshield.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("run from inside the repository");
        }
    }

    /// <summary>The server's own build, in the configuration of this one.</summary>
    public static string Dll
    {
        get
        {
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            var path = Path.Combine(Root, "src", "Spinshield.Server", "bin", configuration, "net10.0", "Spinshield.Server.dll");
            return File.Exists(path) ? path : throw new InvalidOperationException($"{path} is not built");
        }
    }

    public async Task StartAsync()
    {
        var pinned = Cores is { } cores && File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pinned ? "/usr/bin/taskset" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(Dll)! };
        if (pinned)
        {
            var (first, count) = Cores!.Value;
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{first}-{first + count - 1}"));
            start.ArgumentList.Add("dotnet");
            start.Environment["DOTNET_PROCESSOR_COUNT"] = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var a in new[]
        {
            Dll, "--urls", Address.AbsoluteUri.TrimEnd('/'),
            "--Spinshield:Provider=Postgres", "--Spinshield:ConnectionString=" + connectionString,
            "--Spinshield:RequestsPerAccountPerMinute=1000000", "--Spinshield:RequestsPerAddressPerMinute=100000000",
            "--Spinshield:AccountsPerAddressPerMinute=1000000", "--Logging:LogLevel:Default=Warning",
        })
        {
            start.ArgumentList.Add(a);
        }

        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                Console.Error.WriteLine("server: " + e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 300; i++)
        {
            try
            {
                if ((await http.GetAsync("/ready")).StatusCode == HttpStatusCode.OK)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            if (process.HasExited)
            {
                throw new InvalidOperationException($"the server ended with {process.ExitCode}");
            }

            await Task.Delay(100);
        }

        throw new InvalidOperationException("the server did not get ready");
    }

    /// <summary>Ends the process at once, as a crash would (SIGKILL).</summary>
    public void Kill()
    {
        if (process is { HasExited: false })
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
    }

    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
