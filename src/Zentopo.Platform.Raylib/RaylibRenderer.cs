using System.Numerics;
using Zentopo.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using EColor = Zentopo.Engine.Color;
using EMaterial = Zentopo.Engine.Material;
using RlColor = Raylib_cs.Color;

namespace Zentopo.Platform.Raylib;

/// <summary>
/// Draws the loaded scenes into the portrait canvas: every enabled camera in depth order (clear,
/// optional vertical gradient, viewport, perspective or orthographic), every visible mesh renderer
/// with one material per sub-mesh, then the registered passes. Meshes and textures go to the GPU
/// only when their version moved and leave it when their object is gone. Steady frames allocate
/// nothing. Needs an open raylib window; call <see cref="DrawCanvas"/> between BeginDrawing and
/// EndDrawing, then <see cref="Present"/>.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    const int CullFaceFront = 0;
    const int CullFaceBack = 1;

    public const string GlossinessProperty = "_Glossiness";
    public const string SpecularProperty = "_Specular";
    public const string EmissionProperty = "_EmissionColor";
    public const float DefaultGlossiness = 0.5f;
    public const float DefaultSpecular = 0.25f;

    struct Source
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Matrix4x4 Model;
        public int Layer;
    }

    struct DrawItem
    {
        public int Source;
        public int Part;
        public EMaterial Material;
        public ShaderProgram Program;
        public int Queue;
        public int SortingOrder;
        public float Distance;
        public int Sequence;
    }

    static class DrawOrder
    {
        // A cached delegate: sorting through an IComparer would allocate a new one every call.
        public static readonly Comparison<DrawItem> Compare = static (a, b) =>
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            if (a.Queue > RenderQueue.AlphaTest && a.Distance != b.Distance) return b.Distance.CompareTo(a.Distance);
            return a.Sequence.CompareTo(b.Sequence);
        };
    }

    readonly EngineLog? _log;
    readonly GpuCache<Mesh, GpuMesh> _meshes;
    readonly GpuCache<Zentopo.Engine.Texture2D, GpuTexture> _textures;
    readonly List<Camera> _cameras = new();
    readonly List<Source> _sources = new();
    readonly List<DrawItem> _items = new();
    readonly EMaterial _defaultMaterial = new(ShaderNames.Lit) { name = "Default" };
    Raylib_cs.Texture2D _whiteTexture;
    Raylib_cs.RenderTexture2D _canvas;
    readonly MultisampleTarget _msaa = new();
    int _maxSamples = -1;
    int _refusedSamples;
    Light? _light;
    long _frame;
    long _lightStamp;
    bool _disposed;

    public RaylibRenderer(EngineLog? log = null)
    {
        _log = log;
        _meshes = new GpuCache<Mesh, GpuMesh>(new RaylibMeshUploader());
        _textures = new GpuCache<Zentopo.Engine.Texture2D, GpuTexture>(new RaylibTextureUploader());
        Shaders = new ShaderLibrary(log);
    }

    public ShaderLibrary Shaders { get; }
    public RenderPassRegistry Passes { get; } = new();
    public RenderFrame Frame { get; } = new();

    /// <summary>Colour of the window around the letterboxed canvas.</summary>
    public EColor BarColor { get; set; } = EColor.black;

    /// <summary>Meshes and textures currently on the GPU.</summary>
    public int GpuMeshCount => _meshes.Count;
    public int GpuTextureCount => _textures.Count;
    public int MeshUploads => _meshes.Uploads;

    /// <summary>Meshes drawn in the last frame (one per sub-mesh and camera).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Samples a pixel of the last frame (0: drawn without anti-aliasing).</summary>
    public int Samples { get; private set; }

    /// <summary>The canvas target (valid after the first <see cref="DrawCanvas"/>).</summary>
    public Raylib_cs.RenderTexture2D Canvas => _canvas;

    /// <summary>The GPU texture of an engine texture (uploaded when it changed), for passes.</summary>
    public Raylib_cs.Texture2D GetTexture(Zentopo.Engine.Texture2D? texture)
    {
        EnsureDefaults();
        return texture is null || texture.IsDestroyed ? _whiteTexture : _textures.Get(texture).Texture;
    }

    void EnsureDefaults()
    {
        if (_whiteTexture.Id != 0) return;
        _whiteTexture = new Raylib_cs.Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Makes the canvas target the given size (recreated only when the size changes).</summary>
    public void EnsureCanvas(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_canvas.Id != 0 && _canvas.Texture.Width == width && _canvas.Texture.Height == height) return;
        if (_canvas.Id != 0) Rl.UnloadRenderTexture(_canvas);
        _canvas = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(_canvas.Texture, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Draws the engine's loaded scenes into the canvas (sized to the engine's Screen).</summary>
    public void DrawCanvas(GameEngine engine) => Draw(engine, intoWindow: false);

    /// <summary>
    /// Draws a whole window frame: when the canvas fills the window pixel for pixel (and no
    /// multisampling is asked for) the scenes are drawn straight into the window, with no canvas
    /// texture and no copy; otherwise into the canvas, which is then drawn into the window with its
    /// bars. Call between BeginDrawing and EndDrawing.
    /// </summary>
    public void DrawWindow(GameEngine engine, in Letterbox box, int windowWidth, int windowHeight)
    {
        bool direct = engine.Render.antiAliasing < 2 && FillsWindow(box, windowWidth, windowHeight);
        Draw(engine, direct);
        if (!direct) Present(box);
    }

    /// <summary>Whether the canvas covers the window one to one (no bars, no scaling).</summary>
    public static bool FillsWindow(in Letterbox box, int windowWidth, int windowHeight) =>
        box.DestX == 0f && box.DestY == 0f && box.CanvasWidth == windowWidth && box.CanvasHeight == windowHeight
        && box.DestWidth == windowWidth && box.DestHeight == windowHeight;

    /// <summary>Whether the last frame was drawn straight into the window.</summary>
    public bool DrewIntoWindow { get; private set; }

    void Draw(GameEngine engine, bool intoWindow)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        EnsureDefaults();
        int w = engine.Screen.width, h = engine.Screen.height;
        if (!intoWindow) EnsureCanvas(w, h);
        DrewIntoWindow = intoWindow;
        _frame++;
        Frame.Width = w;
        Frame.Height = h;
        Frame.FrameIndex = _frame;
        DrawCalls = 0;
        Triangles = 0;
        Collect(engine);

        Samples = intoWindow ? 0 : ChooseSamples(engine, w, h);
        if (!intoWindow) Rl.BeginTextureMode(Samples > 0 ? _msaa.AsRenderTexture : _canvas);
        // The first camera usually clears the whole canvas itself; clearing it before would be
        // one more full-screen fill.
        if (!FirstCameraClearsAll(w, h)) Rl.ClearBackground(new RlColor(0, 0, 0, 255));
        for (int i = 0; i < _cameras.Count; i++) DrawCamera(engine, _cameras[i], w, h);

        Frame.Camera = null;
        Frame.View = Matrix4x4.Identity;
        Frame.Projection = Matrix4x4.Identity;
        Frame.Viewport = new Rect(0, 0, w, h);
        for (int i = 0; i < Passes.Count; i++)
        {
            try
            {
                Passes[i].DrawOverlay(engine, Frame);
            }
            catch (Exception e)
            {
                engine.Log.LogException(e, Passes[i].GetType().Name + ".DrawOverlay");
            }
        }
        if (!intoWindow)
        {
            Rl.EndTextureMode();
            if (Samples > 0) _msaa.ResolveInto(_canvas.Id);
        }
        else Rlgl.DrawRenderBatchActive();

        _meshes.EndFrame();
        _textures.EndFrame();
        _sources.Clear();
        _cameras.Clear();
        _items.Clear();
        _light = null;
    }

    bool FirstCameraClearsAll(int w, int h)
    {
        if (_cameras.Count == 0) return false;
        var cam = _cameras[0];
        if (cam.clearFlags != CameraClearFlags.SolidColor) return false;
        var pr = cam.pixelRect;
        return pr.x <= 0f && pr.y <= 0f && pr.x + pr.width >= w && pr.y + pr.height >= h;
    }

    /// <summary>
    /// The multisampling for this frame from the engine's anti-aliasing setting, capped by what the
    /// graphics offer; the multisampled target follows the canvas size. A refusal is logged once per
    /// setting and the frame is drawn without.
    /// </summary>
    int ChooseSamples(GameEngine engine, int w, int h)
    {
        int want = engine.Render.antiAliasing;
        if (want < 2)
        {
            _refusedSamples = 0;
            _msaa.Dispose();
            return 0;
        }
        if (want == _refusedSamples) return 0;
        if (_maxSamples < 0) _maxSamples = GlMultisample.MaxSamples();
        int samples = Math.Min(want, _maxSamples);
        if (samples >= 2 && _msaa.Ensure(w, h, samples)) return samples;
        if (_refusedSamples != want)
        {
            _refusedSamples = want;
            engine.Log.LogWarning($"Anti-aliasing x{want} is not available here (most samples: {Math.Max(0, _maxSamples)}); drawing without.");
        }
        return 0;
    }

    /// <summary>Draws the canvas into the current target (the window) centred with bars.</summary>
    public void Present(in Letterbox box)
    {
        // Bars only where the canvas leaves some window uncovered.
        bool bars = box.DestX > 0f || box.DestY > 0f || box.DestWidth < Rl.GetRenderWidth() || box.DestHeight < Rl.GetRenderHeight();
        if (bars) Rl.ClearBackground(ToRl(BarColor));
        var src = new Raylib_cs.Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height);
        var dst = new Raylib_cs.Rectangle(box.DestX, box.DestY, box.DestWidth, box.DestHeight);
        // The canvas is copied, not blended: its alpha is not coverage (blended pixels leave it below
        // one), and blending it over the bars' colour would darken every translucent edge.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rl.DrawTexturePro(_canvas.Texture, src, dst, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // ------------------------------------------------------------------ collecting

    void Collect(GameEngine engine)
    {
        _cameras.Clear();
        _sources.Clear();
        _light = null;
        var scenes = engine.SceneManager;
        var active = scenes.GetActiveScene();
        var activeRoots = active.Roots;
        for (int i = 0; i < activeRoots.Count; i++) Visit(activeRoots[i]);
        var keptRoots = scenes.KeptScene.Roots;
        for (int i = 0; i < keptRoots.Count; i++) Visit(keptRoots[i]);

        // Stable insertion sort by depth: equal depths keep scene order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    void Visit(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        MeshRenderer? mr = null;
        MeshFilter? mf = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.enabled:
                    mr ??= r;
                    break;
                case MeshFilter f:
                    mf ??= f;
                    break;
                case Camera c when c.enabled:
                    _cameras.Add(c);
                    break;
                case Light l when l.enabled && l.type == LightType.Directional:
                    _light ??= l;
                    break;
            }
        }
        if (mr is not null && mf?.sharedMesh is { } mesh && !mesh.IsDestroyed && mesh.vertexCount > 0)
            _sources.Add(new Source { Renderer = mr, Mesh = mesh, Model = go.transform.localToWorldMatrix, Layer = go.layer });
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i).gameObject);
    }

    // ------------------------------------------------------------------ drawing a camera

    void DrawCamera(GameEngine engine, Camera cam, int canvasW, int canvasH)
    {
        var pr = cam.pixelRect;
        int x0 = Math.Clamp((int)MathF.Round(pr.x), 0, canvasW);
        int y0 = Math.Clamp((int)MathF.Round(pr.y), 0, canvasH);
        int x1 = Math.Clamp((int)MathF.Round(pr.x + pr.width), 0, canvasW);
        int y1 = Math.Clamp((int)MathF.Round(pr.y + pr.height), 0, canvasH);
        int vw = x1 - x0, vh = y1 - y0;
        if (vw <= 0 || vh <= 0) return;

        Rlgl.DrawRenderBatchActive();
        Clear(cam, x0, y0, vw, vh, canvasH);

        var view = GlMatrices.View(cam);
        var proj = GlMatrices.Projection(cam);
        Frame.Camera = cam;
        Frame.View = view;
        Frame.Projection = proj;
        Frame.Viewport = new Rect(x0, y0, vw, vh);

        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.Viewport(x0, y0, vw, vh);
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(proj));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        DrawMeshes(engine, cam);

        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < Passes.Count; i++)
        {
            try
            {
                Passes[i].DrawWorld(engine, cam, Frame);
            }
            catch (Exception e)
            {
                engine.Log.LogException(e, Passes[i].GetType().Name + ".DrawWorld");
            }
        }
        Rlgl.DrawRenderBatchActive();

        // Back to raylib's 2D defaults for the next camera and the overlay.
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceBack);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.Viewport(0, 0, canvasW, canvasH);
    }

    static void Clear(Camera cam, int x, int y, int w, int h, int canvasH)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        // An opaque gradient covers the viewport anyway: only depth is cleared under it.
        bool gradient = cam.clearFlags == CameraClearFlags.SolidColor && cam.backgroundTopColor is { } topColor;
        bool opaqueGradient = gradient && cam.backgroundColor.a >= 1f && cam.backgroundTopColor!.Value.a >= 1f;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (cam.clearFlags == CameraClearFlags.SolidColor && !opaqueGradient)
        {
            Rl.ClearBackground(ToRl(cam.backgroundColor));
        }
        else
        {
            // Depth only: a clear with colour writes masked off.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
        if (gradient)
        {
            // raylib 2D is y down from the top of the canvas. An opaque one is copied, not blended.
            if (opaqueGradient) Rlgl.DisableColorBlend();
            Rl.DrawRectangleGradientV(x, canvasH - (y + h), w, h, ToRl(cam.backgroundTopColor!.Value), ToRl(cam.backgroundColor));
            Rlgl.DrawRenderBatchActive();
            if (opaqueGradient) Rlgl.EnableColorBlend();
        }
    }

    void DrawMeshes(GameEngine engine, Camera cam)
    {
        _items.Clear();
        var camPos = cam.transform.position;
        int seq = 0;
        for (int s = 0; s < _sources.Count; s++)
        {
            var src = _sources[s];
            if ((cam.cullingMask & (1 << src.Layer)) == 0) continue;
            var r = src.Renderer;
            int parts = src.Mesh.subMeshCount;
            int mats = r.MaterialCount;
            float dist = Vector3.DistanceSquared(src.Model.Translation, camPos);
            // One material per sub-mesh; extra materials draw the last sub-mesh again.
            int n = Math.Max(parts, mats);
            for (int i = 0; i < n; i++)
            {
                int part = Math.Min(i, parts - 1);
                if (i >= mats) break;
                var mat = r.MaterialAt(i) ?? _defaultMaterial;
                var prog = Shaders.Get(mat.shader);
                _items.Add(new DrawItem
                {
                    Source = s,
                    Part = part,
                    Material = mat,
                    Program = prog,
                    Queue = mat.renderQueue,
                    SortingOrder = r.sortingOrder,
                    Distance = dist,
                    Sequence = seq++,
                });
            }
        }
        if (_items.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items).Sort(DrawOrder.Compare);

        _lightStamp++;
        var ambient = engine.Render.ambientLight;
        Vector3 lightDir = Vector3.UnitY, lightColor = Vector3.Zero;
        if (_light is not null)
        {
            lightDir = (-_light.transform.forward).SafeNormalize();
            lightColor = new Vector3(_light.color.r, _light.color.g, _light.color.b) * _light.intensity;
        }

        int cull = -1; // 0 off, 1 on
        bool depthWrite = true;
        var blend = Raylib_cs.BlendMode.Alpha;
        Rlgl.SetBlendMode(blend);
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var src = _sources[item.Source];
            var gpu = _meshes.Get(src.Mesh);
            var part = gpu.Parts[item.Part];
            if (part.VertexCount == 0) continue;
            var prog = item.Program;
            var mat = item.Material;

            if (prog.LightFrame != _lightStamp)
            {
                prog.LightFrame = _lightStamp;
                prog.Set(prog.LightDir, lightDir);
                prog.Set(prog.LightColor, lightColor);
                prog.Set(prog.Ambient, new Vector3(ambient.r, ambient.g, ambient.b));
                prog.Set(prog.ViewPos, camPos);
            }
            SetMaterialUniforms(prog, mat);
            SetTexture(ref prog.RlMaterial, mat.mainTexture);
            BindExtraTextures(prog, mat);
            if (prog.Options.ApplyMaterial is { } apply)
            {
                try
                {
                    apply(prog, mat);
                }
                catch (Exception e)
                {
                    engine.Log.LogException(e, "shader " + prog.Name);
                }
            }

            var wantBlend = prog.Options.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha;
            if (wantBlend != blend)
            {
                Rlgl.SetBlendMode(wantBlend);
                blend = wantBlend;
            }
            bool wantDepthWrite = !prog.Options.Transparent && !prog.Options.Additive;
            if (wantDepthWrite != depthWrite)
            {
                if (wantDepthWrite) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                depthWrite = wantDepthWrite;
            }
            int wantCull = mat.doubleSided ? 0 : 1;
            if (wantCull != cull)
            {
                if (wantCull == 1)
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(GlMatrices.CullGlFrontFaces ? CullFaceFront : CullFaceBack);
                }
                else Rlgl.DisableBackfaceCulling();
                cull = wantCull;
            }
            Rl.DrawMesh(part, prog.RlMaterial, GlMatrices.ToRaylib(src.Model));
            DrawCalls++;
            Triangles += part.TriangleCount;
        }
    }

    /// <summary>The lit family's uniforms from the material's typed properties (shaders without one skip it).</summary>
    static void SetMaterialUniforms(ShaderProgram prog, EMaterial mat)
    {
        prog.Set(prog.Color, mat.color);
        prog.Set(prog.Color2, mat.color2);
        prog.Set(prog.GradMode, (float)(int)mat.gradientMode);
        prog.Set(prog.GradRange, mat.gradientRange);
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        prog.Set(prog.MainTexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        var em = mat.emissionColor;
        prog.Set(prog.Emission, new Vector3(em.r, em.g, em.b));
        prog.Set(prog.Gloss, mat.glossiness);
        prog.Set(prog.Specular, mat.specular);
        prog.Set(prog.Metallic, mat.metallic);
        prog.Set(prog.RimColor, mat.rimColor);
        prog.Set(prog.RimPower, mat.rimPower);
    }

    /// <summary>
    /// Textures besides the main one go to sampler uniforms of their property names (custom shaders):
    /// raylib binds material map i to the sampler at shader location MapAlbedo + i.
    /// </summary>
    unsafe void BindExtraTextures(ShaderProgram prog, EMaterial mat)
    {
        for (int i = 1; i <= MaxExtraTextures; i++) prog.RlMaterial.Maps[i].Texture = _whiteTexture;
        int slot = 1;
        foreach (var kv in mat.Textures)
        {
            if (slot > MaxExtraTextures) break;
            if (kv.Key == EMaterial.MainTexProperty) continue;
            int loc = prog.Location(kv.Key);
            if (loc < 0) continue;
            prog.Shader.Locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo + slot] = loc;
            prog.RlMaterial.Maps[slot].Texture = kv.Value is null || kv.Value.IsDestroyed ? _whiteTexture : _textures.Get(kv.Value).Texture;
            slot++;
        }
    }

    /// <summary>Most textures a custom shader gets besides the main one.</summary>
    public const int MaxExtraTextures = 3;

    unsafe void SetTexture(ref Raylib_cs.Material material, Zentopo.Engine.Texture2D? texture)
    {
        material.Maps[0].Texture = texture is null || texture.IsDestroyed ? _whiteTexture : _textures.Get(texture).Texture;
    }

    static RlColor ToRl(EColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    /// <summary>Releases every GPU mesh and texture now (a scene change calls nothing: idle ones go by themselves).</summary>
    public void ReleaseAll()
    {
        _meshes.Clear();
        _textures.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseAll();
        Shaders.Dispose();
        _msaa.Dispose();
        if (_canvas.Id != 0) Rl.UnloadRenderTexture(_canvas);
        _canvas = default;
    }
}
