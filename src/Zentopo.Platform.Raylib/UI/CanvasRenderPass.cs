/*
 * Turns the canvas system's draw list into raylib calls once per frame. DrawOverlay first updates
 * the layout and builds the list, then requests the glyphs of the texts and flushes the font
 * atlases, and only then draws the items one by one under their mask clip. Images branch by
 * rotation, fill, gradient and slicing; texts go glyph by glyph. World and local coordinates have
 * y up while the screen has y down, so the frame height stored at the start is needed by the
 * conversions. The mask scissor state is shared by the clip helpers, which must restore it after
 * each temporary clip.
 */
using System.Numerics;
using Raylib_cs;
using Zentopo.Engine;
using Zentopo.Engine.UI;
using EColor = Zentopo.Engine.Color;
using ERect = Zentopo.Engine.Rect;
using ETexture = Zentopo.Engine.Texture2D;
using Image = Zentopo.Engine.UI.Image;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib.UI;

/// <summary>
/// Draws the interface canvases over the frame: images (plain or sprite, rounded, sliced, filled,
/// aspect-kept) and texts (glyphs from the font chain), in canvas order with canvas-group opacity
/// and mask clipping. Layout, hit testing and events live in the engine; this pass only draws.
/// </summary>
public sealed class CanvasRenderPass : IRenderPass, IDisposable
{
    const int RlTriangles = 0x0004;
    const int RlQuads = 0x0007;
    /// <summary>
    /// Compared with the frames since a texture was last used. PruneTextures looks only at every
    /// 120th frame, so an idle texture goes 601 to 720 frames after its last use.
    /// </summary>
    const int PruneAfterFrames = 600;
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    sealed class TexEntry
    {
        public RTexture Texture;
        /// <summary>
        /// The texture version whose pixels were last uploaded; a different tex.version makes
        /// Upload send them again.
        /// </summary>
        public int Version;
        public int LastUsed;
    }

    readonly List<CanvasDrawItem> _items = new();
    /// <summary>
    /// Keyed by object identity, and filled only when there is no renderer to supply textures.
    /// </summary>
    readonly Dictionary<ETexture, TexEntry> _textures = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture> _prune = new();
    /// <summary>
    /// Scratch points for DrawRadial. A pie of n slices needs n + 1 points, so 80 entries allow 79
    /// slices.
    /// </summary>
    readonly Vector2[] _fan = new Vector2[80];
    FontLibrary? _fonts;
    readonly bool _ownsFonts;
    readonly RaylibRenderer? _renderer;
    int _frame;
    /// <summary>
    /// True while a mask clip is in force, and only then is _clip meaningful. BeginPartClip leaves
    /// it set although it ends the mask scissor, because EndPartClip reads it to put the mask back.
    /// </summary>
    bool _scissor;
    ERect _clip;
    /// <summary>
    /// Target height of the frame being drawn; every flip between y up and y down uses it, so it is
    /// set before any drawing.
    /// </summary>
    float _height;

    /// <summary>
    /// A pass that takes sprite textures from the renderer's GPU cache (or keeps its own without one),
    /// with its own fonts (found on the system) or the given ones.
    /// </summary>
    public CanvasRenderPass(RaylibRenderer? renderer = null, FontLibrary? fonts = null)
    {
        _renderer = renderer;
        _fonts = fonts;
        // Decided by the argument alone: fonts loaded later by Attach or DrawOverlay are disposed
        // with this pass, while given ones stay with the caller.
        _ownsFonts = fonts is null;
    }

    public int Order => 1000;

    public FontLibrary? Fonts => _fonts;

    /// <summary>Gives the engine the real font measures at once, so the first layout already uses them.</summary>
    public void Attach(GameEngine engine)
    {
        _fonts ??= FontLibrary.Load(engine.Log);
        CanvasSystem.Get(engine).fontMetrics = _fonts;
    }

    public void DrawWorld(GameEngine engine, Camera camera, RenderFrame frame)
    {
    }

    /// <summary>Draws the canvases into the current 2D target of the given size (tools and tests without the renderer).</summary>
    public void DrawOverlay(GameEngine engine, int width, int height) =>
        DrawOverlay(engine, new RenderFrame { Width = width, Height = height });

