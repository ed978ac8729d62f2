/*
 * Turns line renderers into camera-facing strips in the world pass. DrawWorld takes the lines
 * registered with the engine's WorldRenderables system, drops those the camera does not see, and
 * hands the rest to Draw, which measures the line and emits one quad strip piece per segment
 * through WorldQuads. The two scratch arrays are shared by successive lines and frames, so their
 * contents are valid only within one Draw call.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Draws every enabled <see cref="LineRenderer"/> as a strip facing the camera, its width and colour
/// running from start to end along the line's length; joints share their edge so the strip has no gaps.
/// </summary>
public sealed class LineRenderPass(RaylibRenderer renderer) : IRenderPass
{
    /// <summary>
    /// Grown together in Draw and kept the same length; _along[i] is the distance travelled from
    /// the start to _points[i].
    /// </summary>
    Vector3[] _points = new Vector3[64];
    float[] _along = new float[64];

    public int Order => 100;

    public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame)
    {
        var reg = engine.GetSystem<WorldRenderables>();
        if (reg is null || reg.Lines.Count == 0) return;
        // Begin is put off until a line passes the tests, so a camera that sees none causes no
        // batch work, and End is called only after a Begin.
        bool begun = false;
        var lines = reg.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.positionCount < 2 || !WorldQuads.Sees(camera, line)) continue;
            if (!begun)
            {
                WorldQuads.Begin();
                begun = true;
            }
            Draw(line, camera);
        }
        if (begun) WorldQuads.End();
    }

    void Draw(LineRenderer line, Camera camera)
    {
        int n = line.positionCount;
        int count = line.loop ? n + 1 : n;
        // Doubling keeps regrowth rare: a loop of 100 points has count 101, needs 102 slots, and
        // takes the arrays from 64 to 128.
        if (_points.Length < count + 1)
        {
            _points = new Vector3[Math.Max(count + 1, _points.Length * 2)];
            _along = new float[_points.Length];
        }
        for (int i = 0; i < n; i++) _points[i] = line.GetWorldPosition(i);
        // A loop repeats its first point at the end, so the closing segment is measured and drawn
        // like the others.
        if (line.loop) _points[n] = _points[0];
        float total = 0f;
        _along[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _along[i] = total;
        }
        // Points that all coincide give no direction, and dividing by this total below would give
        // NaN.
        if (total <= 1e-6f) return;

        var mat = line.sharedMaterial;
        uint tex = renderer.GetTexture(mat?.mainTexture).Id;
        var tint = mat?.color ?? Color.white;
        WorldQuads.Blend(WorldQuads.IsAdditive(mat));
        var camPos = camera.transform.position;
        var camFwd = camera.transform.forward;

        Vector3 prevA = default, prevB = default;
        Color prevC = default;
        float prevT = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = _points[i];
            // The joint's direction: the average of the segments meeting there.
            Vector3 dir;
            // Both ends of a loop use the same neighbours, so the seam's edges meet. With 4 points
            // count is 5, and _points[count - 2] is the last distinct point, index 3.
            if (i == 0) dir = line.loop ? (_points[1] - _points[count - 2]) : (_points[1] - p);
            else if (i == count - 1) dir = line.loop ? (_points[1] - _points[count - 2]) : (p - _points[i - 1]);
            else dir = (_points[i + 1] - p).SafeNormalize() + (p - _points[i - 1]).SafeNormalize();
            // Orthographic view rays are parallel, so one direction serves every point; in
            // perspective it differs from point to point.
            var toCam = camera.orthographic ? -camFwd : (camPos - p);
            var side = Vector3.Cross(dir, toCam).SafeNormalize();
            float t = _along[i] / total;
            float half = line.WidthAt(t) * 0.5f;
            var a = p - side * half;
            var b = p + side * half;
            var c = line.ColorAt(t) * tint;
            // The first point only records its edge; each later one joins its edge to the stored
            // one, which is what leaves no gaps.
            if (i > 0) WorldQuads.Strip(tex, prevA, prevB, prevC, prevT, a, b, c, t);
            prevA = a;
            prevB = b;
            prevC = c;
            prevT = t;
        }
    }

    public void DrawOverlay(GameEngine engine, RenderFrame frame)
    {
    }
}
