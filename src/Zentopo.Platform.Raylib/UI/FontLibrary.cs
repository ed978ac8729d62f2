using System.Diagnostics;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using RFont = Raylib_cs.Font;
using RL = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib.UI;

/// <summary>Where to look for font files besides fontconfig and the usual font folders.</summary>
public sealed class FontSettings
{
    /// <summary>A folder searched first for the known font files (defaults to ZENTOPO_FONT_DIR).</summary>
    public string? FontDirectory { get; init; } = Environment.GetEnvironmentVariable("ZENTOPO_FONT_DIR");

    /// <summary>Whether to ask fontconfig (fc-match).</summary>
    public bool UseFontconfig { get; init; } = true;
}

/// <summary>
/// The interface fonts: per style a chain of faces (a rounded Latin sans, a plain sans, a CJK
/// face), each glyph taken from the first face that has it. Gives the engine exact glyph measures
/// from the files, and builds raylib glyph atlases on demand (per face and size bucket, growing
/// as new characters appear) for drawing.
/// </summary>
public sealed class FontLibrary : IFontMetrics, IDisposable
{
    static readonly int[] Buckets = [16, 24, 32, 48, 64, 96, 128];

    sealed class Role(string what, string[] fontconfig, string[] files)
    {
        public string What { get; } = what;
        public string[] Fontconfig { get; } = fontconfig;
        public string[] Files { get; } = files;
    }

    static readonly Role RoundedRegular = new("rounded sans", ["Quicksand Medium", "Quicksand", "Comfortaa"], ["Quicksand-Medium.ttf", "Quicksand-Regular.ttf", "Comfortaa-Regular.ttf"]);
    static readonly Role RoundedBold = new("rounded sans bold", ["Quicksand:style=Bold", "Comfortaa:style=Bold"], ["Quicksand-Bold.ttf", "Comfortaa-Bold.ttf"]);
    static readonly Role PlainRegular = new("plain sans", ["DejaVu Sans"], ["DejaVuSans.ttf"]);
    static readonly Role PlainBold = new("plain sans bold", ["DejaVu Sans:style=Bold"], ["DejaVuSans-Bold.ttf"]);
    static readonly Role Cjk = new("CJK face", ["Droid Sans Fallback"], ["DroidSansFallbackFull.ttf", "DroidSansFallback.ttf"]);

    sealed class Atlas(TrueTypeFile face, int size)
    {
        public readonly TrueTypeFile Face = face;
        public readonly int Size = size;
        public readonly HashSet<int> Codepoints = new();
        public readonly HashSet<int> Pending = new();
        public readonly HashSet<int> Requested = new();
        public RFont Font;
        public bool Loaded;
    }

    EngineLog _log;
    readonly TrueTypeFile[] _regular;
    readonly TrueTypeFile[] _bold;
    readonly Dictionary<long, int> _faceOf = new();
    readonly Dictionary<(TrueTypeFile, int), Atlas> _atlases = new();
    readonly List<Atlas> _dirty = new();
    readonly HashSet<int> _reportedMissing = new();
    bool _disposed;

    FontLibrary(EngineLog log, TrueTypeFile[] regular, TrueTypeFile[] bold)
    {
        _log = log;
        _regular = regular;
        _bold = bold;
    }

    static Task<(FontLibrary Fonts, MemoryLogSink Log)>? s_preload;

    /// <summary>
    /// Starts finding and reading the faces on a worker thread (it asks fontconfig, which takes a
    /// while), so the window can open meanwhile. <see cref="Load"/> then takes the result; the
    /// worker's log lines are written to the real log then, on the caller's thread.
    /// </summary>
    public static void Preload(FontSettings? settings = null)
    {
        s_preload ??= Task.Run(() =>
        {
            var lines = new MemoryLogSink();
            var log = new EngineLog();
            log.AddSink(lines);
            return (Read(log, settings), lines);
        });
    }

