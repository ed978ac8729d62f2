using System.Text;

namespace Zentopo.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the rectangle are not shown.</summary>
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// A font as the interface names it. The platform maps it to real faces with a fallback chain
/// (each glyph from the first face that has it); "Default" is the game's rounded sans with a CJK fallback.
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string name) => this.name = name;

    public static Font Default { get; } = new("Default");
}

/// <summary>
/// Glyph measures for text layout. The size is the line box height in pixels (ascent to descent),
/// as the drawing side renders it. The platform gives the real faces' measures; headless runs use
/// <see cref="FallbackFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one codepoint at a size.</summary>
    float Advance(Font font, FontStyle style, int codepoint, float size);

    /// <summary>Distance from one line's top to the next at a size (before the text's line spacing).</summary>
    float LineHeight(Font font, FontStyle style, float size);
}

/// <summary>Deterministic measures with no font file: fixed fractions of the size by character class.</summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static FallbackFontMetrics Instance { get; } = new();

    public float Advance(Font font, FontStyle style, int codepoint, float size)
    {
        float k;
        if (codepoint == ' ') k = 0.3f;
        else if (codepoint == '\t') k = 1.2f;
        else if (TextLayout.IsWide(codepoint)) k = 1f;
        else if ("il.,;:!|'`".Contains((char)Math.Min(codepoint, 0xFFFF), StringComparison.Ordinal)) k = 0.3f;
        else if (codepoint is 'm' or 'w' or 'M' or 'W') k = 0.8f;
        else k = 0.55f;
        return style == FontStyle.Bold ? k * size * 1.05f : k * size;
    }

    public float LineHeight(Font font, FontStyle style, float size) => size;
}

/// <summary>
/// A text in its rectangle: font, size, colour, alignment, wrapping and an optional best fit that
/// shrinks the size until the text fits. The layout is computed in the engine (line breaks, glyph
/// positions) and kept until something changes.
/// </summary>
public sealed class Text : Graphic
{
    [SceneValue] string _text = "";
    [SceneValue] Font? _font;
    [SceneValue] FontStyle _fontStyle;
    [SceneValue] int _fontSize = 40;
    [SceneValue] TextAnchor _alignment = TextAnchor.UpperLeft;
    [SceneValue] HorizontalWrapMode _hOverflow = HorizontalWrapMode.Wrap;
    [SceneValue] VerticalWrapMode _vOverflow = VerticalWrapMode.Truncate;
    [SceneValue] float _lineSpacing = 1f;
    [SceneValue] bool _bestFit;
    [SceneValue] int _minSize = 10;
    [SceneValue] int _maxSize = 40;

    [NotSceneValue] TextLayout? _layout;
    [NotSceneValue] int _version;
    [NotSceneValue] int _laidVersion = -1;
    [NotSceneValue] float _laidW = float.NaN, _laidH = float.NaN;
    [NotSceneValue] IFontMetrics? _laidMetrics;
    [NotSceneValue] TextLayout? _measure;

    public string text
    {
        get => _text;
        set => Set(ref _text, value ?? "");
    }

    public Font font
    {
        get => _font ?? Font.Default;
        set
        {
            _font = value;
            _version++;
        }
    }

