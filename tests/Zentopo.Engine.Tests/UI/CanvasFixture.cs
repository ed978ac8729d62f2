using System.Numerics;
using Zentopo.Engine.UI;
using Zentopo.Testing;

namespace Zentopo.Engine.Tests.UI;

/// <summary>A headless engine with one screen canvas; pointer helpers in screen pixels (y up).</summary>
public sealed class CanvasFixture : IDisposable
{
    public CanvasFixture(int width = 1080, int height = 1920, float match = 0f)
    {
        Run = new SceneRunner(screenWidth: width, screenHeight: height);
        Pointer = new PointerScript(Run);
        Canvas = UIFactory.CreateCanvas(Run.Engine, "Canvas", 0, match);
        Run.Step();
    }

    public SceneRunner Run { get; }
    public PointerScript Pointer { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;
    public GameEngine Engine => Run.Engine;
    public CanvasSystem System => CanvasSystem.Get(Run.Engine);

    /// <summary>A button at a canvas position (centre anchors) that counts its clicks.</summary>
    public (Button button, Func<int> clicks) CountingButton(string name, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var b = UIFactory.CreateButton(parent ?? Root, name, "", size, Color.white, Color.black);
        b.rectTransform.anchoredPosition = position;
        int n = 0;
        b.onClick.AddListener(() => n++);
        return (b, () => n);
    }

    /// <summary>The screen centre of a rectangle.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.GetWorldRect().center;

    public void Dispose() => Run.Dispose();
}
