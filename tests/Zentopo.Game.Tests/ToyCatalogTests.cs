/*
 * Checks the toy catalogue as a whole, so a newly listed toy is covered without a test of its own.
 * One test compares the listed data for clashes; the other plays each toy in its own headless run,
 * then switches to the sandbox scene and looks for physics bodies and tweens left over.
 */
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Game.Sandbox;
using Zentopo.Testing;

using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Tests;

public class ToyCatalogTests
{
    [Fact]
    public void Toys_have_distinct_numbers_names_and_build_indices_apart_from_boot_home_and_sandbox()
    {
        var infos = ToyCatalog.Infos.ToList();
        Assert.Equal(infos.Count, infos.Select(i => i.Number).Distinct().Count());
        Assert.Equal(infos.Count, infos.Select(i => i.SceneName).Distinct().Count());
        Assert.DoesNotContain(infos, i => i.BuildIndex is 0 or 1 or SandboxScene.BuildIndex);
        Assert.All(infos, i => Assert.False(string.IsNullOrWhiteSpace(i.Title)));
    }

    /// <summary>
    /// Every toy loads headless, takes a few seconds of taps and drags all over the screen without
    /// an error, and leaves nothing running once the next scene is in.
    /// </summary>
    [Fact]
    public void Every_toy_survives_scripted_pokes_and_leaves_nothing_behind()
    {
        foreach (var toy in ToyCatalog.All)
        {
            // A new runner per toy keeps one toy's leftovers out of the next one's counts, and the
            // fixed seed makes a failure repeatable.
            using var runner = new SceneRunner(seed: 7);
            GameScenes.RegisterAll(runner.Engine.SceneManager);
            runner.Engine.SceneManager.LoadImmediately(toy.Info.SceneName);
            runner.Step(5);
            var finger = new PointerScript(runner);
            // Fifteen taps on a grid: x is 270, 540 or 810, and y runs from 320 to 1600 in steps
            // of 320.
            for (int y = 1; y < 6; y++)
                for (int x = 1; x < 4; x++)
                    finger.Tap(new Vector2(x * 270f, y * 320f), holdFrames: 3);
            finger.Drag(new Vector2(200f, 900f), new Vector2(880f, 1000f), frames: 20);
            finger.Drag(new Vector2(540f, 1400f), new Vector2(540f, 500f), frames: 20);
            runner.Advance(3f);
            Assert.True(!runner.Errors.Any(), $"{toy.Info.SceneName}: {string.Join(" | ", runner.Errors)}");

            runner.Engine.SceneManager.LoadImmediately(SandboxScene.Name);
            runner.Step(3);
            // A run without a physics world counts as having no bodies.
            Assert.Equal(0, PhysicsWorld.Find(runner.Engine)?.BodyCount ?? 0);
            Assert.Equal(0, TweenSystem.Get(runner.Engine).activeCount);
        }
    }
}
