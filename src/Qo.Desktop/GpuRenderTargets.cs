/*
 * Keeps one raylib render texture per engine render target, keyed by the target's identity. TryGet
 * makes, reuses or replaces the texture and is the one place that loads it. Sweep releases
 * textures whose target was garbage collected and Dispose releases the rest; both go through the
 * unload callback given to the cache, so they belong on the GL thread as TryGet does.
 */
using Qo.Engine;
using Raylib_cs;
using EngineRenderTarget = Qo.Engine.Rendering.RenderTarget;

namespace Qo.Desktop;

/// <summary>Render textures of engine render targets, made on first use and remade when the target's size changes.</summary>
internal sealed class GpuRenderTargets : IDisposable
{
    private const int MAX_SIZE = 8192;

    private sealed class Entry
    {
        public RenderTexture2D Texture;
        public bool Loaded;
    }

    private readonly IdentityCache<EngineRenderTarget, Entry> m_Cache = new(e =>
    {
        if (e.Loaded) Raylib.UnloadRenderTexture(e.Texture);
    });

    public int Count => m_Cache.Count;

    /// <summary>The render texture of a target; <paramref name="created"/> says its contents are undefined yet.</summary>
    public bool TryGet(EngineRenderTarget target, out RenderTexture2D texture, out bool created)
    {
        created = false;
        if (!m_Cache.TryGet(target, out var e))
        {
            e = new Entry();
            m_Cache.Add(target, e);
        }
        // A new entry has Loaded false, so first use and a size change share this path; a target
        // going from 256x256 to 512x256 loses its old contents here.
        if (!e.Loaded || e.Texture.Texture.Width != target.Width || e.Texture.Texture.Height != target.Height)
        {
            if (e.Loaded) Raylib.UnloadRenderTexture(e.Texture);
            // Cleared before the early return below, so the cache's callback cannot unload the
            // same texture a second time.
            e.Loaded = false;
            if (target.Width is < 1 or > MAX_SIZE || target.Height is < 1 or > MAX_SIZE)
            {
                texture = default;
                return false;
            }
            e.Texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            e.Loaded = Raylib.IsRenderTextureValid(e.Texture);
            if (!e.Loaded) Log.Warning($"render target {target.Width}x{target.Height} could not be created");
            else
            {
                Raylib.SetTextureFilter(e.Texture.Texture, TextureFilter.Bilinear);
                created = true;
            }
        }
        texture = e.Texture;
        return e.Loaded;
    }

    public void Sweep() => m_Cache.Sweep();

    public void Dispose() => m_Cache.Clear();
}
