namespace Spinshield.Tests.Harness;

/// <summary>The game's command line run in the test's process, with what it wrote to each stream.</summary>
internal static class CommandLineRun
{
    /// <summary>Runs the command line on <paramref name="args"/>: its exit code, standard output and standard error.</summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
