namespace Spinshield.Engine.UI;

/// <summary>The UI canvas: a 1080 × 1920 reference surface scaled to the window (filled in by the UI layer).</summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private readonly Scene scene;

    internal Canvas(Scene scene) => this.scene = scene;

    internal void HandlePointer(InputState input)
    {
        _ = scene;
        _ = input;
    }
}
