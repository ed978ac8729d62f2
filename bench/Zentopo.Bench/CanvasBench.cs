/*
 * Measures interface frames on a scene that is built once and then only stepped. Setup fills a
 * canvas with widgets, starts endless tweens on separate objects and keeps the runner and canvas
 * in fields. Frame steps that engine and then fills a shared item list, while LayoutOnly repeats
 * just the layout pass on the same canvas, so Setup has to run before either.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Testing;

namespace Zentopo.Bench;

/// <summary>
/// A steady interface frame: 200 widgets (buttons with labels, images, sliders, a scroll list)
/// and 500 running tweens. Layout, pointer routing, tweens and the draw list should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CanvasBench
{
    SceneRunner _run = null!;
    CanvasSystem _canvas = null!;
    /// <summary>
    /// Handed to every BuildDrawList call, so the benchmark adds no list of its own to the bytes
    /// per frame.
    /// </summary>
    readonly List<CanvasDrawItem> _items = new();

    [GlobalSetup]
    public void Setup()
    {
        _run = new SceneRunner();
        var e = _run.Engine;
        var canvas = UIFactory.CreateCanvas(e);
        var root = canvas.rectTransform;
        var scroll = UIFactory.CreateScrollView(root, "list", new Vector2(1000f, 1400f), Color.white, new Vector2(200f, 200f));
        int widgets = 0;
        // A button counts as two widgets, itself and its label, so this loop adds 120.
        for (int i = 0; i < 60; i++, widgets += 2)
        {
            var b = UIFactory.CreateButton(scroll.content!, "toy" + i, "Toy " + i, new Vector2(200f, 200f), Color.white, Color.black);
            b.onClick.AddListener(() => { });
        }
        for (int i = 0; i < 40; i++, widgets++)
        {
            var img = UIFactory.CreateImage(root, "img" + i, Color.white, new Vector2(40f, 40f), 8f);
            img.rectTransform.anchoredPosition = new Vector2(-500f + i * 25f, 880f);
        }
        for (int i = 0; i < 10; i++, widgets += 5)
        {
            var s = UIFactory.CreateSlider(root, "slider" + i, new Vector2(600f, 60f), Color.gray, Color.white, Color.white);
            s.rectTransform.anchoredPosition = new Vector2(0f, -900f + i * 70f);
        }
        while (widgets < 200)
        {
            UIFactory.CreateText(root, "t" + widgets, "Label " + widgets, 30, Color.black, new Vector2(200f, 40f));
            widgets++;
        }
        var holder = new GameObject(e, "tweens").transform;
        var tweens = TweenSystem.Get(e);
        for (int i = 0; i < 500; i++)
        {
            var t = new GameObject(e, "t" + i).transform;
            t.SetParent(holder, false);
            // Durations cycle through seven values, from 0.5 s (i = 0) to 1.1 s (i = 6), so the
            // tweens do not all turn round in the same frame.
            t.TweenLocalMove(new Vector3(i, 1f, 0f), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }
        _canvas = CanvasSystem.Get(e);
        _run.Input.Pointer = new Vector2(540f, 960f);
        // Ten steps here keep the first frames' one-time work out of the measurement.
        _run.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Dispose();

    /// <summary>One whole engine frame (layout, pointer, tweens, late updates) plus the draw list.</summary>
    [Benchmark]
    public int Frame()
    {
        _run.Step();
        _canvas.BuildDrawList(_items);
        return _items.Count;
    }

    [Benchmark]
    public void LayoutOnly() => _canvas.UpdateLayout();
}
