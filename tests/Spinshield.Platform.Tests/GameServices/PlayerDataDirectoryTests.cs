/*
 * Checks the order in which the player data directory is chosen: an explicit override, then
 * XDG_DATA_HOME, then HOME, then an exception. Resolve gets the environment as a function, so the
 * tests supply their own values and leave the process environment alone.
 */
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class PlayerDataDirectoryTests
{
    /// <summary>
    /// A blank override counts as none, and an empty or relative XDG value is passed over in favour
    /// of HOME. An override is used as it stands, without the "spinshield" folder added.
    /// </summary>
    [Theory]
    [InlineData("/tmp/mine", "/xdg", "/home/p", "/tmp/mine")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/spinshield")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/spinshield")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/spinshield")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/spinshield")]
    [InlineData("  ", null, "/home/p", "/home/p/.local/share/spinshield")]
    public void The_directory_follows_override_then_xdg_then_home(string? overrideDir, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The last argument gives null, so the result can come only from the override or the two
        // variables.
        Assert.Equal(expected, PlayerDataDirectory.Resolve(overrideDir, name => env.GetValueOrDefault(name), () => null));
    }

    [Fact]
    public void Without_any_home_the_player_is_told_to_pass_a_directory()
    {
        var e = Assert.Throws<InvalidOperationException>(() => PlayerDataDirectory.Resolve(null, _ => null, () => null));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }
}
