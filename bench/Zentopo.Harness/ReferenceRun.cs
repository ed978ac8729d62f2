/*
 * Opens a raylib window, presents one empty frame to time start-up, then draws a fixed scene for a
 * given number of frames and prints one line of figures. Run does its work in strict order, since
 * shader, meshes and material all need the graphics context that InitWindow creates. DomeGrid
 * turns a triangle budget into rings and segments; Dome builds the mesh from that grid and
 * DomeTriangleCount reports its size, so the printed total matches what was drawn.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zentopo.Harness;

/// <summary>
/// The yardstick: a bare raylib program in a window of the same size that draws the same number
/// of meshes and triangles straight into the window with a per-pixel lit shader of the same kind
/// as the game's (directional light with wrapped diffuse, sky ambient, Blinn highlight): one
/// full-screen backdrop quad, the rest a grid of domes over the screen sharing the remaining
/// triangles. Its start-up is the bare window's: process start to its first presented frame.
/// </summary>
public static class ReferenceRun
{
    /// <summary>
    /// raylib finds the attributes and the uniforms mvp, matModel, matNormal and colDiffuse by
    /// these default names when it loads the shader, so renaming one would leave it unset. The
    /// normal is transformed with w = 0 so that translation does not affect it.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// A surface facing the light gets diffuse 0.7 + 0.3 = 1, one edge-on to it 0.15, and one
    /// facing away 0. The ambient term runs from 0.35 * 0.65 for normals pointing down to 0.35 *
    /// 1.25 for normals pointing up. u_lightDir is used without normalizing, so the caller must
    /// pass a unit vector.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 u_lightDir;
        uniform vec3 u_viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(u_viewPos - fragPosition);
            float ndl = dot(n, u_lightDir);
            float diffuse = max(ndl, 0.0) * 0.7 + max(ndl * 0.5 + 0.5, 0.0) * 0.3;
            vec3 h = normalize(u_lightDir + v);
            float shine = pow(max(dot(n, h), 0.0), 32.0) * 0.4;
            vec3 rgb = colDiffuse.rgb * (0.35 * (0.95 + 0.3 * n.y) + diffuse) + vec3(shine);
            finalColor = vec4(rgb, colDiffuse.a);
        }
        """;

    public static unsafe int Run(int draws, long triangles, int frames, string? screenshot = null)
    {
        // raylib logs to standard output, where the figures line also goes, so its info messages
        // are silenced before the window opens.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(ToyRun.WindowWidth, ToyRun.WindowHeight, "reference");
        if (!Rl.IsWindowReady()) return 3;
        // Zero means no frame cap; with one, EndDrawing would wait and the wait would be counted
        // as frame time.
        Rl.SetTargetFPS(0);
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.Black);
        Rl.EndDrawing();
        // Read before any shader or mesh is made, so start-up covers only the window and one
        // cleared frame.
        double startup = Measure.SinceProcessStart();

        var shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        int lightLoc = Rl.GetShaderLocation(shader, "u_lightDir");
        int viewLoc = Rl.GetShaderLocation(shader, "u_viewPos");
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.45f));
        Rl.SetShaderValue(shader, lightLoc, light, ShaderUniformDataType.Vec3);
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;

        // Units are pixels; the camera looks down -z at the window.
        const float w = ToyRun.WindowWidth, h = ToyRun.WindowHeight;
        // For an orthographic camera the field-of-view argument is the visible height in world
        // units, so passing h makes one unit one pixel.
        var camera = new Camera3D(new Vector3(0, 0, 500), Vector3.Zero, Vector3.UnitY, h, CameraProjection.Orthographic);
        Rl.SetShaderValue(shader, viewLoc, camera.Position, ShaderUniformDataType.Vec3);

        var backdrop = Rl.GenMeshPlane(w, h, 1, 1);
        // One draw is kept for the backdrop: 101 draws give 100 domes, 1 gives the backdrop alone,
        // and 0 gives only cleared frames.
        int domes = Math.Max(0, draws - 1);
        // The backdrop's 2 triangles come off the total first: 50002 triangles over 100 domes is
        // 500 each. The floor of 8 is the smallest grid DomeGrid returns, 1 ring of 4 segments.
        long domeTriangles = domes == 0 ? 0 : Math.Max(8, (triangles - 2) / domes);
        // Picks columns so that cells come out nearly square. With 100 domes on 720 x 1280,
        // sqrt(56.25) = 7.5 gives 8 columns and 13 rows, and the cell is min(90, 98.5) = 90
        // pixels.
        int cols = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(domes * w / h)));
        int rows = Math.Max(1, (int)Math.Ceiling(domes / (double)cols));
        float cell = Math.Min(w / cols, h / rows);
        // A radius of 0.46 cells keeps the diameter below one cell, so neighbouring domes do not
        // overlap.
        var dome = domes == 0 ? default : Dome(domeTriangles, cell * 0.46f);

        var times = new List<double>(frames);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(40, 44, 60, 255));
            Rl.BeginMode3D(camera);
            if (draws > 0)
            {
                material.Maps[0].Color = new Color(120, 150, 200, 255);
                // With culling off the quad is drawn whichever way its winding faces; it is
                // switched back on for the domes.
                Rlgl.DisableBackfaceCulling();
                // The generated plane lies flat in xz, so a quarter turn about x stands it up
                // facing the camera, and z = -400 puts it behind the domes. The transpose is
                // needed because System.Numerics keeps translation in the last row and raylib
                // expects it in the last column.
                Rl.DrawMesh(backdrop, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -400)));
                Rlgl.EnableBackfaceCulling();
            }
            material.Maps[0].Color = new Color(230, 120, 150, 255);
            for (int i = 0; i < domes; i++)
            {
                // Cell centres run left to right, then down from the top-left corner: with a 90
                // pixel cell and 8 columns, dome 0 sits at (-315, 595) and dome 8 at (-315, 505).
                float x = -w / 2 + cell * (i % cols + 0.5f);
                float y = h / 2 - cell * (i / cols + 0.5f);
                Rl.DrawMesh(dome, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, y, 0)));
            }
            Rl.EndMode3D();
            // Taken before EndDrawing swaps the buffers, while the finished picture is still in
            // the back buffer.
            if (f == frames - 1 && screenshot is not null) Rl.TakeScreenshot(screenshot);
            Rl.EndDrawing();
            times.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
        }

        // Drops the first fifth of the frames, at most 60, as warm-up: 100 frames lose 20, 600
        // lose 60.
        var steady = times.Skip(Math.Min(times.Count / 5, 60)).ToList();
        // Triangles come from the grid really built, not the request: 100 domes asked for 500 each
        // have 484, so the total is 48402.
        var figures = new RunFigures
        {
            Name = "reference",
            FrameMedian = Measure.Quantile(steady, 0.5),
            FrameP99 = Measure.Quantile(steady, 0.99),
            DrawCalls = draws,
            Triangles = (draws > 0 ? 2 : 0) + domes * DomeTriangleCount(domeTriangles),
            StartupMs = startup,
            PeakRssMb = Measure.PeakRssMb(),
        };
        Rl.CloseWindow();
        Console.WriteLine(figures.ToLine());
        return 0;
    }

    static (int Rings, int Segments) DomeGrid(long triangles)
    {
        // A cap of rings x segments quads, the top ring a fan: about 2 * rings * segments triangles.
        int segments = Math.Max(4, (int)Math.Round(Math.Sqrt(triangles)));
        int rings = Math.Max(1, (int)Math.Round(triangles / (2.0 * segments)));
        return (rings, segments);
    }

    static int DomeTriangleCount(long triangles)
    {
        var (rings, segments) = DomeGrid(triangles);
        return rings * segments * 2;
    }

    /// <summary>A hemisphere facing the camera (+z) with about the given number of triangles.</summary>
    static unsafe Mesh Dome(long triangles, float radius)
    {
        var (rings, segments) = DomeGrid(triangles);
        // Each ring repeats its first vertex at the end to close the circle, hence segments + 1.
        // Indices are 16-bit, so the vertex count has to stay within 65536.
        int vcount = (rings + 1) * (segments + 1);
        var mesh = new Mesh(vcount, rings * segments * 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        int v = 0;
        for (int r = 0; r <= rings; r++)
        {
            // Ring 0 is the pole, where all vertices coincide, and the last ring is the rim at 90
            // degrees. On a sphere round the origin the unit direction serves as the normal, and
            // scaled by the radius as the position.
            float polar = MathF.PI / 2 * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float az = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(az), MathF.Sin(polar) * MathF.Sin(az), MathF.Cos(polar));
                nrm[v] = n;
                pos[v++] = n * radius;
            }
        }
        int k = 0;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a and b are the same segment on this ring and the next one out. Both triangles
                // wind counter-clockwise seen from +z, so back-face culling keeps them. At the
                // pole the first of each pair has no area but is still counted.
                int a = r * (segments + 1) + s, b = a + segments + 1;
                idx[k++] = (ushort)a; idx[k++] = (ushort)b; idx[k++] = (ushort)(a + 1);
                idx[k++] = (ushort)(a + 1); idx[k++] = (ushort)b; idx[k++] = (ushort)(b + 1);
            }
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
