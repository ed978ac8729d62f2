using System.Numerics;
using System.Text.RegularExpressions;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.Sandbox;
using Zentopo.Game.Toys.Kit;
using Zentopo.Game.UI;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.Toys.Kit;

public class ToyCatalogTests
{
    /// <summary>Every toy of the catalogue, by scene name (the name shows in each case's test name).</summary>
    public static TheoryData<string> Toys()
    {
        var data = new TheoryData<string>();
        foreach (var info in ToyCatalog.Infos) data.Add(info.SceneName);
        return data;
    }

    static ToyInfo Info(string toy) => ToyCatalog.Infos.Single(i => i.SceneName == toy);

    [Fact]
    public void Toys_have_distinct_numbers_names_and_build_indices_apart_from_boot_home_and_sandbox()
    {
        var infos = ToyCatalog.Infos.ToList();
        Assert.NotEmpty(infos);
        Assert.Equal(infos.Count, infos.Select(i => i.Number).Distinct().Count());
        Assert.Equal(infos.Count, infos.Select(i => i.SceneName).Distinct().Count());
        Assert.Equal(infos.Count, infos.Select(i => i.BuildIndex).Distinct().Count());
        Assert.DoesNotContain(infos, i => i.BuildIndex is 0 or 1 or SandboxScene.BuildIndex);
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_is_named_as_the_home_table_names_its_number_and_its_scene_in_lower_snake_case(string toy)
    {
        var info = Info(toy);
        if (UIMain.HasName(info.Number)) Assert.Equal(UIMain.ReturnName(info.Number), info.NameChange);
        Assert.Matches(new Regex("^[a-z][a-z0-9]*(_[a-z0-9]+)*$"), info.SceneName);
        Assert.False(string.IsNullOrWhiteSpace(info.Title));
    }

    [Fact]
    public void A_number_without_a_table_entry_must_bring_its_own_name()
    {
        Assert.Throws<ArgumentException>(() => new ToyInfo(number: 999, buildIndex: 999, sceneName: "no_name", title: "No Name"));
        Assert.Equal("Own Name", new ToyInfo(number: 999, buildIndex: 999, sceneName: "own_name", title: "Own", nameChange: "Own Name").NameChange);
    }

    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_is_found_by_its_build_index_and_draws_its_icon(string toy)
    {
        var scene = ToyCatalog.All.Single(t => t.Info.SceneName == toy);
        Assert.Same(scene, ToyCatalog.FindByBuildIndex(scene.Info.BuildIndex));
        Assert.Same(scene, ToyCatalog.FindByNumber(scene.Info.Number));
        var icon = scene.Info.Icon!(96);
        Assert.Equal((96, 96), (icon.width, icon.height));
        // Opaque in the middle, see-through in a corner: a picture on a tile, not a blank square.
        Assert.True(icon.GetPixel(48, 48).a > 0.9f);
        Assert.True(icon.GetPixel(0, 0).a < 0.1f);
    }

    /// <summary>
    /// A toy loads headless and takes a few seconds of taps on everything it shows (its colliders and
    /// its buttons) and of pokes and drags all over the screen: no error is logged, its routines,
    /// animations and bodies stay bounded, and nothing of it keeps running once the next scene is in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Toys))]
    public void A_toy_survives_taps_on_everything_it_shows_and_leaves_nothing_behind(string toy)
    {
        using var rig = new ToyRig(toy, seed: 7);
        var engine = rig.Engine;
        int objects = engine.FindObjectsOfType<Transform>().Length;
        int bodies = Bodies(engine);
        string worst = "";
        void Check()
        {
            var (routines, _, _) = engine.Census();
            int tweens = TweenSystem.Get(engine).activeCount;
            // Each object runs at most one routine and one animation at a time; idle lists may add
            // bodies, but not without end.
            if (routines > objects || tweens > objects || Bodies(engine) > 2 * bodies + 16)
                worst = $"{toy}: {routines} routines, {tweens} animations, {Bodies(engine)} bodies for {objects} objects and {bodies} bodies at the start";
        }

        for (int round = 0; round < 2; round++)
        {
            foreach (var target in Targets(rig))
            {
                rig.Finger.Tap(target, holdFrames: 3);
                Check();
            }
        }
        for (int y = 1; y < 6; y++)
            for (int x = 1; x < 4; x++)
            {
                rig.Finger.Tap(new Vector2(x * 270f, y * 320f), holdFrames: 3);
                Check();
            }
        rig.Finger.Drag(new Vector2(200f, 900f), new Vector2(880f, 1000f), frames: 20);
        rig.Finger.Drag(new Vector2(540f, 1400f), new Vector2(540f, 500f), frames: 20);
        for (int i = 0; i < 6; i++)
        {
            rig.Runner.Advance(0.5f);
            Check();
        }
        Assert.True(worst == "", worst);
        Assert.True(!rig.Errors.Any(), $"{toy}: {string.Join(" | ", rig.Errors)}");

        engine.SceneManager.LoadImmediately(SandboxScene.Name);
        rig.Runner.Step(3);
        Assert.True(Bodies(engine) == 0, $"{toy} left {Bodies(engine)} bodies");
        Assert.True(TweenSystem.Get(engine).activeCount == 0, $"{toy} left {TweenSystem.Get(engine).activeCount} animations");
        Assert.True(engine.Census().routines == 0, $"{toy} left {engine.Census().routines} routines");
    }

    static int Bodies(GameEngine engine) => PhysicsWorld.Find(engine)?.BodyCount ?? 0;

    /// <summary>Screen points of what the toy shows now: its active colliders in view, then its buttons.</summary>
    static List<Vector2> Targets(ToyRig rig)
    {
        var screen = new Vector2(rig.Engine.Screen.width, rig.Engine.Screen.height);
        bool OnScreen(Vector2 p) => p.X > 0f && p.Y > 0f && p.X < screen.X && p.Y < screen.Y;
        var points = rig.Engine.FindObjectsOfType<Collider>()
            .Where(c => c.enabled && c.gameObject.activeInHierarchy)
            .Select(c => rig.Screen(c.transform.position))
            .Where(OnScreen)
            .ToList();
        points.AddRange(rig.Engine.FindObjectsOfType<Button>()
            .Where(b => b.gameObject.activeInHierarchy)
            .Select(b => ToyRig.Middle(b.GetComponent<RectTransform>()!)));
        return points;
    }
}
