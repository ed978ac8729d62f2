/*
 * Checks two separate contracts: the order in which RenderPassRegistry hands out its passes, using
 * a stub Pass that draws nothing, and the one-to-one mapping between KeyCode and raylib keys in
 * KeyMap.
 */
using Zentopo.Engine;

namespace Zentopo.Platform.Raylib.Tests;

public sealed class RenderPassRegistryTests
{
    sealed class Pass(int order, string name) : IRenderPass
    {
        public int Order => order;
        public string Name => name;
        public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame) { }
        public void DrawOverlay(GameEngine engine, RenderFrame frame) { }
    }

    [Fact]
    public void PassesRunByOrderAndTiesKeepTheirAddingOrder()
    {
        var r = new RenderPassRegistry();
        r.Add(new Pass(10, "canvas"));
        // Two passes share order 0, so sorting 10, 0, 0, -5 must also keep sprites ahead of lines.
        r.Add(new Pass(0, "sprites"));
        r.Add(new Pass(0, "lines"));
        r.Add(new Pass(-5, "background"));
        var names = Enumerable.Range(0, r.Count).Select(i => ((Pass)r[i]).Name);
        Assert.Equal(new[] { "background", "sprites", "lines", "canvas" }, names);
    }

    [Fact]
    public void EveryKeyCodeHasItsOwnRaylibKey()
    {
        var seen = new HashSet<Raylib_cs.KeyboardKey>();
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            var rk = KeyMap.ToRaylib(k);
            Assert.NotEqual(Raylib_cs.KeyboardKey.Null, rk);
            // Add returns false for a key already seen, which catches two codes mapped to one key.
            Assert.True(seen.Add(rk), $"{k} shares {rk}");
            Assert.Equal(k, KeyMap.FromRaylib(rk));
        }
    }
}
