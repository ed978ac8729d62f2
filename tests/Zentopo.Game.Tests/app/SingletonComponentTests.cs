/*
 * Checks how SingletonComponent finds the one component of its type in the running scene. The
 * first read of Instance searches and puts the result in a cache that belongs to the engine, and
 * later reads are served from there until the cache is emptied or a new scene brings another
 * component. The Searches count tells a cached read from a new search where both return the same
 * object.
 */
using Zentopo.Engine;
using Zentopo.Game.App;
using Zentopo.Testing;

namespace Zentopo.Game.Tests.App;

public sealed class SingletonComponentTests
{
    sealed class ToyController : SingletonComponent<ToyController>
    {
    }

    [Fact]
    public void Instance_is_found_once_and_then_served_from_the_cache()
    {
        using var run = new SceneRunner();
        ToyController? placed = null;
        run.Load("toy", _ => placed = new GameObject("Toy").AddComponent<ToyController>());

        var first = ToyController.Instance;
        var second = ToyController.Instance;

        Assert.Same(placed, first);
        Assert.Same(first, second);
        Assert.Equal(1, SingletonCache.Of(run.Engine).Searches);
    }

    [Fact]
    public void A_later_scene_with_a_new_controller_gives_the_new_one()
    {
        using var run = new SceneRunner();
        run.Load("toy-a", _ => new GameObject("A").AddComponent<ToyController>());
        // This read fills the cache, so a stale entry would show up after the second scene is
        // loaded.
        var old = ToyController.Instance;
        ToyController? fresh = null;
        run.Load("toy-b", _ => fresh = new GameObject("B").AddComponent<ToyController>(), buildIndex: 101);

        Assert.NotNull(old);
        Assert.Same(fresh, ToyController.Instance);
    }

    [Fact]
    public void Destroying_another_component_of_the_type_empties_the_cache_and_the_next_read_searches_again()
    {
        using var run = new SceneRunner();
        ToyController? a = null, b = null;
        run.Load("toy", _ =>
        {
            a = new GameObject("A").AddComponent<ToyController>();
            b = new GameObject("B").AddComponent<ToyController>();
        });
        Assert.Same(a, ToyController.Instance);

        // The cached component is a, yet destroying b also empties the cache. The next read finds
        // a again, which makes two searches in all.
        run.Engine.DestroyImmediate(b);
        var again = ToyController.Instance;

        Assert.Same(a, again);
        Assert.Equal(2, SingletonCache.Of(run.Engine).Searches);
    }

    [Fact]
    public void A_missing_manager_reads_as_none_with_the_warning()
    {
        using var run = new SceneRunner();
        run.Load("empty", _ => { });

        // A missing component gives null and a warning with the type's name, not an exception.
        Assert.Null(ToyController.Instance);
        Assert.Contains("ToyController == null.", run.Log.Messages(LogLevel.Warning));
    }
}
