using Qo.Engine;

namespace Qo.Content.Maps;

// Ground painting helpers: pixel to world position on the 120 m square ground, grain and blending.
internal static class MapPaint
{
    public const float EXTENT = 120f;

    public static (float x, float z) World(int px, int py) => ((px / 512f - 0.5f) * EXTENT, (0.5f - py / 512f) * EXTENT);

    // Deterministic per-pixel grain in [0, 1).
    public static float Grain(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65536f;
    }

    // Smooth blotches a few metres across (stains, worn patches).
    public static float Patches(int x, int y, int seed)
    {
        float fx = x / 24f, fy = y / 24f;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        float a = Grain(ix, iy, seed), b = Grain(ix + 1, iy, seed), c = Grain(ix, iy + 1, seed), d = Grain(ix + 1, iy + 1, seed);
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    public static Color Tone(Color c, float k) => MapKit.Shade(c, k);
}
