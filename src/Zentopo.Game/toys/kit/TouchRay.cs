using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Kit;

/// <summary>
/// The touch ray of the toys: a physics ray from the toy's camera through a screen point (pixels,
/// origin bottom-left), limited to a length in world units and a layer mask, taking the nearest hit.
/// </summary>
public static class TouchRay
{
    /// <summary>Casts the ray; <paramref name="ray"/> is the ray built, <paramref name="hit"/> the nearest hit (default on a miss).</summary>
    public static bool Cast(Camera camera, Vector3 screenPoint, float range, int layerMask, out Ray ray, out RaycastHit hit)
    {
        ray = camera.ScreenPointToRay(screenPoint);
        return camera.engine.Physics.Raycast(ray, out hit, range, layerMask);
    }

    /// <summary>Casts the ray; <paramref name="hit"/> is the nearest hit (default on a miss).</summary>
    public static bool Cast(Camera camera, Vector3 screenPoint, float range, int layerMask, out RaycastHit hit) =>
        Cast(camera, screenPoint, range, layerMask, out _, out hit);

    /// <summary>The component of type <typeparamref name="T"/> on the object the ray hits first, or none.</summary>
    public static T? Pick<T>(Camera camera, Vector3 screenPoint, float range, int layerMask) where T : Component =>
        Pick<T>(camera, screenPoint, range, layerMask, out _);

    /// <summary>
    /// The component of type <typeparamref name="T"/> on the object the ray hits first, or none (also
    /// when the nearest hit is an object without one); <paramref name="hit"/> is that nearest hit.
    /// </summary>
    public static T? Pick<T>(Camera camera, Vector3 screenPoint, float range, int layerMask, out RaycastHit hit) where T : Component =>
        Cast(camera, screenPoint, range, layerMask, out hit) && hit.transform!.TryGetComponent<T>(out var found) ? found : null;
}
