/*
 * Loads the font library as the platform does and checks which face serves which character, how
 * bad files are reported, and whether glyph shapes and widths are right. Load supplies a library
 * together with the log sink that recorded its messages. Two tests hand the face's bytes straight
 * to raylib, as an independent reference for shapes and advances. The last one plugs the library
 * into the canvas system and lays out a real text.
 */
using Raylib_cs;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using Zentopo.Platform.Raylib.UI;
using EFont = Zentopo.Engine.UI.Font;

namespace Zentopo.Platform.Raylib.Tests.UI;

/// <summary>Font discovery, the fallback chain and glyph rendering, all on the CPU (no window).</summary>
public sealed class FontTests
{
    const string DialogTexts = "解锁道具看视频解锁!视频播放失败";

    /// <summary>
    /// The sink is attached before the library loads, so warnings raised during discovery are
    /// captured too.
    /// </summary>
    static (FontLibrary lib, MemoryLogSink log) Load()
    {
        var log = new EngineLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (FontLibrary.Load(log), sink);
    }

    [Fact]
    public void The_chain_puts_a_rounded_latin_face_first_and_takes_chinese_from_the_cjk_face()
    {
        var (lib, log) = Load();
        var chain = lib.Chain(FontStyle.Normal);
        Assert.True(chain.Count >= 2, string.Join("\n", log.Snapshot()));
        Assert.StartsWith("Quicksand", Path.GetFileName(chain[0].Path));
        foreach (var rune in DialogTexts.EnumerateRunes())
        {
            var face = lib.FaceFor(FontStyle.Normal, rune.Value);
            Assert.NotNull(face);
            Assert.Contains(rune.Value == '!' ? "" : "Droid", Path.GetFileName(face!.Path));
        }
        // A Latin letter must come from the very first face of the chain, the same instance and
        // not merely an equal one.
        Assert.Same(chain[0], lib.FaceFor(FontStyle.Normal, 'U'));
        // Runs after the lookups above, so a dialog character that caused a warning with its code
        // point would show up here.
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("U+"));
    }

    [Fact]
    public void A_missing_or_unreadable_font_is_reported_and_skipped()
    {
        var dir = Directory.CreateTempSubdirectory("zentopo-fonts");
        try
        {
            // The name is a plausible font name but the content is only a twelve-byte header,
            // which the loader must refuse with a reason that mentions CFF.
            File.WriteAllBytes(Path.Combine(dir.FullName, "Quicksand-Medium.ttf"), [0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0]);
            Assert.Null(TrueTypeFile.TryLoad(Path.Combine(dir.FullName, "Quicksand-Medium.ttf"), out var cff));
            Assert.Contains("CFF", cff);
            Assert.Null(TrueTypeFile.TryLoad(Path.Combine(dir.FullName, "nothing.ttf"), out var missing));
            Assert.Contains("cannot read", missing);

            var log = new EngineLog();
            var sink = new MemoryLogSink();
            log.AddSink(sink);
            var lib = FontLibrary.Load(log, new FontSettings { FontDirectory = dir.FullName, UseFontconfig = false });
            Assert.Contains(sink.Messages(LogLevel.Warning), m => m.Contains("CFF"));
            // Only faces from this directory are ruled out; the chain may still hold faces found
            // elsewhere.
            Assert.DoesNotContain(lib.Chain(FontStyle.Normal), f => f.Path.StartsWith(dir.FullName, StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public unsafe void Every_dialog_glyph_renders_with_ink_and_distinct_shapes()
    {
        var (lib, _) = Load();
        var shapes = new HashSet<string>();
        foreach (var rune in DialogTexts.EnumerateRunes())
        {
            var face = lib.FaceFor(FontStyle.Normal, rune.Value)!;
            int cp = rune.Value;
            GlyphInfo* glyphs;
            // Pinning is needed only during the call. The returned array is unmanaged memory
            // holding one glyph, rendered at size 48.
            fixed (byte* data = face.Data) glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, 48, &cp, 1, FontType.Default);
            Assert.True(glyphs != null);
            var img = glyphs[0].Image;
            int ink = 0;
            var sb = new System.Text.StringBuilder();
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                // The glyph image is read as one byte of coverage per pixel, and values above 128
                // count as ink.
                byte v = ((byte*)img.Data)[i];
                if (v > 128) ink++;
                sb.Append(v > 128 ? '#' : '.');
            }
            // Frees the pixels that img still points to, so the scan has to be finished by now.
            // The count must match the one glyph loaded.
            Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
            Assert.True(ink > 20, $"U+{cp:X4} has {ink} ink pixels");
            // The set keeps one copy of equal pictures, so two characters drawn with the same
            // placeholder box would make the final count too small.
            shapes.Add(sb.ToString());
        }
        // 解 锁 道 具 看 视 频 ! 播 放 失 败: twelve different characters, twelve different shapes.
        Assert.Equal(DialogTexts.EnumerateRunes().Distinct().Count(), shapes.Count);
    }

    [Theory]
    [InlineData('A')]
    [InlineData('m')]
    [InlineData('解')]
    public unsafe void A_faces_measures_match_what_raylib_renders(int cp)
    {
        var (lib, _) = Load();
        var face = lib.FaceFor(FontStyle.Normal, cp)!;
        const int size = 64;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data) glyphs = Raylib_cs.Raylib.LoadFontData(data, face.Data.Length, size, &cp, 1, FontType.Default);
        // Copied out before the unload below frees the glyph.
        int raylibAdvance = glyphs[0].AdvanceX;
        Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
        // Raylib reports a whole number of pixels, hence the tolerance of one.
        Assert.Equal(raylibAdvance, face.Advance(cp, size), 1f);
    }

    [Fact]
    public void Chinese_glyphs_are_sized_to_the_latin_faces_em()
    {
        var (lib, _) = Load();
        const float em = 100f; // interface sizes are em sizes
        // An ideograph is one em wide; 'M' in a sans is most of one.
        Assert.Equal(em, lib.Advance(EFont.Default, FontStyle.Normal, '解', 100f), em * 0.05f);
        Assert.InRange(lib.Advance(EFont.Default, FontStyle.Normal, 'M', 100f), em * 0.6f, em * 1.05f);
    }

    [Fact]
    public void Text_layout_with_the_real_faces_wraps_the_dialog_body()
    {
        var (lib, _) = Load();
        using var run = new Zentopo.Testing.SceneRunner();
        // The real metrics have to be in place before the step below lays out the text, or the
        // widths would come from another source.
        CanvasSystem.Get(run.Engine).fontMetrics = lib;
        var canvas = UIFactory.CreateCanvas(run.Engine);
        var t = UIFactory.CreateText(canvas.rectTransform, "body", "看视频解锁!", 80, Zentopo.Engine.Color.black, new System.Numerics.Vector2(200f, 400f));
        run.Step();
        var layout = t.layout;
        // Ideographs are one em (80) wide: two fit in 200, so six characters take three lines.
        Assert.True(layout.lineCount == 3, $"{layout.lineCount} lines, widths {string.Join(",", layout.lines.ToArray().Select(l => l.width))}, size {layout.fontSize}");
        // Two ideographs take 160 and a third would make 240; the extra half unit absorbs float
        // rounding.
        foreach (var line in layout.lines) Assert.True(line.width <= 200.5f);
    }
}
