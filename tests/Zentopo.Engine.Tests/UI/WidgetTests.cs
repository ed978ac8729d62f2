/*
 * Covers sliders, scroll views and text layout through the values a user or calling code would
 * observe. MakeSlider and MakeList build a widget in the fixture and step the engine, so tests
 * start from a finished layout. Slider tests collect change events in a list and compare the whole
 * sequence; scroll tests drive the pointer or wheel for a set number of frames and read the
 * content's anchored y, which is 0 at the top and grows as the list scrolls down. Text tests read
 * the layout directly, without a step.
 */
using System.Numerics;
using Zentopo.Engine.UI;

namespace Zentopo.Engine.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// Sets the range before the value, and sets the value without an event. Tests add their
    /// listeners to the returned slider, so setup never shows up in what they record.
    /// </summary>
    static Slider MakeSlider(CanvasFixture f, float min, float max, bool whole)
    {
        var s = UIFactory.CreateSlider(f.Root, "slider", new Vector2(1000f, 100f), Color.gray, Color.white, Color.white);
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        s.SetValueWithoutNotify(min);
        f.Run.Step();
        return s;
    }

    [Fact]
    public void A_slider_drag_snaps_to_whole_numbers_and_fires_once_per_change()
    {
        using var f = new CanvasFixture();
        var s = MakeSlider(f, 0f, 10f, true);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        // The handle travels from x = 90 to x = 990 on screen (the area is inset by half the height).
        f.Pointer.Drag(new Vector2(90f, 960f), new Vector2(1040f, 960f), 38);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), seen);
        Assert.Equal(10f, s.value);
        // The handle is placed by its anchor, which equals the normalized value.
        Assert.Equal(1f, s.handleRect!.anchorMin.X);

        // A click on the track jumps there.
        seen.Clear();
        f.Pointer.Tap(new Vector2(540f, 960f));
        // (540 - 90) / 900 = 0.5, which is 5 on a range of 0 to 10.
        Assert.Equal([5f], seen);
    }

    [Fact]
    public void Code_that_changes_the_value_fires_the_event_and_setting_the_same_value_does_not()
    {
        using var f = new CanvasFixture();
        var s = MakeSlider(f, 0f, 10f, true);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        s.value = 5f;
        s.value = 5f;
        // Rounds to 5, the value already held, so no event follows; the 42 after it is clamped to
        // 10 and does fire.
        s.value = 5.4f;
        s.value = 42f;
        s.SetValueWithoutNotify(3f);
        Assert.Equal([5f, 10f], seen);
        Assert.Equal(3f, s.value);
        Assert.Equal(0.3f, s.normalizedValue, 1e-5f);
    }

    [Fact]
    public void A_listener_that_snaps_the_value_gets_one_more_call_with_the_snapped_value()
    {
        using var f = new CanvasFixture();
        var s = MakeSlider(f, 0f, 1f, false);
        var seen = new List<float>();
        s.onValueChanged.AddListener(v =>
        {
            seen.Add(v);
            // Setting the value inside the listener calls it again: 0.5 becomes ceil(2.4999) / 5 =
            // 0.6, and 0.6 maps to itself, so the nested call changes nothing and the recursion
            // ends. The 1e-4 keeps float error just above a whole number from rounding up a step
            // too far.
            s.value = MathF.Ceiling(v * 5f - 1e-4f) / 5f;
        });
        s.value = 0.5f;
        Assert.Equal([0.5f, 0.6f], seen);
        Assert.Equal(0.6f, s.value, 1e-6f);
    }

    static (ScrollRect scroll, RectTransform content, List<Button> items) MakeList(CanvasFixture f, ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var scroll = UIFactory.CreateScrollView(f.Root, "list", new Vector2(800f, 800f), Color.white);
        scroll.movementType = movement;
        var items = new List<Button>();
        for (int i = 0; i < 20; i++) items.Add(UIFactory.CreateButton(scroll.content!, "item" + i, "", new Vector2(700f, 200f), Color.white, Color.black));
        f.Run.Step(2);
        return (scroll, scroll.content!, items);
    }

    // The view spans screen y 560..1360; the content is 20 + 20 x 200 + 19 x 20 + 20 = 4420 tall.
    const float Hidden = 4420f - 800f;

    [Fact]
    public void A_scroll_view_follows_the_drag_and_a_button_under_a_drag_does_not_click()
    {
        using var f = new CanvasFixture();
        var (scroll, content, items) = MakeList(f);
        int clicks = 0;
        items[1].onClick.AddListener(() => clicks++);
        Assert.Equal(4420f, content.rect.height, 0.01f);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 1e-4f);

        // Press on the second item and drag up 300 px in 10 frames, then hold still before letting go.
        var start = new Vector2(540f, 1360f - 20f - 200f - 20f - 100f);
        f.Pointer.Down(start);
        f.Pointer.MoveTo(start + new Vector2(0f, 300f), 10);
        // Holding still lets the measured velocity die down; released at once, the list would
        // fling on as in the next test.
        f.Run.Step(30);
        Assert.Equal(270f, content.anchoredPosition.Y, 0.5f); // from where the drag began (one 30 px step in)
        f.Pointer.Up();
        // The release point is still over the item, which moved along with the finger, so it is
        // the drag that rules out the click.
        Assert.Equal(0, clicks);
        f.Run.Step(120);
        Assert.InRange(content.anchoredPosition.Y, 270f, 280f); // what is left of the velocity after holding still

        // The item is now 270 higher; the few units of drift allowed above don't matter on a
        // button 200 tall.
        f.Pointer.Tap(new Vector2(540f, 1360f - 20f - 200f - 20f - 100f + 270f));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_fling_keeps_moving_with_inertia_then_stops()
    {
        using var f = new CanvasFixture();
        var (scroll, content, _) = MakeList(f);
        f.Pointer.Down(new Vector2(540f, 700f));
        f.Pointer.MoveTo(new Vector2(540f, 1000f), 5);
        // Released straight after moving 60 pixels a frame, so the list keeps that speed.
        f.Pointer.Up();
        float atRelease = content.anchoredPosition.Y;
        f.Run.Step(10);
        float soon = content.anchoredPosition.Y;
        f.Run.Step(600);
        float rest = content.anchoredPosition.Y;
        f.Run.Step(10);
        Assert.True(soon > atRelease + 100f, $"{atRelease} -> {soon}");
        Assert.True(rest > soon);
        // Exact equality is meant: the velocity must reach zero, not just become small.
        Assert.Equal(rest, content.anchoredPosition.Y);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Pulling_past_an_end_stretches_less_than_the_finger_and_springs_back()
    {
        using var f = new CanvasFixture();
        var (scroll, content, _) = MakeList(f);
        f.Pointer.Down(new Vector2(540f, 1300f));
        f.Pointer.MoveTo(new Vector2(540f, 900f), 10);
        float stretched = content.anchoredPosition.Y;
        // The finger pulls down 400 pixels with the list already at its top, so the offset is
        // negative, and resistance keeps it short of the finger's travel.
        Assert.InRange(stretched, -370f, -50f);
        f.Pointer.Up();
        f.Run.Step(90);
        Assert.Equal(0f, content.anchoredPosition.Y, 0.5f);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 1e-3f);
    }

    /// <summary>
    /// One notch scrolls 60 units, so 100 notches ask for 6000 and stop at 3620; scrolling up from
    /// the top stays at 0.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, -1f, 1, 60f)]
    [InlineData(ScrollRect.MovementType.Clamped, -1f, 100, Hidden)]
    [InlineData(ScrollRect.MovementType.Clamped, 1f, 3, 0f)]
    [InlineData(ScrollRect.MovementType.Elastic, -1f, 100, Hidden)]
    public void The_wheel_scrolls_by_steps_and_stops_at_the_ends(ScrollRect.MovementType movement, float wheel, int steps, float expected)
    {
        using var f = new CanvasFixture();
        var (_, content, _) = MakeList(f, movement);
        f.Run.Input.Pointer = new Vector2(540f, 960f);
        for (int i = 0; i < steps; i++)
        {
            f.Run.Input.Scroll(new Vector2(0f, wheel));
            f.Run.Step();
        }
        // Gives the list time to settle before its resting place is read, which matters for the
        // elastic case.
        f.Run.Step(120);
        Assert.Equal(expected, content.anchoredPosition.Y, 0.5f);
    }

    /// <summary>
    /// At size 40 an ideograph is 40 wide, so 200 units hold five and the other four make 160. In
    /// the mixed text the first line is 214 wide; one more ideograph would make 254, over the 250
    /// allowed. Alignment moves the first glyph: (300 - 212) / 2 = 44 when centred, 1000 - 90 = 910
    /// at the right.
    /// </summary>
    [Theory]
    [InlineData("Hello world again", 300f, TextAnchor.UpperLeft, new[] { 212f, 100f }, 0f)]
    [InlineData("Hello world again", 300f, TextAnchor.MiddleCenter, new[] { 212f, 100f }, 44f)]
    [InlineData("Hello\nworld again", 1000f, TextAnchor.UpperRight, new[] { 90f, 222f }, 910f)]
    [InlineData("解锁道具看视频解锁", 200f, TextAnchor.UpperLeft, new[] { 200f, 160f }, 0f)]
    [InlineData("Unlock 看视频解锁!", 250f, TextAnchor.UpperLeft, new[] { 214f, 132f }, 0f)]
    public void Text_wraps_at_spaces_and_between_ideographs(string s, float width, TextAnchor align, float[] lineWidths, float firstX)
    {
        using var f = new CanvasFixture();
        var t = UIFactory.CreateText(f.Root, "t", s, 40, Color.black, new Vector2(width, 400f), align);
        var layout = t.layout;
        Assert.Equal(lineWidths, layout.lines.ToArray().Select(l => MathF.Round(l.width)));
        Assert.Equal(firstX, layout.glyphs[0].x, 0.01f);
        // Lines are one font size apart, and glyph y grows downwards.
        Assert.Equal(40f, layout.glyphs[layout.lines[1].firstGlyph].y - layout.glyphs[0].y, 0.01f);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_truncation_drops_overflowing_lines()
    {
        using var f = new CanvasFixture();
        var t = UIFactory.CreateText(f.Root, "t", "A rather long sentence that must shrink to fit the box", 60, Color.black, new Vector2(300f, 120f));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 60;
        int size = t.layout.fontSize;
        var m = f.System.fontMetrics;
        // Leaves out both limits, 10 and 60, so the size must come from fitting and not from a
        // bound.
        Assert.InRange(size, 11, 59);
        Assert.True(TextLayout.Measure(t, 300f, size, m).height <= 120f);
        // One size larger must overflow the 120 units; together with the check above, this pins
        // the size as the largest that fits.
        Assert.True(TextLayout.Measure(t, 300f, size + 1, m).height > 120f);

        t.resizeTextForBestFit = false;
        t.fontSize = 40;
        Assert.Equal(3, t.layout.lineCount); // 120 units hold three 40-unit lines of the five
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.True(t.layout.lineCount > 3);
    }
}
