/*
 * Keeps a symmetric table of which of the 32 layers may collide, one bit mask per layer, and
 * copies a collider's row onto its fixtures, where the physics library does the filtering.
 */
using nkast.Aether.Physics2D.Dynamics;

namespace Zentopo.Engine;

// The layer collision matrix.
public sealed partial class Physics2DWorld
{
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns negatives into huge numbers, so one comparison rejects both -1 and 32.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) return;
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
        // Fixtures hold their own copy of the mask, so a table change must be written to them
        // again.
        foreach (var c in _colliders) ApplyFilter(c);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollisions[layer1] & (1u << layer2)) == 0;

    void ApplyFilter(Collider2D c)
    {
        if (!c.IsAttached) return;
        int layer = c.gameObject.layer;
        foreach (var f in c._fixtures)
        {
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)_layerCollisions[layer];
        }
    }
}
