/*
 * Builds test scenes from small generated meshes, so that the renderer's output can be checked
 * against known colours or measured under load. Both builders run inside a scene definition's load
 * callback and leave a tagged main camera, a light and their objects behind. Markers also returns
 * world points, each paired with the colour expected there and the camera that sees it; the caller
 * projects them once frames have been drawn. Crowd returns nothing, as its callers only save a
 * picture, count GPU meshes or measure allocation.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.RenderProbe;

/// <summary>A point of the picture whose colour a check knows in advance.</summary>
public sealed record Marker(string Name, Vector3 World, Color Expected, Camera Camera);

/// <summary>Scenes built only for renderer checks and benchmarks.</summary>
public static class ScratchScenes
{
    public static readonly Color GradientBottom = new(0.1f, 0.2f, 0.6f);
    public static readonly Color GradientTop = new(0.9f, 0.5f, 0.1f);

    /// <summary>
    /// Takes one material per sub-mesh, in sub-mesh order, and returns the object so that a caller
    /// can still turn it or change its layer.
    /// </summary>
    static GameObject Obj(string name, Mesh mesh, Vector3 pos, params Material[] mats)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = mats;
        go.transform.position = pos;
        return go;
    }

    /// <summary>
    /// Lighting leaves an unlit colour alone, so a marker can expect exactly the material's colour.
    /// </summary>
    static Material Unlit(Color c) => new(ShaderNames.Unlit) { color = c };

    /// <summary>
    /// Unlit shapes at known places: two cubes, a quad facing the camera, one facing away (culled),
    /// a double-sided one facing away (drawn), vertex colours, two sub-meshes with two materials,
    /// a gradient background and a second orthographic camera in a corner that sees only layer 8.
    /// </summary>
    public static List<Marker> Markers(GameEngine engine)
    {
        var markers = new List<Marker>();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = GradientBottom;
        cam.backgroundTopColor = GradientTop;
        // All layers except 8, which is left to the corner camera.
        cam.cullingMask = ~(1 << 8);
        camGo.transform.position = new Vector3(0, 0, -10);

        // No two of these colours are equal, so a swapped shape shows up. The 0.5 channels are
        // printed as 128: 0.5 * 255 = 127.5, which rounds to the even neighbour.
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var blue = new Color(0, 0, 1);
        var yellow = new Color(1, 1, 0);
        var magenta = new Color(1, 0, 1);
        var orange = new Color(1, 0.5f, 0);
        var purple = new Color(0.5f, 0, 1);
        var cyan = new Color(0, 1, 1);

        Obj("Red cube", ScratchMeshes.Cube(), new Vector3(-2, 3, 0), Unlit(red));
        markers.Add(new Marker("red cube", new Vector3(-2, 3, -0.5f), red, cam));
        var g = Obj("Green cube", ScratchMeshes.Cube(), new Vector3(2, 3, 0), Unlit(green));
        // Turned by 45 degrees, the cube points an upright edge at the camera, at z = -0.5 *
        // sqrt(2) = -0.707, so the marker at -0.7 lies just behind that edge.
        g.transform.eulerAngles = new Vector3(0, 45, 0);
        markers.Add(new Marker("green cube", new Vector3(2, 3, -0.7f), green, cam));

        Obj("Facing quad", ScratchMeshes.Quad(), new Vector3(2, -2, 0), Unlit(blue));
        markers.Add(new Marker("quad facing the camera", new Vector3(2, -2, 0), blue, cam));

        var away = Obj("Away quad", ScratchMeshes.Quad(), new Vector3(-2, -2, 0), Unlit(new Color(1, 1, 1)));
        away.transform.eulerAngles = new Vector3(0, 180, 0);
        // White here would mean that the quad was drawn. What shows instead is the background
        // gradient, and Color.clear matches none of the shapes.
        markers.Add(new Marker("quad facing away (culled)", new Vector3(-2, -2, 0), Color.clear, cam));

        var twoSided = Unlit(yellow);
        twoSided.doubleSided = true;
        var ds = Obj("Double-sided quad", ScratchMeshes.Quad(), new Vector3(0, -4, 0), twoSided);
        ds.transform.eulerAngles = new Vector3(0, 180, 0);
        markers.Add(new Marker("double-sided quad facing away", new Vector3(0, -4, 0), yellow, cam));

        Obj("Vertex colours", ScratchMeshes.Quad(magenta), new Vector3(0, 0, 0), Unlit(new Color(1, 1, 1)));
        markers.Add(new Marker("vertex colours", new Vector3(0, 0, 0), magenta, cam));

        Obj("Two parts", ScratchMeshes.TwoPartQuads(), new Vector3(0, 5.5f, 0), Unlit(orange), Unlit(purple));
        markers.Add(new Marker("sub-mesh 0", new Vector3(-0.6f, 5.5f, 0), orange, cam));
        markers.Add(new Marker("sub-mesh 1", new Vector3(0.6f, 5.5f, 0), purple, cam));

        // This cube gets no marker: its shade depends on the light and the angle of each face, so
        // it is not known in advance.
        var lit = Obj("Lit cube", ScratchMeshes.Cube(), new Vector3(0, 2.2f, 0), new Material(ShaderNames.Lit) { color = new Color(0.9f, 0.9f, 0.95f) });
        lit.transform.eulerAngles = new Vector3(30, 40, 0);
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.transform.eulerAngles = new Vector3(50, -30, 0);

        // A corner camera: orthographic, drawn after the main one, sees layer 8 only.
        var cornerGo = new GameObject("Corner Camera");
        var corner = cornerGo.AddComponent<Camera>();
        corner.orthographic = true;
        corner.orthographicSize = 1f;
        corner.depth = 1;
        corner.rect = new Rect(0.7f, 0f, 0.3f, 0.2f);
        corner.backgroundColor = new Color(0, 0, 0);
        corner.cullingMask = 1 << 8;
        cornerGo.transform.position = new Vector3(100, 0, -5);
        var c = Obj("Cyan cube", ScratchMeshes.Cube(), new Vector3(100, 0, 0), Unlit(cyan));
        // The layer decides which camera draws this cube: the corner mask holds only bit 8 and the
        // main mask lacks it.
        c.layer = 8;
        // The point is on the cube's near face and must be projected through the corner camera,
        // not the main one.
        markers.Add(new Marker("corner camera cube", new Vector3(100, 0, -0.5f), cyan, corner));
        markers.Add(new Marker("corner camera background", new Vector3(100.9f, 0.9f, 0), new Color(0, 0, 0), corner));
        return markers;
    }

    /// <summary>Many lit objects with their own meshes: the renderer benchmark's scene.</summary>
    public static void Crowd(GameEngine engine, int count, bool shareMesh, float spacing = 1.6f, float distance = 60f)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundTopColor = new Color(0.6f, 0.75f, 0.9f);
        camGo.transform.position = new Vector3(0, 0, -distance);
        var light = new GameObject("Light");
        light.AddComponent<Light>();
        light.transform.eulerAngles = new Vector3(50, -30, 0);
        var shared = ScratchMeshes.Cube();
        // Eight hues in steps of 0.125, from 0 to 0.875; a hue of 1 would repeat the red of 0.
        // Objects share these materials in turn.
        var mats = new Material[8];
        for (int i = 0; i < mats.Length; i++)
            mats[i] = new Material(ShaderNames.Lit) { color = Color.HSVToRGB(i / 8f, 0.6f, 0.95f) };
        // The smallest square grid that holds count objects: 49 gives 7 a side, 50 gives 8, and
        // 2,000 gives 45 with the last row part empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            // Subtracting (side - 1) / 2 centres the full grid on the origin: with 7 a side and a
            // spacing of 2.2, columns run from -6.6 to 6.6.
            var go = Obj("Thing " + i, shareMesh ? shared : ScratchMeshes.Cube(), new Vector3((i % side - (side - 1) / 2f) * spacing, (i / side - (side - 1) / 2f) * spacing, 0), mats[i % mats.Length]);
            go.transform.eulerAngles = new Vector3(i * 7 % 360, i * 13 % 360, 0);
        }
    }
}
