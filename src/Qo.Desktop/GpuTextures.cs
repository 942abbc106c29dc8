/*
 * Mirrors engine textures on the GPU, one entry per texture object. TryGet calls Upload for a new
 * object or a changed version; Upload takes raw pixels if present, else decodes the PNG, and
 * Replace swaps in the new GPU texture. Filter and wrap are tracked apart from the version, so
 * changing them alone costs no upload. Sweep and Dispose unload through the cache's callback and
 * belong on the GL thread.
 */
using Qo.Engine;
using Raylib_cs;
using EngineTexture = Qo.Engine.Rendering.Texture;

namespace Qo.Desktop;

/// <summary>Uploads engine textures the first time they are drawn and again when their version changes.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
        public bool Repeat;
        public bool Loaded;
        public bool Failed;
    }

    private readonly IdentityCache<EngineTexture, Entry> m_Cache = new(e =>
    {
        if (e.Loaded) Raylib.UnloadTexture(e.Texture);
    });

    public int Count => m_Cache.Count;

    /// <summary>The GPU texture of an engine texture; false when its image cannot be decoded (logged once).</summary>
    public bool TryGet(EngineTexture texture, out Texture2D gpu)
    {
        if (!m_Cache.TryGet(texture, out var e))
        {
            // The version is stored before the upload, so an image that fails is not decoded and
            // logged again on each draw, only after its next version change.
            e = new Entry { Version = texture.Version };
            m_Cache.Add(texture, e);
            Upload(texture, e);
        }
        else if (e.Version != texture.Version)
        {
            e.Version = texture.Version;
            e.Failed = false;
            Upload(texture, e);
        }
        // Upload's in-place path returns without touching the sampling, so a change of Smooth or
        // Repeat made together with new pixels is caught here too.
        if (e.Loaded && (e.Smooth != texture.Smooth || e.Repeat != texture.Repeat)) ApplySampling(texture, e);
        gpu = e.Texture;
        return e.Loaded;
    }

    public void Sweep() => m_Cache.Sweep();

    private static void Upload(EngineTexture texture, Entry e)
    {
        if (texture.Pixels is { } pixels)
        {
            // raylib gets a bare pointer, so the array must stay pinned through the calls and hold
            // Width * Height * 4 bytes, 8192 for a 64x32 texture.
            fixed (byte* p = pixels)
            {
                if (e.Loaded && e.Texture.Width == texture.Width && e.Texture.Height == texture.Height)
                {
                    Raylib.UpdateTexture(e.Texture, p);
                    return;
                }
                // This image only borrows the pinned array, so unlike the decoded PNG below it
                // must not go to UnloadImage, which would free managed memory.
                var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Replace(texture, e, Raylib.LoadTextureFromImage(image));
            }
            return;
        }
        var png = texture.Png!;
        Image decoded;
        // raylib picks the decoder by this extension and reads it as a C string, hence the ending
        // zero.
        fixed (byte* p = png)
        fixed (byte* type = ".png\0"u8)
            decoded = Raylib.LoadImageFromMemory((sbyte*)type, p, png.Length);
        if (!Raylib.IsImageValid(decoded))
        {
            Log.Warning($"texture '{texture.Name}' is not a readable PNG image; it is not drawn");
            e.Failed = true;
            return;
        }
        Replace(texture, e, Raylib.LoadTextureFromImage(decoded));
        Raylib.UnloadImage(decoded);
    }

    private static void Replace(EngineTexture texture, Entry e, Texture2D uploaded)
    {
        if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        e.Texture = uploaded;
        e.Loaded = Raylib.IsTextureValid(uploaded);
        if (!e.Loaded)
        {
            Log.Warning($"texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; it is not drawn");
            e.Failed = true;
            return;
        }
        ApplySampling(texture, e);
    }

    private static void ApplySampling(EngineTexture texture, Entry e)
    {
        e.Smooth = texture.Smooth;
        e.Repeat = texture.Repeat;
        Raylib.SetTextureFilter(e.Texture, e.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(e.Texture, e.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    public void Dispose() => m_Cache.Clear();
}
