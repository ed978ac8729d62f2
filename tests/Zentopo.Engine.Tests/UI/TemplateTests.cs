/*
 * Checks that a panel built as a template can be instantiated as a working dialog. The test builds
 * the template in a callback, clones it under the canvas, then reads layout, text, image and
 * slider values from the clone by child name. Finally it drags the cloned slider, to show that its
 * parts refer to each other and not to the template's.
 */
using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tests.UI;

public sealed class TemplateTests
{
    [Fact]
    public void A_panel_built_as_a_template_clones_with_its_layout_and_widget_values()
    {
        using var f = new CanvasFixture();
        var e = f.Engine;
        var template = e.BuildTemplate(() =>
        {
            var panel = UIFactory.CreateRect(e, "Dialog", null, new Vector2(800f, 600f));
            panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
            var title = UIFactory.CreateText(panel, "Title", "解锁道具", 50, Color.red, new Vector2(700f, 100f));
            title.fontStyle = FontStyle.Bold;
            title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(700f, 100f));
            var bar = UIFactory.CreateImage(panel, "Bar", Color.blue, new Vector2(600f, 40f), 20f);
            bar.type = Image.Type.Filled;
            bar.fillAmount = 0.6f;
            var slider = UIFactory.CreateSlider(panel, "Stars", new Vector2(600f, 80f), Color.gray, Color.white, Color.white);
            slider.maxValue = 10f;
            slider.wholeNumbers = true;
            slider.SetValueWithoutNotify(3f);
            slider.rectTransform.anchoredPosition = new Vector2(0f, -150f);
            return panel.gameObject;
        });
        var copy = e.Instantiate(template, f.Root, null, null, false);
        f.Run.Step();

        Assert.True(copy.activeInHierarchy);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.alpha);
        var title = copy.transform.Find("Title")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(("解锁道具", 50, FontStyle.Bold, Color.red), (title.text, title.fontSize, title.fontStyle, title.color));
        var titleRect = title.rectTransform.GetWorldRect();
        // The panel is 600 tall around y = 960, so its top is at 1260; the title hangs 20 below,
        // at 1240.
        Assert.Equal(960f + 300f - 20f, titleRect.yMax, 0.01f);
        var bar = copy.transform.Find("Bar")!.gameObject.GetComponent<Image>()!;
        Assert.Equal((0.6f, 20f, Image.Type.Filled), (bar.fillAmount, bar.cornerRadius, bar.type));
        var slider = copy.transform.Find("Stars")!.gameObject.GetComponent<Slider>()!;
        Assert.Equal((3f, 10f, true), (slider.value, slider.maxValue, slider.wholeNumbers));
        // A handle reference still pointing into the template would fail here.
        Assert.True(slider.handleRect!.IsChildOf(copy.transform));

        // The copy works: dragging its handle to the right end reaches the maximum.
        var sr = slider.rectTransform.GetWorldRect();
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        // The track is inset by 40, half the slider's height, which leaves 520 pixels of travel;
        // value 3 of 10 is 0.3 of that. Each move is 45.4 pixels, less than the 52 between whole
        // values, so none from 4 to 10 is skipped. The end lies past the track and stops at 10.
        f.Pointer.Drag(new Vector2(sr.xMin + 40f + 0.3f * (sr.width - 80f), sr.center.Y), new Vector2(sr.xMax + 50f, sr.center.Y), 10);
        Assert.Equal(10f, slider.value);
        Assert.Equal(Enumerable.Range(4, 7).Select(i => (float)i), seen);
    }
}
