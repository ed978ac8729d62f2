/*
 * Provides an anti-aliased drawing surface by calling OpenGL directly where rlgl has no
 * equivalent. GlMultisample finds the native functions on first use of Available and holds them as
 * function pointers; MultisampleTarget uses them to own one framebuffer with a colour and a depth
 * renderbuffer. The order of use is Ensure, draw through AsRenderTexture, then ResolveInto to copy
 * the averaged picture to an ordinary framebuffer, and Dispose at the end. These steps need the GL
 * context current on the calling thread, and Ensure returning false means there is no target to
 * draw into.
 */
using System.Runtime.InteropServices;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// The few OpenGL 3 calls raylib's rlgl does not offer (multisampled renderbuffers and the blit
/// that resolves them), looked up from the system's GL library. <see cref="Available"/> is false
/// where they cannot be found; anti-aliasing is then simply off.
/// </summary>
internal static unsafe class GlMultisample
{
    /// <summary>
    /// These are OpenGL's own constant values, passed straight to the driver, so they must match
    /// the GL headers exactly.
    /// </summary>
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthAttachment = 0x8D00;
    public const uint Rgba8 = 0x8058;
    public const uint DepthComponent24 = 0x81A6;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint MaxSamplesParameter = 0x8D57;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;

    static bool _tried;
    /// <summary>
    /// The pointers stay null until Load succeeds, and calling a null one crashes the process, so
    /// check Available before using the wrappers below.
    /// </summary>
    static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    static delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    static delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    static delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    static delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    static delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    /// <summary>
    /// Doubles as the availability flag: Load assigns it last, so non-null means the other pointers
    /// are set too.
    /// </summary>
    static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    static delegate* unmanaged<uint, int*, void> _getIntegerv;

    /// <summary>Whether the calls were found (looked up once, with a GL context current).</summary>
    public static bool Available
    {
        get
        {
            if (!_tried)
            {
                // Set before loading, so a failed lookup is remembered and not repeated on each
                // query.
                _tried = true;
                try
                {
                    Load();
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
                {
                    _blitFramebuffer = null;
                }
            }
            return _blitFramebuffer != null;
        }
    }

    /// <summary>
    /// Chooses a way to find functions by name for the platform, then resolves the whole set.
    /// Returning early leaves the pointers null, which Available reports as false.
    /// </summary>
    static void Load()
    {
        Func<string, IntPtr>? find = null;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var wgl)
            && NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out var wglProc))
        {
            var getProc = (delegate* unmanaged<byte*, IntPtr>)wglProc;
            // opengl32.dll exports the old core functions such as glGetIntegerv, which
            // wglGetProcAddress does not return, while the newer framebuffer calls come only from
            // wglGetProcAddress. Both sources are therefore needed, and the second works only with
            // a context current.
            find = name => NativeLibrary.TryGetExport(wgl, name, out var p) ? p : Lookup(getProc, name);
        }
        else if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var cgl))
        {
            // The macOS framework exports its functions directly, so no separate lookup function
            // is involved.
            find = name => NativeLibrary.TryGetExport(cgl, name, out var p) ? p : IntPtr.Zero;
        }
        else
        {
            // Tries the names in turn and stops at the first library that loads and exports a GLX
            // lookup function; one that loads without it is passed over.
            foreach (var lib in new[] { "libGL.so.1", "libGLX.so.0", "libGL.so" })
            {
                if (!NativeLibrary.TryLoad(lib, out var gl)) continue;
                if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var glx)
                    && !NativeLibrary.TryGetExport(gl, "glXGetProcAddress", out glx)) continue;
                var getProc = (delegate* unmanaged<byte*, IntPtr>)glx;
                find = name => Lookup(getProc, name);
                break;
            }
        }
        if (find is null) return;

        IntPtr F(string name) => find(name);
        var gen = F("glGenFramebuffers");
        var del = F("glDeleteFramebuffers");
        var bind = F("glBindFramebuffer");
        var genR = F("glGenRenderbuffers");
        var delR = F("glDeleteRenderbuffers");
        var bindR = F("glBindRenderbuffer");
        var storage = F("glRenderbufferStorageMultisample");
        var attach = F("glFramebufferRenderbuffer");
        var check = F("glCheckFramebufferStatus");
        var blit = F("glBlitFramebuffer");
        var getInt = F("glGetIntegerv");
        // All or nothing: one missing function leaves multisampling unavailable, so no caller
        // meets a half-filled set.
        if (gen == 0 || del == 0 || bind == 0 || genR == 0 || delR == 0 || bindR == 0 || storage == 0
            || attach == 0 || check == 0 || blit == 0 || getInt == 0) return;
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)gen;
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)del;
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)bind;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delR;
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)bindR;
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)storage;
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)attach;
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)check;
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)getInt;
        // Keep this assignment last, since Available tests this pointer alone.
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)blit;
    }

    static IntPtr Lookup(delegate* unmanaged<byte*, IntPtr> getProc, string name)
    {
        // The native side expects a zero-terminated ASCII string, and the array must stay pinned
        // while it is read.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return getProc(p);
    }

    /// <summary>Most samples a renderbuffer may have (0 when multisampling is unavailable).</summary>
    public static int MaxSamples()
    {
        // Also triggers the first lookup, so _getIntegerv is set by the time it is called.
        if (!Available) return 0;
        int n = 0;
        _getIntegerv(MaxSamplesParameter, &n);
        return Math.Max(0, n);
    }

    public static uint GenFramebuffer()
    {
        uint id = 0;
        _genFramebuffers(1, &id);
        return id;
    }

    public static uint GenRenderbuffer()
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id)
    {
        // Skipping 0 lets Release run on a partly built target, and avoids a null function pointer
        // when nothing was ever loaded.
        if (id != 0) _deleteFramebuffers(1, &id);
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0) _deleteRenderbuffers(1, &id);
    }

    public static void BindFramebuffer(uint target, uint id) => _bindFramebuffer(target, id);
    public static void BindRenderbuffer(uint id) => _bindRenderbuffer(Renderbuffer, id);
    /// <summary>
    /// Acts on the renderbuffer bound at the time, so BindRenderbuffer must come first; Attach and
    /// Status likewise act on the bound framebuffer.
    /// </summary>
    public static void Storage(int samples, uint format, int width, int height) => _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
    public static void Attach(uint attachment, uint renderbuffer) => _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);
    public static uint Status() => _checkFramebufferStatus(Framebuffer);

    /// <summary>
    /// Source and destination rectangles are identical because GL does not allow scaling while
    /// resolving samples. Colour alone is copied; depth stays behind.
    /// </summary>
    public static void Blit(int width, int height) =>
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
}

