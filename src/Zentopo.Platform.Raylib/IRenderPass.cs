using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// A drawing step the renderer runs every frame besides mesh renderers: world-space things
/// (sprites, lines, particles) per camera, and the screen overlay (the interface canvas) once
/// after every camera. Passes run in <see cref="Order"/>.
/// </summary>
public interface IRenderPass
{
    int Order { get; }

    /// <summary>
    /// Called inside the camera's 3D mode: the current matrices map engine world coordinates
    /// (left-handed, y up, z forward) to the screen, so draw with engine world positions.
    /// </summary>
    void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame);

    /// <summary>
    /// Called once in 2D after all cameras, into the portrait canvas target. Raylib 2D space:
    /// origin top-left, y down, in canvas pixels; use <see cref="RenderFrame.FlipY"/> for y-up
    /// engine screen positions.
    /// </summary>
    void DrawOverlay(GameEngine engine, RenderFrame frame);
}

/// <summary>What a pass knows about the frame being drawn.</summary>
public sealed class RenderFrame
{
    /// <summary>Size of the portrait canvas target in pixels (the engine's Screen size).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Engine screen y (origin bottom-left) to raylib 2D y (origin top-left).</summary>
    public float FlipY(float y) => Height - y;
}
