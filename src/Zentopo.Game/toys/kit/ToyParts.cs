using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>The small objects every toy scene is made of: mesh parts and the toy's speaker.</summary>
public static class ToyParts
{
    /// <summary>
    /// A named child of <paramref name="parent"/> that shows <paramref name="mesh"/> with
    /// <paramref name="material"/>, at a local position and rotation, on a layer.
    /// </summary>
    public static GameObject Mesh(Transform parent, string name, Mesh mesh, Material material,
        Vector3 localPosition = default, Quaternion? localRotation = null, int layer = 0)
    {
        var go = Mesh(parent.gameObject.engine, name, mesh, material, layer);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (localRotation is { } rotation) go.transform.localRotation = rotation;
        return go;
    }

    /// <summary>A top-level object that shows <paramref name="mesh"/> with <paramref name="material"/>, at a world position.</summary>
    public static GameObject Mesh(GameEngine engine, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = Mesh(engine, name, mesh, material, 0);
        go.transform.position = position;
        return go;
    }

    static GameObject Mesh(GameEngine engine, string name, Mesh mesh, Material material, int layer)
    {
        var go = new GameObject(engine, name) { layer = layer };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>An object with an audio source for the toy's one-shots.</summary>
    public static AudioSource Speaker(GameEngine engine, string name = "Audio") =>
        new GameObject(engine, name).AddComponent<AudioSource>();
}