/// <summary>
/// A multisampled colour and depth target the size of the canvas. The frame is drawn into it and
/// then resolved (averaged) into the canvas texture, which the window shows as before.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    /// <summary>
    /// GL object names, owned by this object; 0 means none.
    /// </summary>
    uint _fbo, _color, _depth;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }
    public bool IsReady => _fbo != 0;

    /// <summary>The target as raylib sees a render texture (for BeginTextureMode: only id and size are read).</summary>
    public Raylib_cs.RenderTexture2D AsRenderTexture => new()
    {
        Id = _fbo,
        Texture = new Raylib_cs.Texture2D { Id = 0, Width = Width, Height = Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
    };

    /// <summary>Makes the target this size and sample count; false (and no target) when the graphics refuse it.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        // Makes repeated calls with unchanged settings cheap; any difference rebuilds the target
        // from scratch.
        if (IsReady && Width == width && Height == height && Samples == samples) return true;
        // Released before the checks below, so going from 4 samples to 1 frees the old target and
        // leaves IsReady false.
        Release();
        if (!GlMultisample.Available || samples < 2) return false;
        // rlgl does not know about the direct binding that follows, so geometry it still holds is
        // drawn now, to the framebuffer it was meant for.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _fbo = GlMultisample.GenFramebuffer();
        GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, _fbo);
        _color = GlMultisample.GenRenderbuffer();
        GlMultisample.BindRenderbuffer(_color);
        GlMultisample.Storage(samples, GlMultisample.Rgba8, width, height);
        GlMultisample.Attach(GlMultisample.ColorAttachment0, _color);
        _depth = GlMultisample.GenRenderbuffer();
        GlMultisample.BindRenderbuffer(_depth);
        // Depth must have the same size and sample count as colour, or the framebuffer is not
        // complete.
        GlMultisample.Storage(samples, GlMultisample.DepthComponent24, width, height);
        GlMultisample.Attach(GlMultisample.DepthAttachment, _depth);
        // Has to be read while the new framebuffer is still bound.
        bool ok = GlMultisample.Status() == GlMultisample.FramebufferComplete;
        GlMultisample.BindRenderbuffer(0);
        // Binds the default framebuffer, not whichever was bound before, so call Ensure outside
        // any texture mode.
        GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, 0);
        if (!ok)
        {
            Release();
            return false;
        }
        // Recorded only on success, so the early return above cannot match a size that was
        // refused.
        Width = width;
        Height = height;
        Samples = samples;
        return true;
    }

    /// <summary>Averages the samples into the framebuffer <paramref name="canvasFbo"/> (same size).</summary>
    public void ResolveInto(uint canvasFbo)
    {
        // Reads from the multisampled buffer and writes to the canvas. Anything still waiting in
        // rlgl's batch is not included, so it must be flushed beforehand.
        GlMultisample.BindFramebuffer(GlMultisample.ReadFramebuffer, _fbo);
        GlMultisample.BindFramebuffer(GlMultisample.DrawFramebuffer, canvasFbo);
        GlMultisample.Blit(Width, Height);
        // This target resets the read and draw bindings together.
        GlMultisample.BindFramebuffer(GlMultisample.Framebuffer, 0);
    }

    void Release()
    {
        // With nothing held no GL call is made, so disposing twice, or before any Ensure, does
        // nothing.
        if (_fbo == 0 && _color == 0 && _depth == 0) return;
        GlMultisample.DeleteFramebuffer(_fbo);
        GlMultisample.DeleteRenderbuffer(_color);
        GlMultisample.DeleteRenderbuffer(_depth);
        // Zeroing the names prevents a second delete, which could hit an object that GL has since
        // given the same name.
        _fbo = _color = _depth = 0;
        Width = Height = Samples = 0;
    }

    public void Dispose() => Release();
}