    public FontStyle fontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public HorizontalWrapMode horizontalOverflow { get => _hOverflow; set => Set(ref _hOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => _vOverflow; set => Set(ref _vOverflow, value); }
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, float.IsFinite(value) ? value : 1f); }
    public bool resizeTextForBestFit { get => _bestFit; set => Set(ref _bestFit, value); }
    public int resizeTextMinSize { get => _minSize; set => Set(ref _minSize, Math.Max(1, value)); }
    public int resizeTextMaxSize { get => _maxSize; set => Set(ref _maxSize, Math.Max(1, value)); }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
    }

    /// <summary>The layout for the current rectangle, recomputed only when text, settings, size or metrics changed.</summary>
    public TextLayout GetLayout(IFontMetrics metrics)
    {
        var r = rectTransform.rect;
        if (_layout is not null && _laidVersion == _version && _laidW == r.width && _laidH == r.height && ReferenceEquals(_laidMetrics, metrics)) return _layout;
        _layout ??= new TextLayout();
        _layout.Build(this, r.width, r.height, metrics);
        _laidVersion = _version;
        _laidW = r.width;
        _laidH = r.height;
        _laidMetrics = metrics;
        return _layout;
    }

    /// <summary>The layout with this engine's font metrics.</summary>
    public TextLayout layout => GetLayout(canvasSystem.fontMetrics);

    /// <summary>Width of the widest line without wrapping, at the font size.</summary>
    public float preferredWidth => TextLayout.Measure(this, float.PositiveInfinity, fontSize, canvasSystem.fontMetrics, _measure ??= new TextLayout()).width;

    /// <summary>Height of the text wrapped at the current width, at the font size.</summary>
    public float preferredHeight =>
        TextLayout.Measure(this, horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity, fontSize, canvasSystem.fontMetrics, _measure ??= new TextLayout()).height;
}

/// <summary>
/// Lines and glyph positions of a text inside its rectangle. Positions are from the rectangle's
/// top-left corner, x to the right and y downwards (each glyph's y is the top of its line box).
/// Buffers are reused between builds.
/// </summary>
public sealed class TextLayout
{
    public struct Glyph
    {
        public int codepoint;
        public float x;
        public float y;
        public float advance;
    }

    public struct Line
    {
        public int firstGlyph;
        public int glyphCount;
        public float width;
        public float y;
    }

    Glyph[] _glyphs = new Glyph[32];
    Line[] _lines = new Line[4];
    int[] _cps = new int[32];
    float[] _adv = new float[32];
    int _cpCount;
    float _lineBox;

    public int glyphCount { get; private set; }
    public int lineCount { get; private set; }

    /// <summary>The size used (the best-fit size when best fit is on).</summary>
    public int fontSize { get; private set; }
    public float lineHeight { get; private set; }

    /// <summary>Width of the widest shown line and height of the shown lines.</summary>
    public float width { get; private set; }
    public float height { get; private set; }

    public Font font { get; private set; } = Font.Default;
    public FontStyle fontStyle { get; private set; }

    public ReadOnlySpan<Glyph> glyphs => _glyphs.AsSpan(0, glyphCount);
    public ReadOnlySpan<Line> lines => _lines.AsSpan(0, lineCount);

    internal void Build(Text t, float rectW, float rectH, IFontMetrics m)
    {
        font = t.font;
        fontStyle = t.fontStyle;
        Decode(t.text);
        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap;
        float maxW = wrap ? MathF.Max(0f, rectW) : float.PositiveInfinity;
        int size = t.fontSize;
        if (t.resizeTextForBestFit)
        {
            int lo = Math.Min(t.resizeTextMinSize, t.resizeTextMaxSize), hi = Math.Max(t.resizeTextMinSize, t.resizeTextMaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var (w, h) = Break(t, m, mid, maxW, false);
                bool fits = h <= rectH + 0.01f && (wrap || w <= rectW + 0.01f);
                if (fits)
                {
                    size = mid;
                    lo = mid + 1;
                }
                else hi = mid - 1;
            }
        }
        fontSize = size;
        Break(t, m, size, maxW, true);
        Place(t, rectW, rectH);
    }

    /// <summary>Measures a text at a size and wrap width without keeping a layout.</summary>
    public static (float width, float height) Measure(Text t, float maxWidth, int size, IFontMetrics m, TextLayout? scratch = null)
    {
        var l = scratch ?? new TextLayout();
        l.font = t.font;
        l.fontStyle = t.fontStyle;
        l.Decode(t.text);
        return l.Break(t, m, size, maxWidth, false);
    }