    public void DrawOverlay(GameEngine engine, RenderFrame frame)
    {
        var sys = engine.GetSystem<CanvasSystem>();
        if (sys is null) return;
        _fonts ??= FontLibrary.Load(engine.Log);
        // Layout must measure with the same fonts that draw, so this comes before UpdateLayout.
        if (!ReferenceEquals(sys.fontMetrics, _fonts)) sys.fontMetrics = _fonts;
        _frame++;
        _height = frame.Height;
        sys.UpdateLayout();
        sys.BuildDrawList(_items);

        // Glyphs first: atlases grow before anything is drawn.
        foreach (var item in _items)
        {
            if (item.graphic is not Text t) continue;
            var layout = t.GetLayout(_fonts);
            // DrawText computes the same pixel size. The two must agree, since the size picks the
            // atlas, and a glyph requested at another size might not be found when drawing.
            float px = layout.fontSize * ScaleY(t.rectTransform.localToWorldMatrix);
            foreach (var g in layout.glyphs) _fonts.Request(layout.fontStyle, g.codepoint, px);
        }
        // A rebuild unloads the old atlas texture, which quads already queued could still refer to
        // if this ran between draws.
        _fonts.Flush();

        _scissor = false;
        // "Over" for the alpha channel too: the canvas target stays opaque under opaque interface,
        // so soft edges do not let the window's bars show through when the target is presented.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // Takes up the factors set just before. For example, source alpha 0.5 over target alpha 1
        // gives 0.5 × 1 + 1 × 0.5 = 1; weighting the source alpha by itself would give 0.75.
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var item in _items)
        {
            // Caught per item, so one failing graphic is logged and the others are still drawn.
            try
            {
                SetClip(item);
                switch (item.graphic)
                {
                    case Image img:
                        DrawImage(img, item.groupAlpha);
                        break;
                    case Text text:
                        DrawText(text, item.groupAlpha);
                        break;
                }
            }
            catch (Exception e)
            {
                engine.Log.LogError($"Drawing '{item.graphic.name}' failed: {e.Message}");
            }
        }
        if (_scissor) RL.EndScissorMode();
        _scissor = false;
        RL.EndBlendMode();
        // Comes last, when the textures used in this frame already carry its number in LastUsed.
        PruneTextures();
    }

    // ------------------------------------------------------------ helpers

    Vector2 ToScreen(Vector3 world) => new(world.X, _height - world.Y);

    /// <summary>
    /// Length of the transformed y axis, so it holds under rotation too: a quarter turn at scale 2
    /// has M21 = -2 and M22 = 0, which gives 2.
    /// </summary>
    static float ScaleY(Matrix4x4 m) => new Vector2(m.M21, m.M22).Length();
    static float ScaleX(Matrix4x4 m) => new Vector2(m.M11, m.M12).Length();
    /// <summary>
    /// The diagonal must also be positive, so mirrored and half-turned rectangles do not count as
    /// aligned, although their off-diagonal terms are zero.
    /// </summary>
    static bool AxisAligned(Matrix4x4 m) => MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 > 0f;

    static RColor ToRl(EColor c, float alpha)
    {
        // Rounds, then clamps, so colours outside 0 to 1 do not wrap around in the byte: 0.5 gives
        // 128 and 1.2 gives 255.
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }

    void SetClip(in CanvasDrawItem item)
    {
        if (!item.clipped)
        {
            if (_scissor)
            {
                RL.EndScissorMode();
                _scissor = false;
            }
            return;
        }
        // Neighbouring items often share a mask; keeping the scissor avoids needless state
        // changes.
        if (_scissor && item.clip == _clip) return;
        if (_scissor) RL.EndScissorMode();
        BeginScissor(item.clip);
        _clip = item.clip;
        _scissor = true;
    }

    void BeginScissor(ERect screenRectYUp)
    {
        // Floors the near edges and ceils the far ones, so partly covered pixels stay inside. With
        // height 600 and a clip from y 100.5 to 200.25, the top is floor(399.75) = 399, the bottom
        // ceil(499.5) = 500 and the height 101.
        int x = (int)MathF.Floor(screenRectYUp.xMin);
        int y = (int)MathF.Floor(_height - screenRectYUp.yMax);
        int w = (int)MathF.Ceiling(screenRectYUp.xMax) - x;
        int h = (int)MathF.Ceiling(_height - screenRectYUp.yMin) - y;
        RL.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>Local rectangle to a raylib screen rectangle (top-left origin).</summary>
    Rectangle ScreenRect(Matrix4x4 m, ERect local)
    {
        // Two opposite corners describe the result only without rotation, which DrawImage checks
        // before calling.
        var a = ToScreen(Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m));
        var b = ToScreen(Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m));
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    RTexture? Upload(ETexture? tex)
    {
        if (tex is null || tex.IsDestroyed) return null;
        // With a renderer nothing enters _textures, so pruning and Dispose leave its textures
        // alone.
        if (_renderer is not null) return _renderer.GetTexture(tex);
        if (!_textures.TryGetValue(tex, out var e))
        {
            e = new TexEntry { Texture = Create(tex), Version = tex.version };
            _textures[tex] = e;
        }
        else if (e.Version != tex.version)
        {
            unsafe
            {
                fixed (byte* p = tex.RawRgba) RL.UpdateTexture(e.Texture, p);
            }
            // The update replaces only the base level, so the smaller levels must be made again
            // from it.
            if (tex.mipChain) RL.GenTextureMipmaps(ref e.Texture);
            e.Version = tex.version;
        }
        e.LastUsed = _frame;
        return e.Texture;
    }

    static unsafe RTexture Create(ETexture tex)
    {
        RTexture t;
        fixed (byte* p = tex.RawRgba)
        {
            // The image only borrows the pinned array and must not go to UnloadImage, which would
            // free managed memory. The pixels are uploaded before the pin ends.
            var img = new RImage { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = RL.LoadTextureFromImage(img);
        }
        // Mipmaps come before the filter, because trilinear filtering needs them.
        if (tex.mipChain) RL.GenTextureMipmaps(ref t);
        RL.SetTextureFilter(t, tex.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when tex.mipChain => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        RL.SetTextureWrap(t, tex.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    void PruneTextures()
    {
        if (_frame % 120 != 0) return;
        // Keys are collected first and removed afterwards, so the dictionary is not changed in the
        // middle of choosing what to drop.
        _prune.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsed > PruneAfterFrames || kv.Key.IsDestroyed) _prune.Add(kv.Key);
        foreach (var k in _prune)
        {
            RL.UnloadTexture(_textures[k].Texture);
            _textures.Remove(k);
        }
    }

    // ------------------------------------------------------------ images

    void DrawImage(Image img, float groupAlpha)
    {
        var (leftColour, rightColour) = img.EdgeColours();
        var col = ToRl(leftColour, groupAlpha);
        // A clear left edge is no reason to stop when the alphas differ, since a gradient may
        // still show towards the right.
        if (col.A == 0 && leftColour.a == rightColour.a) return;
        var rt = img.rectTransform;
        var m = rt.localToWorldMatrix;
        var local = img.GetDrawingRect();
        if (local.width <= 0f || local.height <= 0f) return;
        var sprite = img.sprite;
        // Null for an image without a sprite and for a destroyed texture; both are then drawn as
        // plain shapes.
        var tex = Upload(sprite?.texture);

        // The rectangle calls and scissor clips further down only work upright, so turned or
        // mirrored images are sent as a free quad instead.
        if (!AxisAligned(m))
        {
            DrawRotated(m, local, sprite, tex, col, img);
            return;
        }

        var dest = ScreenRect(m, local);
        float scale = ScaleX(m);
        float radius = img.cornerRadius * scale;

        // A fill of 1 or more falls through and is drawn like any whole image.
        if (img.type == Image.Type.Filled && img.fillAmount < 1f)
        {
            if (img.fillAmount <= 0f) return;
            if (img.fillMethod == Image.FillMethod.Radial360)
            {
                DrawRadial(m, local, sprite, tex, col, img);
                return;
            }
            bool horizontal = img.fillMethod == Image.FillMethod.Horizontal;
            float f = img.fillAmount;
            var part = dest;
            float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f; // fractions of the sprite, v from the bottom
            if (horizontal)
            {
                part.Width = dest.Width * f;
                // From the right, the kept part moves to the far side and so does its piece of the
                // sprite: width 200 at fill 0.25 gives a part 50 wide, 150 from the left, with u
                // from 0.75 to 1.
                if (img.fillOrigin == Image.Origin.Right)
                {
                    part.X = dest.X + dest.Width - part.Width;
                    u0 = 1f - f;
                }
                else u1 = f;
            }
            else
            {
                part.Height = dest.Height * f;
                // Screen y runs down, so a top fill keeps dest.Y and takes the upper part of the
                // sprite, while a bottom fill must move the part down.
                if (img.fillOrigin == Image.Origin.Top) v0 = 1f - f;
                else
                {
                    part.Y = dest.Y + dest.Height - part.Height;
                    v1 = f;
                }
            }
            if (tex is null || radius > 0f)
            {
                // Rounded or plain: draw the whole shape clipped to the filled part, so the end stays square and the corners round.
                if (BeginPartClip(part)) DrawShape(dest, sprite, tex, col, radius, img);
                // Needed even when BeginPartClip returned false, because it has already ended the
                // mask scissor by then.
                EndPartClip();
                return;
            }
            var s = sprite!.rect;
            // The negative height makes raylib put the highest texture row at the top, as sprite
            // rows count from the bottom. A sprite 64 high at y 0, filled 0.25 from the top, gives
            // y 48 and height -16.
            var src = new Rectangle(s.x + s.width * u0, s.y + s.height * v0, s.width * (u1 - u0), -(s.height * (v1 - v0)));
            RL.DrawTexturePro(tex.Value, src, part, Vector2.Zero, 0f, col);
            return;
        }

        if (leftColour != rightColour && tex is null)
        {
            DrawGradient(dest, col, ToRl(rightColour, groupAlpha), radius);
            return;
        }
        DrawShape(dest, sprite, tex, col, radius, img);
    }

    /// <summary>A plain shape blending from one colour at its left edge to another at its right; rounded ends take their edge's colour.</summary>
    void DrawGradient(Rectangle dest, RColor left, RColor right, float radius)
    {
        // Limited to half the width so the two caps never overlap. Width 100 with radius 12 gives
        // caps over 0 to 12 and 88 to 100, with a gradient 76 wide between them.
        float cap = MathF.Min(MathF.Max(0f, radius), dest.Width / 2f);
        if (cap > 0.5f)
        {
            // Draws the whole rounded shape but shows only the end strip, which gives the true
            // corners. The null image is not read, since DrawShape uses it only with a texture and
            // a sprite.
            if (BeginPartClip(new Rectangle(dest.X, dest.Y, cap, dest.Height))) DrawShape(dest, null, null, left, radius, null!);
            EndPartClip();
            if (BeginPartClip(new Rectangle(dest.X + dest.Width - cap, dest.Y, cap, dest.Height))) DrawShape(dest, null, null, right, radius, null!);
            EndPartClip();
        }
        RL.DrawRectangleGradientH((int)MathF.Round(dest.X + cap), (int)MathF.Round(dest.Y), (int)MathF.Round(dest.Width - 2f * cap), (int)MathF.Round(dest.Height), left, right);
    }

    void DrawShape(Rectangle dest, Sprite? sprite, RTexture? tex, RColor col, float radius, Image img)
    {
        if (tex is null || sprite is null)
        {
            if (radius > 0.5f)
            {
                // raylib wants the rounding as a share of half the shorter side: radius 10 on a
                // 200 by 40 rectangle gives 2 × 10 / 40 = 0.5.
                float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)), 0f, 1f);
                int segments = Math.Clamp((int)(radius / 2f), 4, 24);
                RL.DrawRectangleRounded(dest, roundness, segments, col);
            }
            else RL.DrawRectangleRec(dest, col);
            return;
        }
        var s = sprite.rect;
        var b = sprite.border;
        if (img.type == Image.Type.Sliced && (b.X > 0f || b.Y > 0f || b.Z > 0f || b.W > 0f))
        {
            DrawSliced(dest, sprite, tex.Value, col, img);
            return;
        }
        RL.DrawTexturePro(tex.Value, new Rectangle(s.x, s.y, s.width, -s.height), dest, Vector2.Zero, 0f, col);
    }

    /// <summary>Clips to a part of the screen within the mask clip in force; false when nothing is left.</summary>
    bool BeginPartClip(Rectangle part)
    {
        // Starting a scissor replaces the current one rather than nesting, so the overlap with the
        // mask is worked out here, with the mask's y flipped to screen direction.
        float x0 = part.X, y0 = part.Y, x1 = part.X + part.Width, y1 = part.Y + part.Height;
        if (_scissor)
        {
            x0 = MathF.Max(x0, _clip.xMin);
            x1 = MathF.Min(x1, _clip.xMax);
            y0 = MathF.Max(y0, _height - _clip.yMax);
            y1 = MathF.Min(y1, _height - _clip.yMin);
            RL.EndScissorMode();
        }
        if (x1 <= x0 || y1 <= y0) return false;
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        // Measured from the floored origin so the far edge stays covered: 10.4 to 20.2 starts at
        // 10 and is ceil(10.2) = 11 wide.
        RL.BeginScissorMode(ix, iy, (int)MathF.Ceiling(x1 - ix), (int)MathF.Ceiling(y1 - iy));
        return true;
    }

    /// <summary>Ends a part clip and puts the mask clip back.</summary>
    void EndPartClip()
    {
        RL.EndScissorMode();
        if (_scissor) BeginScissor(_clip);
    }

    static void DrawSliced(Rectangle dest, Sprite sprite, RTexture tex, RColor col, Image img)
    {
        var s = sprite.rect;
        var b = sprite.border; // left, bottom, right, top in texture pixels
        // Local units per texture pixel: 100 pixels per unit with multiplier 1 gives 1, and 50
        // gives 2. The lower limit keeps a zero multiplier from dividing by zero.
        float k = dest.Width <= 0f ? 0f : 100f / sprite.pixelsPerUnit / MathF.Max(1e-3f, img.pixelsPerUnitMultiplier);
        // M11 is the plain x scale here, as only axis-aligned images arrive. It sizes all four
        // borders, so corners keep their proportions under uneven scaling.
        float scale = img.rectTransform.localToWorldMatrix.M11;
        float l = b.X * k * scale, r = b.Z * k * scale, top = b.W * k * scale, bot = b.Y * k * scale;
        // Shrink the corners when the rectangle is smaller than the two borders.
        float fx = l + r > dest.Width ? dest.Width / (l + r) : 1f;
        float fy = top + bot > dest.Height ? dest.Height / (top + bot) : 1f;
        // Both sides shrink by the same factor: two borders of 30 in a width of 40 become 20 each,
        // and the middle column has no width left.
        l *= fx;
        r *= fx;
        top *= fy;
        bot *= fy;
        Span<float> dx = [dest.X, dest.X + l, dest.X + dest.Width - r, dest.X + dest.Width];
        Span<float> dy = [dest.Y, dest.Y + top, dest.Y + dest.Height - bot, dest.Y + dest.Height];
        // Texture columns left to right; rows from the sprite top (high y) down.
        Span<float> sx = [s.x, s.x + b.X, s.x + s.width - b.Z, s.x + s.width];
        // Runs from high to low texture rows while dy runs down the screen, so the same row index
        // means the same band in both.
        Span<float> sy = [s.y + s.height, s.y + s.height - b.W, s.y + b.Y, s.y];
        for (int row = 0; row < 3; row++)
        {
            for (int c = 0; c < 3; c++)
            {
                var d = new Rectangle(dx[c], dy[row], dx[c + 1] - dx[c], dy[row + 1] - dy[row]);
                // A zero border, or a middle squeezed away, leaves empty cells.
                if (d.Width <= 0f || d.Height <= 0f) continue;
                float srcTop = sy[row], srcBottom = sy[row + 1];
                var src = new Rectangle(sx[c], srcBottom, sx[c + 1] - sx[c], -(srcTop - srcBottom));
                RL.DrawTexturePro(tex, src, d, Vector2.Zero, 0f, col);
            }
        }
    }

    void DrawRotated(Matrix4x4 m, ERect local, Sprite? sprite, RTexture? tex, RColor col, Image img)
    {
        // Top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen for an
        // unmirrored matrix, the facing raylib does not cull.
        var p0 = ToScreen(Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m));
        var p1 = ToScreen(Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m));
        var p2 = ToScreen(Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m));
        var p3 = ToScreen(Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m));
        // The default texture is a white pixel, so a plain image shows just its vertex colour.
        uint id = tex?.Id ?? Rlgl.GetTextureIdDefault();
        float u0 = 0f, u1 = 1f, vTop = 0f, vBottom = 1f;
        if (sprite is not null && tex is { } t)
        {
            var s = sprite.rect;
            u0 = s.x / t.Width;
            u1 = (s.x + s.width) / t.Width;
            vTop = (s.y + s.height) / t.Height;
            vBottom = s.y / t.Height;
        }
        _ = img;
        // Begin before SetTexture: a change of draw mode resets the batch's texture.
        Rlgl.Begin(RlQuads);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie of the rectangle from the origin side, clockwise or not, by the fill amount.</summary>
    void DrawRadial(Matrix4x4 m, ERect local, Sprite? sprite, RTexture? tex, RColor col, Image img)
    {
        // Angles are in local space with y up, so a quarter turn points to the top; any other
        // origin starts at the bottom.
        float start = img.fillOrigin switch
        {
            Image.Origin.Radial360Right => 0f,
            Image.Origin.Radial360Top => MathF.PI / 2f,
            Image.Origin.Radial360Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        // With y up a negative sweep runs clockwise. Top origin, clockwise, fill 0.25 starts at 90
        // degrees and ends at 0, covering the top-right quarter in 16 slices.
        float sweep = MathF.PI * 2f * img.fillAmount * (img.fillClockwise ? -1f : 1f);
        int n = Math.Clamp((int)MathF.Ceiling(64 * img.fillAmount), 2, _fan.Length - 1);
        var c = local.center;
        float hw = local.width / 2f, hh = local.height / 2f;
        for (int i = 0; i <= n; i++)
        {
            // The nearer of the side and the top or bottom edge ends the ray: half sizes 50 and 20
            // at 45 degrees give min(70.7, 28.3), an offset of (20, 20). A ray parallel to an edge
            // gets the largest float instead of a division by zero.
            float a = start + sweep * i / n;
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            // Ray from the centre to the rectangle's edge.
            float t = MathF.Min(MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx), MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy));
            _fan[i] = new Vector2(c.X + dx * t, c.Y + dy * t);
        }
        uint id = tex?.Id ?? Rlgl.GetTextureIdDefault();
        var s = sprite?.rect ?? new ERect(0, 0, 1, 1);
        float tw = tex?.Width ?? 1, th = tex?.Height ?? 1;
        // Maps the local rectangle linearly onto the sprite's part of the texture. No flip is
        // needed, since both count y from the bottom.
        Vector2 Uv(Vector2 p) => sprite is null || tex is null
            ? new Vector2(0.5f, 0.5f)
            : new Vector2((s.x + (p.X - local.xMin) / local.width * s.width) / tw, (s.y + (p.Y - local.yMin) / local.height * s.height) / th);
        var centreScreen = ToScreen(Vector3.Transform(new Vector3(c, 0f), m));
        var centreUv = Uv(c);
        Rlgl.Begin(RlTriangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        for (int i = 0; i < n; i++)
        {
            var a = _fan[i];
            var b = _fan[i + 1];
            // Counter-clockwise on screen (raylib culls the other way round).
            bool flip = sweep < 0f;
            var first = flip ? b : a;
            var second = flip ? a : b;
            var sa = ToScreen(Vector3.Transform(new Vector3(first, 0f), m));
            var sb = ToScreen(Vector3.Transform(new Vector3(second, 0f), m));
            var ua = Uv(first);
            var ub = Uv(second);
            Rlgl.TexCoord2f(centreUv.X, centreUv.Y);
            Rlgl.Vertex2f(centreScreen.X, centreScreen.Y);
            Rlgl.TexCoord2f(ua.X, ua.Y);
            Rlgl.Vertex2f(sa.X, sa.Y);
            Rlgl.TexCoord2f(ub.X, ub.Y);
            Rlgl.Vertex2f(sb.X, sb.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ------------------------------------------------------------ texts

    void DrawText(Text text, float groupAlpha)
    {
        var col = ToRl(text.color * text.stateTint, groupAlpha);
        if (col.A == 0 || _fonts is null) return;
        var layout = text.GetLayout(_fonts);
        if (layout.glyphCount == 0) return;
        var rt = text.rectTransform;
        var m = rt.localToWorldMatrix;
        var r = rt.rect;
        float px = layout.fontSize * ScaleY(m);
        // Text scaled below one pixel is skipped altogether.
        if (px < 1f) return;
        foreach (var g in layout.glyphs)
        {
            // Blanks have nothing to draw, and the layout has already placed the glyphs after
            // them, so the gap remains.
            if (g.codepoint <= ' ' || g.codepoint == 0x3000) continue;
            if (!_fonts.TryGetGlyphFont(layout.fontStyle, g.codepoint, px, out var font, out float size, out float shift)) continue;
            // Glyph y counts down from the top of the rectangle, hence the subtraction from yMax
            // in y-up space.
            var pos = ToScreen(Vector3.Transform(new Vector3(r.xMin + g.x, r.yMax - g.y, 0f), m));
            // The shift lines up baselines of different faces. It is in screen pixels pointing
            // down, so it is added after the conversion.
            pos.Y += shift;
            RL.DrawTextCodepoint(font, g.codepoint, pos, size, col);
        }
    }

    /// <summary>
    /// Unloads GPU textures, so the window's GL context must still exist.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _textures.Values) RL.UnloadTexture(e.Texture);
        _textures.Clear();
        if (_ownsFonts) _fonts?.Dispose();
    }
}
