using Spinshield.Data;
using Spinshield.Engine.Rendering;
using Spinshield.SceneSetup;

namespace Spinshield.Tests.Harness;

/// <summary>
/// The content shipped with the game, loaded once for the whole test run: every game and rig built
/// from it shares its painted backgrounds and its synthesised music, which are made here, before
/// any test runs in parallel with another.
/// </summary>
internal static class TestContent
{
    private static readonly Lazy<GameContent> ShippedContent = new(() =>
    {
        var content = GameContent.Load(GameContent.DefaultDirectory);
        content.CreateBackgrounds();
        _ = content.Music;
        return content;
    });

    public static GameContent Shipped => ShippedContent.Value;

    /// <summary>The game's own camera in a rig's scene (a playfield built on its own sees the world as the game does).</summary>
    public static Camera Camera(Engine.Scene scene) => CoreBuilder.BuildCamera(scene, Shipped);

    /// <summary>Copies the shipped content files into <paramref name="directory"/>, for a test that damages or changes one.</summary>
    public static void CopyShippedTo(string directory)
    {
        foreach (var file in Directory.GetFiles(GameContent.DefaultDirectory))
        {
            File.Copy(file, Path.Combine(directory, Path.GetFileName(file)));
        }
    }
}
