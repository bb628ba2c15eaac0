namespace Spinshield.Platform.Tests.GameServices;

/// <summary>A fresh directory under the system's temporary folder, removed afterwards.</summary>
public sealed class TempDirectory : IDisposable
{
    /// <param name="parent">Where to make it; the system's temporary folder when null.</param>
    public TempDirectory(string? parent = null)
    {
        Path = System.IO.Path.Combine(parent ?? System.IO.Path.GetTempPath(), "spinshield-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string DatabasePath => System.IO.Path.Combine(Path, "services.db");

    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}

/// <summary>A clock that stands still until moved.</summary>
public sealed class FixedTime : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2030, 5, 6, 7, 8, 9, 123, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
