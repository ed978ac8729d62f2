/*
 * Checks what Instantiate copies, resets and redirects when it clones a tree of game objects.
 * BuildTree makes a tree whose Holder components carry one field for each kind of value, with
 * references to objects both inside and outside the tree. The tests clone it, or a template from
 * Resources, and compare clone and source by value and by identity. The Boolean passed last to
 * Instantiate chooses whether world space is kept when a parent is given.
 */
using System.Numerics;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class CloningTests
{
    /// <summary>
    /// A plain serializable class held by value in a component: the clone gets its own instance and
    /// its own list, and the reference in target is redirected like one held directly.
    /// </summary>
    [Serializable]
    public sealed class Payload
    {
        public int a;
        public List<string> words = new();
        public GameObject? target;
    }

    /// <summary>
    /// Each field stands for one rule of copying. Public fields are copied unless marked
    /// NotSceneValue, private ones only when marked SceneValue, and the delegate is left out
    /// although it is public.
    /// </summary>
    sealed class Holder : Component
    {
        public int count;
        public string label = "";
        public Color tint;
        public List<int> numbers = new();
        public int[] grid = [];
        public List<GameObject> refs = new();
        public GameObject? inner;
        public GameObject? outer;
        public Holder? partner;
        public Transform? innerTransform;
        public Payload payload = new();
        [NotSceneValue] public int ticket;
        [SceneValue] int _secret;
        int _runtime;
        /// <summary>
        /// Stays -1 until Awake runs, which tells "not awakened" apart from "awakened with count
        /// 0".
        /// </summary>
        public int countSeenInAwake = -1;
        public Action? callback;

        public int Secret { get => _secret; set => _secret = value; }
        public int Runtime { get => _runtime; set => _runtime = value; }

        /// <summary>
        /// Records the count as Awake finds it, so a test can tell whether values were copied
        /// before or after Awake.
        /// </summary>
        protected internal override void Awake() => countSeenInAwake = count;
    }

    /// <summary>
    /// Builds Root with an active Child and an inactive Off. The caller supplies the outside
    /// object, which must not be part of the tree, since tests expect references to it to survive
    /// unchanged.
    /// </summary>
    static GameObject BuildTree(GameObject outside)
    {
        var root = new GameObject("Root") { tag = "Toy", layer = 5 };
        root.transform.localPosition = new Vector3(1, 2, 3);
        var child = new GameObject("Child");
        // With false the local pose is kept, so the child's offset is relative to the root.
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.transform.localRotation = Quat.Euler(0, 30, 0);
        child.transform.localScale = new Vector3(2, 2, 2);
        var off = new GameObject("Off");
        off.transform.SetParent(root.transform, false);
        off.SetActive(false);
        var h = root.AddComponent<Holder>();
        h.count = 7;
        h.label = "seven";
        h.tint = Color.red;
        h.numbers.AddRange([1, 2, 3]);
        h.grid = [4, 5];
        // The list mixes an inner and an outer reference, so redirecting has to be decided for
        // each element.
        h.refs.AddRange([child, outside]);
        h.inner = child;
        h.outer = outside;
        h.innerTransform = child.transform;
        h.payload.a = 9;
        h.payload.words.Add("w");
        h.payload.target = child;
        h.ticket = 42;
        h.Secret = 11;
        h.Runtime = 99;
        h.callback = () => { };
        var h2 = child.AddComponent<Holder>();
        // The two holders point at each other, so a clone must resolve a reference to a component
        // that may not have been copied yet.
        h2.partner = h;
        h2.enabled = false;
        h.partner = h2;
        return root;
    }

    [Fact]
    public void Instantiate_copies_scene_values_resets_runtime_state_and_remaps_inner_references()
    {
        using var runner = new SceneRunner();
        GameObject original = null!, outside = null!;
        runner.Load("c", _ =>
        {
            outside = new GameObject("Outside");
            original = BuildTree(outside);
        });
        var src = original.GetComponent<Holder>()!;
        var clone = runner.Engine.Instantiate(original, null, null, null, true);
        var h = clone.GetComponent<Holder>()!;
        var cloneChild = clone.transform.Find("Child")!.gameObject;

        Assert.Equal("Root(Clone)", clone.name);
        Assert.Equal(("Toy", 5), (clone.tag, clone.layer));
        Assert.Equal((7, "seven", Color.red), (h.count, h.label, h.tint));
        Assert.Equal(7, h.countSeenInAwake); // Awake runs after the values are in
        Assert.Equal([1, 2, 3], h.numbers);
        // Equal contents are not enough: a shared list would let a change in the clone reach the
        // source.
        Assert.NotSame(src.numbers, h.numbers);
        Assert.Equal([4, 5], h.grid);
        Assert.NotSame(src.grid, h.grid);
        Assert.Same(cloneChild, h.inner);
        Assert.Same(cloneChild.transform, h.innerTransform);
        Assert.Same(outside, h.outer);
        // The inner entry now points to the cloned child, the outer one is kept, and the order is
        // the same.
        Assert.Equal([cloneChild, outside], h.refs);
        Assert.NotSame(src.payload, h.payload);
        Assert.Equal(9, h.payload.a);
        Assert.Equal(["w"], h.payload.words);
        Assert.NotSame(src.payload.words, h.payload.words);
        Assert.Same(cloneChild, h.payload.target);
        Assert.Equal(11, h.Secret);
        // The source holds 99 and 42 in these two fields; the clone has the defaults of a new
        // component.
        Assert.Equal(0, h.Runtime);
        Assert.Equal(0, h.ticket);
        Assert.Null(h.callback);

        var h2 = cloneChild.GetComponent<Holder>()!;
        // The cycle closes inside the clone and does not lead back to the source tree.
        Assert.Same(h, h2.partner);
        Assert.Same(h2, h.partner);
        Assert.False(h2.enabled);
        Assert.True(h.enabled);

        // The original is untouched.
        Assert.Same(original.transform.Find("Child")!.gameObject, src.inner);
        // The skipped fields must still hold their values here, so cloning did not reset the
        // source instead.
        Assert.Equal(99, src.Runtime);
        Assert.Equal(42, src.ticket);
    }

    [Fact]
    public void Instantiate_keeps_active_flags_children_and_transforms()
    {
        using var runner = new SceneRunner();
        GameObject original = null!;
        runner.Load("c", _ => original = BuildTree(new GameObject("Outside")));
        var clone = runner.Engine.Instantiate(original, null, null, null, true);

        Assert.Equal(2, clone.transform.childCount);
        Assert.Equal(["Child", "Off"], clone.transform.Children().Select(t => t.name));
        var child = clone.transform.GetChild(0);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        Assert.Equal(new Vector3(0, 1, 0), child.localPosition);
        Kit.SameRotation(Quat.Euler(0, 30, 0), child.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), child.localScale);
        // The root is neither rotated nor scaled, so the child lies at (1, 2, 3) + (0, 1, 0).
        Kit.Near(new Vector3(1, 3, 3), child.position);
        Assert.False(clone.transform.GetChild(1).gameObject.activeSelf);
        Assert.Same(runner.Engine.SceneManager.GetActiveScene(), clone.scene);
        Assert.Same(clone.scene, child.gameObject.scene);
    }

    [Fact]
    public void Instantiate_places_the_clone_by_position_rotation_and_parent()
    {
        using var runner = new SceneRunner();
        GameObject original = null!, holder = null!;
        runner.Load("c", _ =>
        {
            original = BuildTree(new GameObject("Outside"));
            holder = new GameObject("Holder");
            // The holder is both moved and turned, so keeping the local pose and keeping the world
            // pose give different results under it.
            holder.transform.position = new Vector3(10, 0, 0);
            holder.transform.rotation = Quat.Euler(0, 90, 0);
        });

        var placed = runner.Engine.Instantiate(original, null, new Vector3(5, 5, 5), Quat.Euler(0, 0, 45), true);
        Assert.Equal(new Vector3(5, 5, 5), placed.transform.position);
        Kit.SameRotation(Quat.Euler(0, 0, 45), placed.transform.rotation);

        // Under a parent: the local pose is the original's (world space is not kept).
        var local = runner.Engine.Instantiate(original, holder.transform, null, null, false);
        Assert.Same(holder.transform, local.transform.parent);
        // In the world this clone is not where the original is: the same local numbers now count
        // from the holder.
        Kit.Near(new Vector3(1, 2, 3), local.transform.localPosition);

        // A child as original, no parent: the clone is a root where the original is in the world.
        var child = original.transform.GetChild(0).gameObject;
        var loose = runner.Engine.Instantiate(child, null, null, null, true);
        Assert.Null(loose.transform.parent);
        Kit.Near(child.transform.position, loose.transform.position);
        Kit.SameRotation(child.transform.rotation, loose.transform.rotation);

        // A child as original, new parent, world space kept.
        var kept = runner.Engine.Instantiate(child, holder.transform, null, null, true);
        // The clone's local pose has to be recomputed against the holder for its world pose to
        // stay the same.
        Kit.Near(child.transform.position, kept.transform.position);
        Kit.SameRotation(child.transform.rotation, kept.transform.rotation);
    }

    [Fact]
    public void A_template_is_never_live_and_its_clones_are()
    {
        using var runner = new SceneRunner();
        runner.Engine.Resources.RegisterTemplate("View/Thing", () =>
        {
            var t = new GameObject("Thing");
            t.AddComponent<Holder>().count = 3;
            return t;
        });
        var template = runner.Engine.Resources.Load("View/Thing")!;
        Assert.True(template.isTemplate);
        // Awake has not run on the template, though its component was added and count was set to
        // 3.
        Assert.Equal(-1, template.GetComponent<Holder>()!.countSeenInAwake);
        // Searching by name must not find the template among the live objects.
        Assert.Null(runner.Engine.Find("Thing"));

        var clone = runner.Engine.Instantiate(template, null, null, null, true);
        Assert.False(clone.isTemplate);
        // Awake ran on the clone, and only after the template's count of 3 was copied.
        Assert.Equal(3, clone.GetComponent<Holder>()!.countSeenInAwake);
        Assert.True(clone.GetComponent<Holder>()!.isActiveAndEnabled);
        // Load hands out the same instance again, so cloning neither used up nor replaced the
        // template.
        Assert.Same(template, runner.Engine.Resources.Load("View/Thing"));
    }

    [Fact]
    public void The_typed_overload_returns_the_matching_component_of_the_clone()
    {
        using var runner = new SceneRunner();
        GameObject original = null!;
        runner.Load("c", _ => original = BuildTree(new GameObject("Outside")));
        // Takes the component on the child, not the root, so the clone covers the child's object
        // alone.
        var inner = original.transform.GetChild(0).GetComponent<Holder>()!;
        var copy = runner.Engine.Instantiate(inner, null, null, null, true);
        Assert.NotSame(inner, copy);
        Assert.Equal("Child(Clone)", copy.gameObject.name);
        Assert.Same(original.GetComponent<Holder>(), copy.partner); // outside the copied tree: kept
    }
}
