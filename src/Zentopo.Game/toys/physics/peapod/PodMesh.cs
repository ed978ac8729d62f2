using System.Numerics;
using Zentopo.Engine;
using static Zentopo.Game.Toys.PeaPod.PeaPodTuning;

namespace Zentopo.Game.Toys.PeaPod;

/// <summary>
/// The pod's shell and its squeezed twin. The shell is swept along local z, lying on y = 0, with
/// its seam along the top: the seam's two edges are separate vertices, so the squeeze can part
/// them and open the pod round the pea.
/// </summary>
public static class PodMesh
{
    /// <summary>The shell as it grows, and the squeezed shape with the same vertices in the same order.</summary>
    public static (Mesh shell, Mesh squeezed) Build()
    {
        int around = PodSegments + 1;
        var shell = new Vector3[(PodRings + 1) * around];
        var squeezed = new Vector3[shell.Length];
        var uv = new Vector2[shell.Length];
        for (int j = 0; j <= PodRings; j++)
        {
            float t = j / (float)PodRings;
            float along = (t - 0.5f) * PodLength;
            float outline = Outline(t);
            var axis = Axis(t);
            float squeeze = MathF.Exp(-MathF.Pow((t - 0.5f) / SqueezeReach, 2f));
            for (int s = 0; s < around; s++)
            {
                float a = MathF.Tau * s / PodSegments; // 0 at the seam on top, round by +x
                float sx = MathF.Sin(a) * PodHalfWidth * outline, sy = MathF.Cos(a) * PodHalfHeight * outline;
                int i = j * around + s;
                shell[i] = new Vector3(axis.X + sx, axis.Y + sy, along);
                uv[i] = new Vector2(s / (float)PodSegments, t);

                float fromSeam = MathF.Min(a, MathF.Tau - a);
                float lip = MathF.Exp(-MathF.Pow(fromSeam / SeamWidth, 2f)) * squeeze;
                float side = a < MathF.PI ? 1f : -1f;
                // Only the upper half bulges: the underside stays on the board, not sunk into it.
                float rise = sy > 0f ? 1f + Bulge * squeeze : 1f;
                squeezed[i] = new Vector3(
                    axis.X + sx * (1f - Pinch * squeeze) + side * SeamOpen * lip,
                    axis.Y + sy * rise - SeamDrop * lip,
                    along);
            }
        }

        var tris = new List<int>();
        for (int j = 0; j < PodRings; j++)
            for (int s = 0; s < PodSegments; s++)
            {
                int a = j * around + s, b = a + 1, c = a + around, d = c + 1;
                // Outward faces: round by +x from the top while z grows.
                tris.AddRange([a, b, c, b, d, c]);
            }

        return (Make("Pod", shell, uv, tris), Make("Pod Squeezed", squeezed, uv, tris));
    }

    /// <summary>
    /// The pod's inner flesh: a pale trough lining the lower half of the shell, a little inside it
    /// even where the squeeze pinches the sides, so it shows only where the seam parts.
    /// </summary>
    public static Mesh Flesh()
    {
        int around = FleshSegments + 1;
        var vertices = new Vector3[(PodRings + 1) * around];
        var uv = new Vector2[vertices.Length];
        for (int j = 0; j <= PodRings; j++)
        {
            float t = j / (float)PodRings;
            float outline = Outline(t);
            var axis = Axis(t);
            for (int s = 0; s < around; s++)
            {
                float a = MathF.PI * (0.5f + s / (float)FleshSegments); // from the +x side, under the pod, to the -x side
                int i = j * around + s;
                vertices[i] = new Vector3(
                    axis.X + MathF.Sin(a) * PodHalfWidth * FleshWidth * outline,
                    axis.Y + MathF.Cos(a) * PodHalfHeight * FleshDepth * outline,
                    (t - 0.5f) * PodLength);
                uv[i] = new Vector2(s / (float)FleshSegments, t);
            }
        }
        var tris = new List<int>();
        for (int j = 0; j < PodRings; j++)
            for (int s = 0; s < FleshSegments; s++)
            {
                int a = j * around + s, b = a + 1, c = a + around, d = c + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        return Make("Pod Flesh", vertices, uv, tris);
    }

    /// <summary>
    /// A point of the shell as it grows, at <paramref name="t"/> along the pod (0 and 1 at the tips)
    /// and <paramref name="angle"/> radians round it from the seam on top, by +x.
    /// </summary>
    public static Vector3 Surface(float t, float angle)
    {
        float outline = Outline(t);
        var axis = Axis(t);
        return new Vector3(axis.X + MathF.Sin(angle) * PodHalfWidth * outline, axis.Y + MathF.Cos(angle) * PodHalfHeight * outline, (t - 0.5f) * PodLength);
    }

    /// <summary>The outline's scale at <paramref name="t"/> along the pod (0 at the tips): tapered, with a bump over each pea.</summary>
    static float Outline(float t) =>
        MathF.Pow(MathF.Max(MathF.Sin(MathF.PI * t), 0f), TipTaper) * (1f + BumpDepth * MathF.Cos(MathF.Tau * PeaBumps * (t - 0.5f)));

    /// <summary>The middle of the cross-section at <paramref name="t"/> (x across, y up): bowed sideways, tips curving up.</summary>
    static Vector2 Axis(float t) =>
        new(PodBend * MathF.Sin(MathF.PI * t), PodHalfHeight + TipLift * (2f * t - 1f) * (2f * t - 1f));

    static Mesh Make(string name, Vector3[] vertices, Vector2[] uv, List<int> tris)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = vertices;
        mesh.uv = uv;
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
