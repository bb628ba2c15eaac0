namespace Spinshield.Tests.Harness;

/// <summary>The real-window tests' own X server: up on a display of its own, and gone once the test lets go of it.</summary>
public sealed class XServerTests
{
    [XvfbFact]
    public void A_server_is_gone_once_disposed()
    {
        // A screen size no other test uses tells this test's servers from everyone else's.
        const string Screen = "333x222x24";
        int[] running;
        using (var server = XServer.Start(Screen))
        {
            Assert.Matches("^:[0-9]+$", server.Display);
            running = ServersOf(Screen);
            Assert.Single(running);
        }

        Assert.False(Directory.Exists($"/proc/{running[0]}"), $"the server {running[0]} is still running");
    }

    [XvfbFact]
    public void Servers_started_side_by_side_get_displays_of_their_own()
    {
        const string Screen = "334x222x24";
        var servers = Enumerable.Range(0, 4).AsParallel().Select(_ => XServer.Start(Screen)).ToList();
        try
        {
            Assert.Equal(servers.Count, servers.Select(s => s.Display).Distinct().Count());
        }
        finally
        {
            servers.ForEach(s => s.Dispose());
        }

        Assert.Empty(ServersOf(Screen));
    }

    /// <summary>The Xvfb processes with a screen of <paramref name="screen"/> that this test process started (through their watch).</summary>
    private static int[] ServersOf(string screen)
    {
        static string Read(string path)
        {
            try
            {
                return File.ReadAllText(path);
            }
            catch (IOException)
            {
                return string.Empty;
            }
            catch (UnauthorizedAccessException)
            {
                return string.Empty;
            }
        }

        static int Parent(int pid)
        {
            var stat = Read($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return fields.Length > 1 && int.TryParse(fields[1], out var parent) ? parent : 0;
        }

        return Directory.GetDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out var pid) ? pid : 0)
            .Where(pid => pid > 0)
            .Where(pid =>
            {
                var args = Read($"/proc/{pid}/cmdline").Split('\0');
                return args.Length > 0 && Path.GetFileName(args[0]) == "Xvfb" && args.Contains(screen) && Parent(Parent(pid)) == Environment.ProcessId;
            })
            .ToArray();
    }
}
