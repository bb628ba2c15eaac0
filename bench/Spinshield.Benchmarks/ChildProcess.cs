using System.Diagnostics;
using System.Reflection;

namespace Spinshield.Benchmarks;

/// <summary>Runs this program again as a child process, for measurements that need a fresh process.</summary>
internal static class ChildProcess
{
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>Runs to the end and returns the lines of standard output, then those of standard error.</summary>
    public static List<string> Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var error = process.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        process.WaitForExit();
        lines.AddRange(error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }
}
