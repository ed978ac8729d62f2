using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.App;

/// <summary>
/// Base of tap-to-hit toys: a ray from the main camera through the pointer, cast into the 3D
/// physics world, hands its nearest hit to a callback, unless the pointer is over the interface.
/// </summary>
public abstract class Action_Raycast : Component
{
    /// <summary>Longest ray, in world units (set on the scene object).</summary>
    public float m_Distance_Check;

    /// <summary>Layers the ray may hit (set on the scene object).</summary>
    public int m_layerCheck;

    /// <summary>The last hit; written by every cast, also one that misses.</summary>
    [NotSceneValue] public RaycastHit _raycasthit;

    /// <summary>The last ray built from the pointer.</summary>
    [NotSceneValue] public Ray _ray;

    public virtual void Raycast_Check(Action<RaycastHit> actionCallback)
    {
        if (this.IsPointerOverGameObject())
        {
            Debug.Log("ahihi");
            return;
        }
        var camera = engine.MainCamera;
        if (camera is null) return;
        if (!TouchRay.Cast(camera, Input.mousePosition, m_Distance_Check, m_layerCheck, out _ray, out _raycasthit)) return;
        Debug.Log("ahihi 1");
        actionCallback(_raycasthit);
    }
}
