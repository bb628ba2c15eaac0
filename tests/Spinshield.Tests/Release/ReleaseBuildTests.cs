/*
 * Checks how the game is built and which version it reports. One test copies the engine's sources
 * into a temporary checkout, runs a real Release build there and inspects the resulting assembly.
 * The other compares the --version line with GameVersion and Directory.Build.props. RepositoryRoot
 * finds the checkout for both, and for other test classes in this namespace.
 */
using System.Reflection.PortableExecutable;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>How the game is built for players: the Release build and the version it carries.</summary>
public sealed class ReleaseBuildTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>The checkout this test was built from (where Spinshield.slnx is).</summary>
    internal static string RepositoryRoot()
    {
        // Climbs from the folder of the test assembly towards the root of the drive; Parent is
        // null there, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Spinshield.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("The tests do not run from inside a checkout of the game.");
    }

    [Fact]
    public async Task A_release_build_compiles_ahead_of_time_with_a_package_folder_given_without_a_closing_slash()
    {
        // A copy of the build files and the engine, so this build shares no output with the running tests.
        var root = RepositoryRoot();
        var copy = Path.Combine(dir.Path, "checkout");
        // MSBuild, the SDK and the compiler look for these files in the folders above a project,
        // so the copy needs them at its top to build under the same settings.
        foreach (var file in new[] { "Directory.Build.props", "Directory.Build.targets", "Directory.Packages.props", "global.json", ".editorconfig" })
        {
            Directory.CreateDirectory(copy);
            File.Copy(Path.Combine(root, file), Path.Combine(copy, file));
        }

        CopySources(Path.Combine(root, "src", "Spinshield.Engine"), Path.Combine(copy, "src", "Spinshield.Engine"));

        // An unset or empty variable falls back to NuGet's default folder, so the build can use
        // packages that are already there.
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } given
            ? given
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // TrimEnd sets up the case under test: "/x/packages/" is passed as "/x/packages".
        var build = await GameProcess.Run(
            StartUp.WindowTests.Dotnet(),
            ["build", Path.Combine(copy, "src", "Spinshield.Engine"), "-c", "Release", "--nologo", "-v", "q"],
            new Dictionary<string, string?> { ["NUGET_PACKAGES"] = packages.TrimEnd('/', '\\') });
        Assert.True(build.Code == 0, $"exit {build.Code}: {build.Out}{build.Err}");

        // The assembly in the output is the compiled image, not the plain IL.
        var built = Path.Combine(copy, "src", "Spinshield.Engine", "bin", "Release", "net10.0", "Spinshield.Engine.dll");
        using var pe = new PEReader(File.OpenRead(built));
        // ReadyToRun compilation fills this directory of the CLR header; in an assembly with IL
        // alone its size is 0.
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, "the engine was not compiled ahead of time");
    }

    [Fact]
    public void The_version_option_names_the_game_its_version_and_its_commit()
    {
        var output = new StringWriter();
        Assert.Equal(0, GameCommandLine.Run(["--version"], output, new StringWriter()));
        var line = output.ToString().TrimEnd();
        // The version is written out here, so it must be changed along with the build's version.
        // The commit may be missing; when given, it is 7 to 12 lower-case hex digits.
        Assert.Matches(@"^spinshield 0\.4\.0( \(commit [0-9a-f]{7,12}\))?$", line);
        Assert.Equal(GameVersion.Line, line);

        // The one version of the build is the one shown.
        var props = File.ReadAllText(Path.Combine(RepositoryRoot(), "Directory.Build.props"));
        Assert.Contains($"<Version>{GameVersion.Number}</Version>", props, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the tree recursively without bin and obj, since old outputs and restore results from
    /// the checkout would otherwise take part in the new build.
    /// </summary>
    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var sub in Directory.GetDirectories(from))
        {
            var name = Path.GetFileName(sub);
            if (name is not ("bin" or "obj"))
            {
                CopySources(sub, Path.Combine(to, name));
            }
        }
    }
}