    /// <summary>Finds and reads the faces, writing one log line for each missing one.</summary>
    public static FontLibrary Load(EngineLog log, FontSettings? settings = null)
    {
        var preload = Interlocked.Exchange(ref s_preload, null);
        if (preload is null) return Read(log, settings);
        var (fonts, early) = preload.GetAwaiter().GetResult();
        foreach (var (level, message) in early.Snapshot()) log.Write(level, message);
        fonts._log = log;
        return fonts;
    }

    static FontLibrary Read(EngineLog log, FontSettings? settings)
    {
        settings ??= new FontSettings();
        var cache = new Dictionary<string, TrueTypeFile?>();
        TrueTypeFile? Face(Role role)
        {
            foreach (var path in Locate(role, settings))
            {
                if (cache.TryGetValue(path, out var known))
                {
                    if (known is not null) return known;
                    continue;
                }
                var f = TrueTypeFile.TryLoad(path, out var error);
                cache[path] = f;
                if (f is not null) return f;
                log.LogWarning($"Font: skipping {error}.");
            }
            log.LogWarning($"Font: no {role.What} found (looked for {string.Join(", ", role.Files)}); texts fall back to the next face.");
            return null;
        }
        var rounded = Face(RoundedRegular);
        var roundedBold = Face(RoundedBold) ?? rounded;
        var plain = Face(PlainRegular);
        var plainBold = Face(PlainBold) ?? plain;
        var cjk = Face(Cjk);
        var regular = new[] { rounded, plain, cjk }.OfType<TrueTypeFile>().Distinct().ToArray();
        var bold = new[] { roundedBold, plainBold, cjk }.OfType<TrueTypeFile>().Distinct().ToArray();
        if (regular.Length == 0) log.LogError("Font: no usable font file was found; interface texts will not be drawn. Install fonts-quicksand, fonts-dejavu-core and fonts-droid-fallback, or set ZENTOPO_FONT_DIR.");
        return new FontLibrary(log, regular, bold);
    }

    /// <summary>A library over given faces (tests, or a host with its own fonts).</summary>
    public static FontLibrary FromFaces(EngineLog log, IReadOnlyList<TrueTypeFile> regular, IReadOnlyList<TrueTypeFile>? bold = null) =>
        new(log, regular.ToArray(), (bold ?? regular).ToArray());

    public IReadOnlyList<TrueTypeFile> Chain(FontStyle style) => style == FontStyle.Bold ? _bold : _regular;

    static IEnumerable<string> Locate(Role role, FontSettings settings)
    {
        if (!string.IsNullOrEmpty(settings.FontDirectory) && Directory.Exists(settings.FontDirectory))
        {
            foreach (var name in role.Files)
            {
                var p = Path.Combine(settings.FontDirectory, name);
                if (File.Exists(p)) yield return p;
            }
        }
        if (settings.UseFontconfig)
        {
            foreach (var pattern in role.Fontconfig)
            {
                var p = FcMatch(pattern);
                // fontconfig substitutes another family when the asked one is missing: take only the files we know.
                if (p is not null && role.Files.Contains(Path.GetFileName(p), StringComparer.OrdinalIgnoreCase) && File.Exists(p)) yield return p;
            }
        }
        foreach (var dir in FontDirectories())
        {
            foreach (var name in role.Files)
            {
                string? found = null;
                try
                {
                    found = Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories).FirstOrDefault();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
                if (found is not null) yield return found;
            }
        }
    }