    void Decode(string s)
    {
        _cpCount = 0;
        var span = s.AsSpan();
        while (!span.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(span, out var rune, out int used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            span = span[Math.Max(1, used)..];
            if (rune.Value == '\r') continue;
            if (_cpCount == _cps.Length)
            {
                Array.Resize(ref _cps, _cps.Length * 2);
                Array.Resize(ref _adv, _cps.Length);
            }
            _cps[_cpCount++] = rune.Value;
        }
    }

    (float width, float height) Break(Text t, IFontMetrics m, int size, float maxW, bool keep)
    {
        float lh = m.LineHeight(font, fontStyle, size);
        float step = lh * t.lineSpacing;
        for (int i = 0; i < _cpCount; i++) _adv[i] = _cps[i] == '\n' ? 0f : MathF.Max(0f, m.Advance(font, fontStyle, _cps[i], size));

        int lines = 0;
        float widest = 0f;
        if (keep)
        {
            glyphCount = 0;
            lineCount = 0;
            lineHeight = step;
            _lineBox = lh;
        }

        int start = 0;
        float lineW = 0f;
        int breakAfter = -1;
        for (int i = 0; i <= _cpCount; i++)
        {
            bool end = i == _cpCount;
            int cp = end ? '\n' : _cps[i];
            if (cp == '\n')
            {
                EmitLine(start, i, keep, ref lines, ref widest, step);
                start = i + 1;
                lineW = 0f;
                breakAfter = -1;
                continue;
            }
            float adv = _adv[i];
            if (IsWide(cp) && i > start) breakAfter = i - 1;
            if (lineW + adv > maxW + 0.01f && i > start && !IsSpace(cp))
            {
                int cut = breakAfter >= start ? breakAfter + 1 : i;
                EmitLine(start, cut, keep, ref lines, ref widest, step);
                start = cut;
                while (start < i && IsSpace(_cps[start])) start++;
                lineW = 0f;
                for (int k = start; k < i; k++) lineW += _adv[k];
                breakAfter = -1;
            }
            lineW += adv;
            if (IsSpace(cp) || IsWide(cp)) breakAfter = i;
        }
        float height = lines == 0 ? 0f : (lines - 1) * step + lh;
        return (widest, height);
    }

    void EmitLine(int start, int end, bool keep, ref int lines, ref float widest, float step)
    {
        int last = end;
        while (last > start && IsSpace(_cps[last - 1])) last--;
        float w = 0f;
        for (int k = start; k < last; k++) w += _adv[k];
        widest = MathF.Max(widest, w);
        if (keep)
        {
            if (lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
            _lines[lineCount++] = new Line { firstGlyph = glyphCount, glyphCount = last - start, width = w, y = lines * step };
            float x = 0f;
            for (int k = start; k < last; k++)
            {
                if (glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
                _glyphs[glyphCount++] = new Glyph { codepoint = _cps[k], x = x, y = lines * step, advance = _adv[k] };
                x += _adv[k];
            }
        }
        lines++;
    }

    void Place(Text t, float rectW, float rectH)
    {
        int col = (int)t.alignment % 3;
        int row = (int)t.alignment / 3;
        float lh = _lineBox;
        int shown = lineCount;
        if (t.verticalOverflow == VerticalWrapMode.Truncate)
        {
            shown = 0;
            while (shown < lineCount && _lines[shown].y + lh <= rectH + 0.01f) shown++;
        }
        float blockH = shown == 0 ? 0f : _lines[shown - 1].y + lh;
        float top = row switch
        {
            0 => 0f,
            1 => (rectH - blockH) / 2f,
            _ => rectH - blockH,
        };
        width = 0f;
        for (int li = 0; li < shown; li++)
        {
            ref var line = ref _lines[li];
            float x0 = col switch
            {
                0 => 0f,
                1 => (rectW - line.width) / 2f,
                _ => rectW - line.width,
            };
            line.y += top;
            for (int g = line.firstGlyph; g < line.firstGlyph + line.glyphCount; g++)
            {
                _glyphs[g].x += x0;
                _glyphs[g].y = line.y;
            }
            width = MathF.Max(width, line.width);
        }
        glyphCount = shown == 0 ? 0 : _lines[shown - 1].firstGlyph + _lines[shown - 1].glyphCount;
        lineCount = shown;
        height = blockH;
    }

    internal static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Ideographs, kana, hangul and full-width forms: lines may break before and after them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFF;
}
