using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Game.Toys.Glass;

/// <summary>
/// The finger that wipes the pane: while the pointer is held on it, the brush is stamped at the
/// texture point under the finger and along the way from the last frame's point, so a fast wipe
/// leaves no gaps.
/// </summary>
public sealed class WipeFinger : Component
{
    public PaintableTexture? paintable;
    public Camera? mainCamera;
    public float rangeCheck = GlassTuning.RangeCheck;

    /// <summary>A soft spot on the glass where the finger wipes, shown while it does.</summary>
    public GameObject? fingertip;

    [NotSceneValue] bool _wiping;
    [NotSceneValue] Vector2 _last;

    protected override void Update()
    {
        if (!Input.GetMouseButton(0) || paintable is null)
        {
            Stop();
            return;
        }
        var camera = mainCamera ?? engine.MainCamera;
        var filter = paintable.GetComponent<MeshFilter>();
        if (camera is null || filter?.sharedMesh is null) return;
        var ray = camera.ScreenPointToRay(Input.mousePosition);
        if (!MeshRaycast.Raycast(filter.sharedMesh, paintable.transform.localToWorldMatrix, ray, rangeCheck, out var hit))
        {
            Stop();
            return;
        }
        if (fingertip is not null)
        {
            fingertip.transform.position = hit.point - new Vector3(0f, 0f, GlassTuning.FingertipLift);
            if (!fingertip.activeSelf) fingertip.SetActive(true);
        }
        var uv = hit.textureCoord;
        if (_wiping) paintable.PaintLine(_last, uv);
        else paintable.Paint(uv);
        _last = uv;
        _wiping = true;
    }

    void Stop()
    {
        _wiping = false;
        if (fingertip is not null && fingertip.activeSelf) fingertip.SetActive(false);
    }
}
