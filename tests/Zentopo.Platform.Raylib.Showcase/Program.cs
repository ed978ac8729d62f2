/*
 * Draws a fixed set of widgets with the real renderer and reports to its caller through an image
 * file, lines on standard output and an exit code. Main opens the window, has Build create the
 * widgets once, runs five frames on a manual clock and saves the last. It then maps the rectangles
 * Build returned through the window's letterbox, so a caller can find a widget in the screenshot
 * by name. Log lines and errors go to standard error, which leaves standard output to the
 * rectangles.
 */
using System.Globalization;
using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.UI;

namespace Zentopo.Platform.Raylib.Showcase;

/// <summary>
/// Opens the game window, draws a test canvas (buttons, a filled image at 0.6, a slider, the dialog
/// texts) through the renderer's passes for a few frames, saves a screenshot and prints where things
/// are in window pixels (y down): "rect name x y w h". Run by the window tests under a virtual display.
/// </summary>
public static class Program
{
    public const int Width = 540, Height = 960;

    /// <summary>
    /// Exit codes: 0 when the screenshot file exists, 2 without an argument, 3 when the window
    /// cannot be opened, 4 when no file was written.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: zentopo-canvas-showcase <screenshot.png>");
            return 2;
        }
        // Made absolute at once, so a later change of the working directory cannot move the
        // output.
        string output = Path.GetFullPath(args[0]);
        var clock = new ManualClock();
        using var engine = new GameEngine(new EngineOptions { Clock = clock, ScreenWidth = Width, ScreenHeight = Height });
        engine.Log.AddSink(new TextWriterLogSink(Console.Error));
        // Declared outside the try so that the catch covers only the opening; the using below then
        // owns the window.
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = "canvas showcase", Resizable = false }, engine.Log);
        }
        catch (WindowOpenException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        // The window closes at the end of this block, before the engine, which is disposed when
        // Main returns.
        using (window)
        {
            // The game's own set of passes, drawn through the renderer's canvas target and letterbox.
            DefaultRenderPasses.AddTo(window.Renderer);
            var named = Build(engine);
            const int frames = 5;
            for (int i = 1; i <= frames; i++)
            {
                window.BeginFrame(engine);
                // The clock moves before the engine's frame, so each update sees a step of exactly
                // 1/60 s and the picture does not depend on the machine's speed.
                clock.Advance(1.0 / 60.0);
                engine.Frame();
                // Only the last frame gets a path; the earlier ones pass null and save nothing.
                window.DrawFrame(engine, i == frames ? output : null);
            }
            var box = window.Box;
            foreach (var (name, rt) in named)
            {
                // Canvas pixels to window pixels (y down) through the letterbox.
                var r = rt.GetWorldRect();
                float k = box.DestWidth / box.CanvasWidth;
                // Canvas y grows upwards and window y downwards, so the top edge yMax is measured
                // from the canvas top. For example, with k 0.5, DestY 0, a canvas height of 1920
                // and yMax 1800, y is (1920 - 1800) * 0.5 = 60.
                float x = box.DestX + r.xMin * k, y = box.DestY + (box.CanvasHeight - r.yMax) * k;
                // The invariant culture keeps a decimal point on systems that write a comma, so
                // the line can be parsed anywhere.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rect {name} {x:0.##} {y:0.##} {r.width * k:0.##} {r.height * k:0.##}"));
            }
        }
        return File.Exists(output) ? 0 : 4;
    }

    static List<(string, RectTransform)> Build(GameEngine engine)
    {
        // Holds the transforms, not their rectangles: Main reads those after the last frame, in
        // the order of this list.
        var list = new List<(string, RectTransform)>();
        var canvas = UIFactory.CreateCanvas(engine);
        var root = canvas.rectTransform;
        var dark = new Color(0.15f, 0.17f, 0.25f);
        var back = UIFactory.CreateImage(root, "background", new Color(0.92f, 0.94f, 0.97f), Vector2.Zero);
        back.rectTransform.Stretch();
        back.raycastTarget = false;

        var panel = UIFactory.CreateImage(root, "panel", Color.white, new Vector2(960f, 1700f), 48f);
        list.Add(("panel", panel.rectTransform));

        string[] texts = ["解锁道具", "看视频解锁!", "视频播放失败"];
        for (int i = 0; i < texts.Length; i++)
        {
            var t = UIFactory.CreateText(root, "cjk" + i, texts[i], 72, dark, new Vector2(800f, 110f));
            // Gives y 700, 570 and 440: steps of 130 for boxes 110 high leave gaps of 20.
            t.rectTransform.anchoredPosition = new Vector2(0f, 700f - i * 130f);
            list.Add(("cjk" + i, t.rectTransform));
        }

        var ok = UIFactory.CreateButton(root, "ok", "OK", new Vector2(360f, 140f), new Color(0.36f, 0.72f, 0.55f), Color.white, 40f, 56);
        ok.rectTransform.anchoredPosition = new Vector2(-200f, 120f);
        list.Add(("ok", ok.rectTransform));
        var sprite = SpriteFactory.RoundedRect(96, 96, 32);
        // Created with radius 0 and then given a sprite by hand, while "ok" passes a radius to the
        // factory. Sliced drawing keeps the corners of the 96 by 96 sprite unstretched on a 360 by
        // 140 button.
        var close = UIFactory.CreateButton(root, "close", "Close", new Vector2(360f, 140f), new Color(0.93f, 0.45f, 0.45f), Color.white, 0f, 56);
        close.rectTransform.anchoredPosition = new Vector2(200f, 120f);
        var closeImg = close.GetComponent<Image>()!;
        closeImg.sprite = sprite;
        closeImg.type = Image.Type.Sliced;
        list.Add(("close", close.rectTransform));

        var track = UIFactory.CreateImage(root, "fillTrack", new Color(0.85f, 0.87f, 0.92f), new Vector2(800f, 80f), 40f);
        track.rectTransform.anchoredPosition = new Vector2(0f, -120f);
        var fill = UIFactory.CreateImage(root, "fill", new Color(0.98f, 0.62f, 0.2f), new Vector2(800f, 80f), 40f);
        fill.rectTransform.anchoredPosition = new Vector2(0f, -120f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Covers 480 of the 800 units and leaves 320 showing the track, which has the same size
        // and place. The listed rectangle is the full 800, not the filled part.
        fill.fillAmount = 0.6f;
        list.Add(("fill", fill.rectTransform));

        var ring = UIFactory.CreateImage(root, "radial", new Color(0.45f, 0.4f, 0.9f), new Vector2(200f, 200f));
        ring.sprite = SpriteFactory.Circle(128);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        // 0.6 of a full turn is 216 degrees.
        ring.fillAmount = 0.6f;
        ring.rectTransform.anchoredPosition = new Vector2(0f, -620f);
        list.Add(("radial", ring.rectTransform));

        var slider = UIFactory.CreateSlider(root, "slider", new Vector2(800f, 90f), new Color(0.85f, 0.87f, 0.92f), new Color(0.36f, 0.6f, 0.95f), Color.white);
        slider.rectTransform.anchoredPosition = new Vector2(0f, -320f);
        slider.value = 0.25f;
        list.Add(("slider", slider.rectTransform));
        // Listed apart from the slider, so the handle's place at value 0.25 can be checked by
        // itself.
        list.Add(("handle", slider.handleRect!));

        var label = UIFactory.CreateText(root, "latin", "Zentopo fidget toys", 64, dark, new Vector2(900f, 100f));
        label.rectTransform.anchoredPosition = new Vector2(0f, 330f);
        list.Add(("latin", label.rectTransform));
        return list;
    }
}
