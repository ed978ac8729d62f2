/*
 * Draws particle systems as textured quads in the world pass. DrawWorld gathers the visible,
 * non-empty systems from the engine's ParticleSimulation into a reused array, sorts them, and
 * calls Draw on each between WorldQuads.Begin and End. Draw builds two half-axes per particle
 * according to the render mode and emits the four corners. Sorting is by whole system, so
 * particles inside one system are drawn in their stored order.
 */
using System.Numerics;
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Draws every live particle of the enabled particle systems as a quad facing the camera (or
/// stretched along its motion, or lying flat), textured with the material's main texture or a soft
/// round one; systems are drawn back to front. Allocates nothing per frame.
/// </summary>
public sealed class ParticleRenderPass(RaylibRenderer renderer) : IRenderPass
{
    struct Item
    {
        public ParticleSystem System;
        /// <summary>
        /// Squared distance to the camera, which orders the same as the true distance without a
        /// square root.
        /// </summary>
        public float Distance;
    }

    /// <summary>
    /// Lower sortingOrder first, then farther first. Systems given as (order, distance) (0, 25),
    /// (1, 400), (0, 100) are drawn as (0, 100), (0, 25), (1, 400).
    /// </summary>
    static readonly Comparison<Item> Compare = static (a, b) =>
        a.System.sortingOrder != b.System.sortingOrder ? a.System.sortingOrder.CompareTo(b.System.sortingOrder) : b.Distance.CompareTo(a.Distance);

    readonly Zentopo.Engine.Texture2D _soft = TextureGen.SoftCircle(64, 0.15f);
    Item[] _items = new Item[16];

    public int Order => 300;

    /// <summary>Particles drawn for the last camera.</summary>
    public int LastDrawn { get; private set; }

    /// <summary>The soft round picture particles get without a texture of their own.</summary>
    public Zentopo.Engine.Texture2D DefaultTexture => _soft;

    public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame)
    {
        // Reset before the early returns, so a camera that sees no particles reports 0.
        LastDrawn = 0;
        var sim = engine.GetSystem<ParticleSimulation>();
        if (sim is null) return;
        var systems = sim.Systems;
        var camPos = camera.transform.position;
        int n = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || !ps.enabled || !WorldQuads.Sees(camera, ps)) continue;
            if (n == _items.Length) Array.Resize(ref _items, n * 2);
            _items[n++] = new Item { System = ps, Distance = Vector3.DistanceSquared(ps.transform.position, camPos) };
        }
        if (n == 0) return;
        // Sorts the filled part only; slots past n may hold a null System, which Compare would
        // dereference.
        _items.AsSpan(0, n).Sort(Compare);

        var right = camera.transform.right;
        var up = camera.transform.up;
        var fwd = camera.transform.forward;
        WorldQuads.Begin();
        for (int i = 0; i < n; i++)
        {
            var ps = _items[i].System;
            // Cleared so the reused array does not keep a destroyed system in memory.
            _items[i].System = null!;
            Draw(ps, right, up, fwd);
        }
        WorldQuads.End();
    }

    void Draw(ParticleSystem ps, Vector3 right, Vector3 up, Vector3 fwd)
    {
        var mat = ps.sharedMaterial;
        uint tex = renderer.GetTexture(mat?.mainTexture ?? _soft).Id;
        var tint = mat?.color ?? Color.white;
        WorldQuads.Blend(WorldQuads.IsAdditive(mat));
        var m = ps.particleToWorldMatrix;
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var mode = ps.renderMode;
        var uv0 = new Vector2(0, 0);
        var uv1 = new Vector2(1, 0);
        var uv2 = new Vector2(1, 1);
        var uv3 = new Vector2(0, 1);
        foreach (ref readonly var p in ps.particles)
        {
            if (p.size <= 0f || p.color.a <= 0f) continue;
            var pos = Vector3.Transform(p.position, m);
            float h = p.size * 0.5f;
            Vector3 ax, ay;
            switch (mode)
            {
                case ParticleSystemRenderMode.Stretch:
                    {
                        // Locally simulated velocities are turned into world space without the
                        // matrix's translation; others are already in world space.
                        var vel = local ? Vector3.TransformNormal(p.velocity, m) : p.velocity;
                        // Removes the motion along the view direction, leaving what appears on
                        // screen. A particle flying straight at the camera has almost none, so it
                        // falls back to the camera's up.
                        var planar = vel - fwd * Vector3.Dot(vel, fwd);
                        float speed = planar.Length();
                        var dir = speed > 1e-5f ? planar / speed : up;
                        // Half the length: size 0.2, lengthScale 2, speed 3 and velocityScale 0.1
                        // give (0.4 + 0.3) * 0.5 = 0.35, a quad 0.7 long.
                        float len = (p.size * ps.lengthScale + speed * ps.velocityScale) * 0.5f;
                        ay = dir * len;
                        ax = Vector3.Cross(dir, fwd).SafeNormalize() * h;
                        break;
                    }
                case ParticleSystemRenderMode.HorizontalBillboard:
                    // Lies in the world's XZ plane, ignoring the camera's axes and the particle's
                    // rotation.
                    ax = Vector3.UnitX * h;
                    ay = Vector3.UnitZ * h;
                    break;
                default:
                    {
                        // Rotation is in degrees and turns both axes together: at 90 the quad's x
                        // axis becomes up and its y axis becomes minus right.
                        float r = p.rotation * Mathf.Deg2Rad;
                        float cs = MathF.Cos(r), sn = MathF.Sin(r);
                        ax = (right * cs + up * sn) * h;
                        ay = (up * cs - right * sn) * h;
                        break;
                    }
            }
            // Corners run around the quad in step with uv0 to uv3; changing one order without the
            // other would twist the picture.
            WorldQuads.Quad(tex, p.color * tint,
                pos - ax - ay, uv0, pos + ax - ay, uv1, pos + ax + ay, uv2, pos - ax + ay, uv3);
            LastDrawn++;
        }
    }

    public void DrawOverlay(GameEngine engine, RenderFrame frame)
    {
    }
}
