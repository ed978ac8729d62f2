/*
 * Keeps a 32-bit mask for each layer, where a set bit means the two layers collide. Edits write
 * both rows, so the answer is the same whichever layer is asked first. LayerFilter applies the
 * masks to shape pairs in the library's broad phase, and FindTriggers applies them through
 * LayersCollide.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Zentopo.Engine;

// The layer collision matrix.
public sealed partial class PhysicsWorld
{
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The unsigned cast turns negative layers into huge numbers, so one comparison rejects
        // both ends.
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Engine.Log.LogWarning($"IgnoreLayerCollision: layers are 0-31, not {layer1} and {layer2}.");
            return;
        }
        _layersEdited = true;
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
        // Sleeping bodies are woken so they are simulated under the new rule.
        foreach (var b in _bodies)
            if (!b.IsStatic) b.Wake();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (_layerCollisions[layer1] & (1u << layer2)) == 0;

    /// <summary>Layers a collider on <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)_layerCollisions[layer] : 0;

    /// <summary>
    /// Masking wraps layers into range: 33 reads as 1.
    /// </summary>
    internal bool LayersCollide(int a, int b) => (_layerCollisions[a & 31] & (1u << (b & 31))) != 0;

    sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (a.RigidBody?.Tag is not PhysicsBody pa || b.RigidBody?.Tag is not PhysicsBody pb) return false;
            var ca = pa.ColliderOf(a);
            var cb = pb.ColliderOf(b);
            // Triggers are refused here so they get no solver contacts; FindTriggers detects them
            // instead.
            if (ca is null || cb is null || ca.isTrigger || cb.isTrigger) return false;
            return owner.LayersCollide(ca._layer, cb._layer);
        }
    }
}
