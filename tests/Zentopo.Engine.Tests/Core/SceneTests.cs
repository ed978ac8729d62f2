/*
 * Checks scene loading: replacing a scene, objects kept across loads, background loads, and
 * failures in names, builders and templates. Setup registers two scenes, "first" with index 0 and
 * "second" with index 1, and shares one journal between their recorders. LoadImmediately takes
 * effect during the call, while LoadScene and LoadSceneAsync wait for a later Step, so the tests
 * look at the state both before and after stepping.
 */
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.Core;

public class SceneTests
{
    sealed class Keeper : Recorder
    {
        protected internal override void Awake()
        {
            base.Awake();
            // Moves the object out of the loaded scene into the kept scene as soon as it wakes, so
            // the next load does not destroy it.
            DontDestroyOnLoad(gameObject);
        }
    }

    static (SceneRunner runner, Journal j) Setup()
    {
        var (runner, j) = Kit.Runner();
        runner.Engine.SceneManager.Register(new SceneDefinition(0, "first", "First", _ =>
        {
            new GameObject("a1").AddComponent<Recorder>().recordUpdates = false;
            var keep = new GameObject("keeper");
            keep.AddComponent<Keeper>().recordUpdates = false;
            // Has no component that asks to be kept. It survives only because its parent does.
            new GameObject("kept child").transform.SetParent(keep.transform);
        }));
        runner.Engine.SceneManager.Register(new SceneDefinition(1, "second", "Second", _ =>
            new GameObject("b1").AddComponent<Recorder>().recordUpdates = false));
        return (runner, j);
    }