    static IEnumerable<string> FontDirectories()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] dirs =
        [
            Path.Combine(home, ".local", "share", "fonts"),
            Path.Combine(home, ".fonts"),
            "/usr/local/share/fonts",
            "/usr/share/fonts",
        ];
        return dirs.Where(Directory.Exists);
    }

    static string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // ------------------------------------------------------------ faces and measures

    /// <summary>The first face of the style's chain that has the codepoint, or null.</summary>
    public TrueTypeFile? FaceFor(FontStyle style, int codepoint)
    {
        long key = ((long)style << 32) | (uint)codepoint;
        if (!_faceOf.TryGetValue(key, out int index))
        {
            var chain = Chain(style);
            index = -1;
            for (int i = 0; i < chain.Count; i++)
            {
                if (chain[i].HasGlyph(codepoint))
                {
                    index = i;
                    break;
                }
            }
            _faceOf[key] = index;
            if (index < 0 && codepoint > ' ' && _reportedMissing.Add(codepoint))
                _log.LogWarning($"Font: no face has the character U+{codepoint:X4}; it is left out.");
        }
        return index < 0 ? null : Chain(style)[index];
    }

    public TrueTypeFile? Primary(FontStyle style) => Chain(style).Count > 0 ? Chain(style)[0] : null;

    public float Advance(Engine.UI.Font font, FontStyle style, int codepoint, float size)
    {
        if (codepoint == '\t') return Advance(font, style, ' ', size) * 4f;
        var face = FaceFor(style, codepoint);
        return face is null ? 0f : face.Advance(codepoint, RenderSize(face, size));
    }

    /// <summary>
    /// The raylib size (its line-box height) to draw a face at so that its em is <paramref name="size"/>:
    /// interface sizes are em sizes, and faces differ a lot in how tall their line box is.
    /// </summary>
    public float RenderSize(TrueTypeFile face, float size) => size * face.LineBoxUnits / face.UnitsPerEm;

    public float LineHeight(Engine.UI.Font font, FontStyle style, float size)
    {
        var p = Primary(style);
        if (p is null) return size;
        return size * (p.LineBoxUnits + Math.Max((short)0, p.LineGap)) / p.UnitsPerEm;
    }

    /// <summary>How far down a glyph of <paramref name="face"/> must move so its baseline meets the primary face's (size is the em size).</summary>
    public float BaselineShift(FontStyle style, TrueTypeFile face, float size)
    {
        var p = Primary(style);
        return p is null ? 0f : size * (p.Ascender / (float)p.UnitsPerEm - face.Ascender / (float)face.UnitsPerEm);
    }

    // ------------------------------------------------------------ atlases (need a window)

    static int BucketFor(float pixelSize)
    {
        foreach (int b in Buckets)
            if (pixelSize <= b) return b;
        return Buckets[^1];
    }

    Atlas GetAtlasEntry(TrueTypeFile face, float pixelSize)
    {
        int bucket = BucketFor(pixelSize);
        if (!_atlases.TryGetValue((face, bucket), out var a))
        {
            a = new Atlas(face, bucket);
            // Latin faces start with the common Western set; the CJK face fills in as texts appear.
            for (int c = 32; c < 256; c++)
                if (c is < 127 or >= 160 && face.HasGlyph(c)) a.Pending.Add(c);
            _atlases[(face, bucket)] = a;
            _dirty.Add(a);
        }
        return a;
    }

    /// <summary>Notes a glyph a frame will draw; missing ones are added at the next <see cref="Flush"/>.</summary>
    public void Request(FontStyle style, int codepoint, float pixelSize)
    {
        if (codepoint <= ' ') return;
        var face = FaceFor(style, codepoint);
        if (face is null) return;
        var a = GetAtlasEntry(face, RenderSize(face, pixelSize));
        if (a.Codepoints.Contains(codepoint)) return;
        a.Requested.Add(codepoint);
        if (!a.Pending.Add(codepoint)) return;
        if (!_dirty.Contains(a)) _dirty.Add(a);
    }

    /// <summary>Rebuilds the atlases that gained characters. Needs the window's GL context.</summary>
    public unsafe void Flush()
    {
        if (_dirty.Count == 0) return;
        foreach (var a in _dirty)
        {
            if (a.Pending.Count == 0 && a.Loaded) continue;
            a.Codepoints.UnionWith(a.Pending);
            a.Pending.Clear();
            var cps = a.Codepoints.ToArray();
            Array.Sort(cps);
            if (a.Loaded) RL.UnloadFont(a.Font);
            a.Font = BuildFont(a.Face.Data, a.Size, cps);
            a.Loaded = true;
            CheckGlyphs(a, cps);
        }
        _dirty.Clear();
    }

    const int Padding = 4;

    /// <summary>
    /// Renders the glyphs and packs them into an atlas of our own: raylib's own packing guesses the
    /// atlas size and drops the last glyphs of small sets of large (CJK) glyphs.
    /// </summary>
    static unsafe RFont BuildFont(byte[] data, int size, int[] cps)
    {
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(d, data.Length, size, c, cps.Length, Raylib_cs.FontType.Default);
        if (glyphs == null) return default;
        int n = cps.Length;
        long area = 0;
        for (int i = 0; i < n; i++) area += (long)(glyphs[i].Image.Width + 2 * Padding) * (size + 2 * Padding);
        int width = 64;
        while ((long)width * width < area * 2 && width < 8192) width *= 2;
        // Row packing; rows are one line box tall.
        var recs = (Raylib_cs.Rectangle*)RL.MemAlloc((uint)(n * sizeof(Raylib_cs.Rectangle)));
        int x = Padding, y = Padding, rowH = size + 2 * Padding;
        for (int i = 0; i < n; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x + w + Padding > width)
            {
                x = Padding;
                y += rowH;
            }
            recs[i] = new Raylib_cs.Rectangle(x, y, w, h);
            x += w + 2 * Padding;
        }
        int height = 1;
        while (height < y + rowH) height *= 2;
        var pixels = (byte*)RL.MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        for (int i = 0; i < n; i++)
        {
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            if (src == null) continue;
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int gy = 0; gy < img.Height; gy++)
            {
                for (int gx = 0; gx < img.Width; gx++)
                {
                    int at = ((oy + gy) * width + ox + gx) * 2;
                    pixels[at] = 255;
                    pixels[at + 1] = src[gy * img.Width + gx];
                }
            }
        }
        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
        var font = new RFont
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = RL.LoadTextureFromImage(atlas),
        };
        RL.UnloadImage(atlas);
        RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return font;
    }

    unsafe void CheckGlyphs(Atlas a, int[] cps)
    {
        if (a.Font.GlyphCount <= 0 || a.Font.Glyphs == null)
        {
            _log.LogError($"Font: raylib could not load {a.Face.Path} at {a.Size} px; its characters will be missing.");
            return;
        }
        int missing = 0;
        int first = 0;
        foreach (int cp in cps)
        {
            // Only what texts asked for counts: the preloaded Western set may hold empty glyphs a face lists.
            if (cp <= ' ' || cp == 0xA0 || !a.Requested.Contains(cp)) continue;
            int idx = RL.GetGlyphIndex(a.Font, cp);
            var g = a.Font.Glyphs[idx];
            var rec = a.Font.Recs[idx];
            if (g.Value != cp || rec.Width <= 0f || rec.Height <= 0f)
            {
                if (missing++ == 0) first = cp;
            }
        }
        if (missing > 0) _log.LogWarning($"Font: {missing} requested glyphs are empty in {Path.GetFileName(a.Face.Path)} at {a.Size} px (first U+{first:X4}).");
    }

    /// <summary>
    /// The atlas that draws a codepoint at a pixel size, the size to draw it at and how far down to
    /// move it; false when no face has it or it is not loaded yet.
    /// </summary>
    internal bool TryGetGlyphFont(FontStyle style, int codepoint, float pixelSize, out RFont font, out float renderSize, out float shiftDown)
    {
        font = default;
        renderSize = pixelSize;
        shiftDown = 0f;
        var f = FaceFor(style, codepoint);
        if (f is null) return false;
        renderSize = RenderSize(f, pixelSize);
        shiftDown = BaselineShift(style, f, pixelSize);
        if (!_atlases.TryGetValue((f, BucketFor(renderSize)), out var a) || !a.Loaded || !a.Codepoints.Contains(codepoint)) return false;
        font = a.Font;
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var a in _atlases.Values)
            if (a.Loaded) RL.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
