using System.Numerics;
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
    /// Runs after the camera's meshes, with depth test and depth writes on and face culling off
    /// (the view mirrors z, so raylib's own 3D shapes would otherwise be culled inside out).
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

    /// <summary>Frames drawn so far by this renderer.</summary>
    public long FrameIndex { get; internal set; }

    /// <summary>The camera being drawn (null during the overlay).</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>World to GL eye space of the current camera (row-vector form, see <see cref="GlMatrices"/>).</summary>
    public Matrix4x4 View { get; internal set; } = Matrix4x4.Identity;

    /// <summary>GL projection of the current camera (row-vector form).</summary>
    public Matrix4x4 Projection { get; internal set; } = Matrix4x4.Identity;

    /// <summary>The current camera's viewport in canvas pixels (origin bottom-left, y up).</summary>
    public Rect Viewport { get; internal set; }

    /// <summary>Engine screen y (origin bottom-left) to raylib 2D y (origin top-left).</summary>
    public float FlipY(float y) => Height - y;
}