    /// <summary>
    /// Covers the roots of the loaded scene and of the kept scene. Sorting makes the comparison
    /// independent of their order, and children do not appear.
    /// </summary>
    static string[] Names(SceneRunner runner) =>
        runner.Engine.AllRootObjects().Select(g => g.name).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("second")]
    [InlineData("1")]
    public void A_single_mode_load_replaces_the_scene_and_keeps_kept_objects(string which)
    {
        var (runner, j) = Setup();
        using var _ = runner;
        runner.Engine.SceneManager.LoadImmediately("first");
        runner.Step();
        // The references are taken before the load, so that the same objects can be tested
        // afterwards for being destroyed or kept.
        var a1 = runner.Engine.Find("a1")!;
        var keeper = runner.Engine.Find("keeper")!;
        j.Clear();

        runner.Engine.SceneManager.LoadScene(which);
        Assert.True(a1); // loads at the start of the next frame
        runner.Step();

        Assert.True(a1 == null);
        Assert.True(keeper);
        Assert.NotNull(keeper.transform.Find("kept child"));
        Assert.Equal(["b1", "keeper"], Names(runner));
        Assert.Equal("second", runner.Engine.SceneManager.GetActiveScene().name);
        // The old scene is torn down completely before the new one wakes, and b1 even gets its
        // Start in the same Step. The keeper has no lines here: keeping it does not disable and
        // enable it again.
        Assert.Equal(["a1.OnDisable", "a1.OnDestroy", "b1.Awake", "b1.OnEnable", "b1.Start"], j.Lines);

        // Loading the first scene again builds a fresh keeper; the kept one stays as it was.
        runner.Engine.SceneManager.LoadScene(0);
        runner.Step();
        Assert.Equal(["a1", "keeper", "keeper"], Names(runner));
        // The engine does not merge objects of the same name. The old keeper stays first in the
        // kept scene, and the fresh one joins it as a second root.
        Assert.Same(keeper, runner.Engine.SceneManager.KeptScene.GetRootGameObjects()[0]);
    }

    [Fact]
    public void A_background_load_is_in_the_next_frame_and_done_the_frame_after()
    {
        var (runner, _) = Setup();
        using var __ = runner;
        runner.Engine.SceneManager.LoadImmediately("first");
        var op = runner.Engine.SceneManager.LoadSceneAsync("second")!;
        int completed = 0;
        op.completed += o => completed++;
        Assert.False(op.isDone);

        runner.Step();
        Assert.Equal("second", runner.Engine.SceneManager.GetActiveScene().name);
        Assert.NotNull(runner.Engine.Find("b1"));
        // The scene is already active in this frame and progress is 1, but isDone follows one
        // frame later. Code that waits for isDone therefore runs when the new scene is in place.
        Assert.False(op.isDone);
        Assert.Equal(1f, op.progress);

        runner.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, completed);
        runner.Step(3);
        // The completed event is raised once, when the operation finishes, and not again in later
        // frames.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_held_background_load_waits_until_activation_is_allowed()
    {
        var (runner, _) = Setup();
        using var __ = runner;
        runner.Engine.SceneManager.LoadImmediately("first");
        var op = runner.Engine.SceneManager.LoadSceneAsync(1)!;
        // Has to be set before the next Step, which would otherwise activate the scene.
        op.allowSceneActivation = false;
        runner.Step(3);
        Assert.Equal("first", runner.Engine.SceneManager.GetActiveScene().name);
        // A held load stops at 0.9, so code that waits for a progress of 1 before it allows
        // activation would wait forever.
        Assert.Equal(0.9f, op.progress);
        op.allowSceneActivation = true;
        // The first step activates the scene and the second marks the operation as done, as in a
        // load that was not held.
        runner.Step(2);
        Assert.True(op.isDone);
        Assert.Equal("second", runner.Engine.SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_a_clear_error_and_the_game_goes_on()
    {
        var (runner, _) = Setup();
        using var __ = runner;
        runner.Engine.SceneManager.LoadImmediately("first");
        // The queued forms of loading log an error and leave the current scene alone.
        // LoadImmediately, further down, throws instead.
        Assert.Null(runner.Engine.SceneManager.LoadSceneAsync("nowhere"));
        Assert.Null(runner.Engine.SceneManager.LoadSceneAsync(77));
        runner.Engine.SceneManager.LoadScene("nowhere");
        runner.Step(2);
        Assert.Equal("first", runner.Engine.SceneManager.GetActiveScene().name);
        Assert.Contains(runner.Errors, e => e.Contains("'nowhere'", StringComparison.Ordinal));
        Assert.Contains(runner.Errors, e => e.Contains("77", StringComparison.Ordinal));
        var ex = Assert.Throws<ArgumentException>(() => runner.Engine.SceneManager.LoadImmediately("nowhere"));
        Assert.Contains("'nowhere'", ex.Message, StringComparison.Ordinal);
        // Index 0 is taken, while the name "third" is free, so the index alone causes the refusal.
        Assert.Throws<ArgumentException>(() => runner.Engine.SceneManager.Register(new SceneDefinition(0, "third", "Third", _ => { })));
        // Index 5 is free, so the refusal comes from the name: "FIRST" counts as equal to "first",
        // since case is ignored.
        Assert.Throws<ArgumentException>(() => runner.Engine.SceneManager.Register(new SceneDefinition(5, "FIRST", "Again", _ => { })));
    }

    [Fact]
    public void A_scene_whose_builder_fails_is_logged_and_keeps_what_was_built()
    {
        using var runner = new SceneRunner();
        runner.Engine.SceneManager.Register(new SceneDefinition(3, "broken", "Broken", _ =>
        {
            new GameObject("made");
            // Thrown after one object has been made. The exception must not escape from Step, and
            // the half-built scene is not rolled back.
            throw new InvalidOperationException("builder broke");
        }));
        runner.Engine.SceneManager.LoadScene("broken");
        runner.Step();
        Assert.NotNull(runner.Engine.Find("made"));
        Assert.Contains(runner.Errors, e => e.Contains("builder broke", StringComparison.Ordinal) && e.Contains("'broken'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_template_path_is_a_clear_error_and_null()
    {
        using var runner = new SceneRunner();
        runner.Engine.Resources.RegisterTemplate("View/StartView", () => new GameObject("StartView"));
        Assert.Null(runner.Engine.Resources.Load("View/Nowhere"));
        Assert.Contains(runner.Errors, e => e.Contains("'View/Nowhere'", StringComparison.Ordinal));
        Assert.NotNull(runner.Engine.Resources.Load("View/StartView"));
        // The path is known, but its template yields a GameObject and not a Mesh, so the typed
        // load gives null.
        Assert.Null(runner.Engine.Resources.Load<Mesh>("View/StartView"));
    }
}
