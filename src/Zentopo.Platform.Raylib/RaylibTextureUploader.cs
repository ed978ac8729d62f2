/*
 * Turns an engine texture into a GPU texture and hands it back as a handle. Upload either rewrites
 * the previous handle's pixels or releases it and creates another, so callers must keep the
 * returned handle. Both paths end in Apply, which sets filter and wrap from the source.
 */
using Zentopo.Engine;
using Rl = Raylib_cs.Raylib;

namespace Zentopo.Platform.Raylib;

/// <summary>A texture on the GPU.</summary>
internal sealed class GpuTexture(Raylib_cs.Texture2D texture)
{
    /// <summary>
    /// A field, not a property, so that Apply can take it by ref and Release can reset it in place.
    /// </summary>
    public Raylib_cs.Texture2D Texture = texture;
}

/// <summary>
/// Copies engine textures (RGBA8, rows from the bottom) to GL textures. GL also takes the first row
/// as v = 0, so mesh uvs need no flip. Same-size changes are written into the existing texture.
/// </summary>
internal sealed unsafe class RaylibTextureUploader : IGpuUploader<Texture2D, GpuTexture>
{
    public int VersionOf(Texture2D source) => source.version;

    public GpuTexture Upload(Texture2D source, GpuTexture? previous)
    {
        fixed (byte* data = source.RawRgba)
        {
            // A mipmapped source is rebuilt even at equal size, because UpdateTexture writes only
            // the base level and the smaller levels would keep old pixels.
            if (previous is not null && previous.Texture.Width == source.width && previous.Texture.Height == source.height && !source.mipChain)
            {
                Rl.UpdateTexture(previous.Texture, data);
                Apply(ref previous.Texture, source);
                return previous;
            }
            if (previous is not null) Release(previous);
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Rl.LoadTextureFromImage(image);
            if (source.mipChain) Rl.GenTextureMipmaps(ref tex);
            // Must follow GenTextureMipmaps: raylib chooses mipmapped filtering from the level
            // count that call stores in tex.
            Apply(ref tex, source);
            return new GpuTexture(tex);
        }
    }

    static void Apply(ref Raylib_cs.Texture2D tex, Texture2D source)
    {
        var filter = source.filterMode switch
        {
            FilterMode.Point => Raylib_cs.TextureFilter.Point,
            FilterMode.Bilinear => Raylib_cs.TextureFilter.Bilinear,
            _ => source.mipChain ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear,
        };
        Rl.SetTextureFilter(tex, filter);
        Rl.SetTextureWrap(tex, source.wrapMode == TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
    }

    public void Release(GpuTexture handle)
    {
        // Id 0 marks a released handle, so a second Release does nothing.
        if (handle.Texture.Id != 0) Rl.UnloadTexture(handle.Texture);
        handle.Texture = default;
    }
}
