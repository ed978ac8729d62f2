/*
 * Clones an object tree through Cloner and returns the new root or, for a component, its
 * counterpart in the copy.
 */
using System.Numerics;

namespace Zentopo.Engine;

// Cloning object trees (see Cloner).
public sealed partial class GameEngine
{
    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) =>
        Cloner.Clone(this, original, parent, position, rotation, worldPositionStays).root;

    public T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : Component
    {
        var (_, map) = Cloner.Clone(this, original.gameObject, parent, position, rotation, worldPositionStays);
        // Looked up by reference, so the right one is found among several components of one type.
        return (T)map[original];
    }
}
