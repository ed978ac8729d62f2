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
            float outline = MathF.Pow(MathF.Max(MathF.Sin(MathF.PI * t), 0f), TipTaper) * (1f + BumpDepth * MathF.Cos(MathF.Tau * PeaBumps * (t - 0.5f)));
            var axis = new Vector2(PodBend * MathF.Sin(MathF.PI * t), PodHalfHeight + TipLift * (2f * t - 1f) * (2f * t - 1f));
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
                squeezed[i] = new Vector3(
                    axis.X + sx * (1f - Pinch * squeeze) + side * SeamOpen * lip,
                    axis.Y + sy * (1f + Bulge * squeeze) - SeamDrop * lip,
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
