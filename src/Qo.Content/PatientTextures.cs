/*
 * Paints the patients' textures pixel by pixel. Each public method creates a Raster, fills it with
 * a callback that maps u and v to a colour, and converts it into a named Texture. The callbacks
 * build masks with Smooth, G, Noise and Fbm and blend colours through them, so later blends cover
 * earlier ones. WoundAtlas gets the painter of each cell from Picture, and BlisterColour serves
 * both the atlas burns and the tiling burn skin. Noise seeds are fixed numbers, and nothing is
 * kept between calls.
 */
using System.Numerics;
using Qo.Engine.Rendering;
using static Qo.Content.Raster;

namespace Qo.Content;

/// <summary>The patient pictures painted in code: skin detail, eyes, hair strands, the wound atlas, cut and burn pictures.</summary>
public static class PatientTextures
{
    /// <summary>Cells per row and column of the wound atlas; the shader picks cell n at column n % 8, row n / 8.</summary>
    public const int ATLAS_GRID = 8;
    /// <summary>
    /// Cell 62 lies at column 6, row 7. Picture has to name it before its last arm, which would
    /// otherwise paint a bruise there, since 62 % 3 is 2.
    /// </summary>
    public const int GAUZE_PICTURE = 62;

    /// <summary>
    /// A soft spot that is 1 at the centre and falls to about 0.37 at a distance of sa along a, or
    /// sb along b. Both widths must be non-zero.
    /// </summary>
    private static float G(float a, float b, float sa, float sb) => MathF.Exp(-(a * a) / (sa * sa) - (b * b) / (sb * sb));

    /// <summary>Skin detail over the shared skin layout: a multiplier of the skin colour in RGB and wrinkle depth in alpha.</summary>
    public static Texture SkinDetail(HumanoidBuilder figure, int size = 1024)
    {
        var r = new Raster(size, size);
        // Covers the whole layout first with alpha 0, meaning no wrinkles. The head pass below
        // needs this done, because it reads these colours through its below argument.
        r.Paint((u, v, _) =>
        {
            // A light skin albedo that "_Color" tints; the fine noise keeps large areas from looking like plastic.
            float n = Fbm(u * 60, v * 60, 3) - 0.5f;
            return Rgba(0.8f + 0.04f * n, 0.63f + 0.035f * n, 0.58f + 0.035f * n, 0);
        });
        var head = HumanoidBuilder.UvHead;
        var radii = figure.HeadRadii;
        // Dividing by the height scale lets the face constants below fit every figure size: at a
        // scale of 0.5 a point 0.017 from the middle is compared as 0.034.
        float k = figure.HeightScale;
        r.Paint((int)(head.x * size), (int)(head.y * size), (int)(head.width * size), (int)(head.height * size), (u, v, below) =>
        {
            // The middle of the head area is longitude 0, the straight-ahead direction, and u of
            // 0.75 is a quarter turn. Latitude runs from a quarter turn up at v = 0 to a quarter
            // turn down at v = 1.
            float lon = (u - 0.5f) * MathF.Tau, lat = (0.5f - v) * MathF.PI;
            var p = figure.Ellipsoid(lon, lat, radii);
            // The back half of the head keeps the base skin, so the features are not repeated
            // behind the face.
            if (p.Z <= 0) return below;
            float x = p.X / k, y = p.Y / k;
            var c = new Vector3(below.X, below.Y, below.Z);
            float wrinkle = 0;
            // Paints both sides with one set of formulas: s moves each feature to its side, and s
            // times an offset is positive towards the outside. Wrinkle depths are joined with Max,
            // so overlapping lines do not add up.
            foreach (int s in (int[])[1, -1])
            {
                float bx = x - s * 0.034f;
                // Height of the eyebrow's middle line: 0.034 at its centre, 0.029 at the inner end
                // and 0.025 at the outer end, where the last term pulls it down.
                float arc = 0.029f + 0.005f * (1 - MathF.Min(1, bx * bx / (0.021f * 0.021f))) - 0.004f * (s * bx > 0 ? s * bx / 0.021f : 0);
                float brow = Smooth(0.0034f, 0.0018f, MathF.Abs(y - arc)) * Smooth(0.024f, 0.016f, MathF.Abs(bx));
                brow *= 0.75f + 0.25f * Noise(u * 900, v * 140, 7);
                c = Vector3.Lerp(c, new Vector3(0.22f, 0.16f, 0.12f), brow * 0.85f);
                // Scales the eye outline, an ellipse of half-axes 0.0165 and 0.0075, to a circle,
                // so ring is 1 exactly on the lid line. The upper lid is drawn at full strength
                // and the lower at 0.45.
                float ex = (x - s * 0.031f) / 0.0165f, ey = (y - 0.0115f) / 0.0075f;
                float ring = MathF.Sqrt(ex * ex + ey * ey);
                float lid = Smooth(0.22f, 0.0f, MathF.Abs(ring - 1f)) * (ey > 0 ? 1f : 0.45f);
                c = Vector3.Lerp(c, new Vector3(0.25f, 0.16f, 0.14f), lid * 0.8f);
                float blush = G(x - s * 0.045f, y + 0.022f, 0.02f, 0.016f);
                // Red is left alone while green and blue drop by up to 7 and 8 percent, which
                // reddens the cheek without darkening it much.
                c *= new Vector3(1f, 1f - 0.07f * blush, 1f - 0.08f * blush);
                float nostril = G(x - s * 0.0075f, y + 0.0315f, 0.0032f, 0.0022f);
                c *= 1 - 0.55f * nostril;
                // The fold beside the mouth follows y = -0.03 - 0.99 * (|x| - 0.017), so it passes
                // y = -0.03 at 0.017 and about -0.05 at 0.037. The other factors fade its ends. It
                // depends on |x| alone, so the second pass of the loop changes nothing here.
                wrinkle = MathF.Max(wrinkle, 0.6f * Smooth(0.0022f, 0.0f, MathF.Abs(y + 0.03f + 0.9f * (MathF.Abs(x) - 0.017f) * 1.1f)) * Smooth(0.014f, 0.02f, MathF.Abs(x)) * Smooth(0.045f, 0.032f, MathF.Abs(x)) * Smooth(-0.066f, -0.05f, y) * Smooth(-0.02f, -0.03f, y));
                float cx = x - s * 0.052f, cy = y - 0.01f;
                // Multiplying cx by s mirrors the angle, so the rays beside both eyes match. The
                // sine gives eight rays around the corner of the eye, and the last factor below
                // clears their crowded centre.
                float angle = MathF.Atan2(cy, cx * s);
                float crow = Smooth(0.5f, 0.9f, MathF.Abs(MathF.Sin(angle * 4))) * G(cx, cy, 0.01f, 0.01f) * Smooth(0.003f, 0.008f, MathF.Sqrt(cx * cx + cy * cy));
                wrinkle = MathF.Max(wrinkle, crow);
                // A line under the eye that curves upwards: y is -0.0005 below the eye's centre
                // and 0.0025 at 0.01 to either side.
                float bag = Smooth(0.0015f, 0f, MathF.Abs(y + 0.0005f - 0.3f * (x - s * 0.031f) * (x - s * 0.031f) / 0.01f)) * Smooth(0.016f, 0.008f, MathF.Abs(x - s * 0.031f));
                wrinkle = MathF.Max(wrinkle, bag * 0.8f);
            }
            // Lips with a cupid's bow, and the mouth line between them.
            float bow = 0.0025f * MathF.Exp(-x * x / 0.00004f) - 0.0012f * MathF.Exp(-(MathF.Abs(x) - 0.007f) * (MathF.Abs(x) - 0.007f) / 0.00002f);
            float width = Smooth(0.024f, 0.019f, MathF.Abs(x));
            // Half the mouth's width at this height, from an ellipse centred on y = -0.054. Max
            // keeps the root from becoming NaN above and below the mouth: at y = 0 the term is
            // about 1 - 14.9, so the width becomes 0.
            float half = 0.021f * MathF.Sqrt(MathF.Max(0, 1 - MathF.Pow((y + 0.054f) / 0.014f, 2)));
            width = Smooth(half + 0.002f, half - 0.003f, MathF.Abs(x));
            float upper = Smooth(-0.0545f, -0.052f, y) * Smooth(-0.0435f + bow, -0.046f + bow, y) * width;
            float lower = Smooth(-0.066f, -0.0625f, y) * Smooth(-0.0535f, -0.055f, y) * width;
            float lip = MathF.Max(upper, lower);
            // Tints the colour already there instead of painting a fixed one, so the lips keep the
            // noise and shading beneath them.
            c = Vector3.Lerp(c, c * (figure.Female ? new Vector3(0.9f, 0.64f, 0.66f) : new Vector3(0.92f, 0.72f, 0.72f)), lip * 0.85f);
            float line = Smooth(0.0011f, 0f, MathF.Abs(y + 0.0535f)) * width;
            c *= 1 - 0.5f * line;
            // Three wavy forehead lines at heights 0.047, 0.0555 and 0.064, fading out towards the
            // temples.
            for (int i = 0; i < 3; i++)
                wrinkle = MathF.Max(wrinkle, Smooth(0.0013f, 0f, MathF.Abs(y - 0.047f - i * 0.0085f - 0.002f * MathF.Sin(x * 90))) * Smooth(0.045f, 0.025f, MathF.Abs(x)) * 0.8f);
            // The noise changes six times faster across than down, which gives fine upright
            // creases. Multiplying by lip keeps them on the lips.
            wrinkle = MathF.Max(wrinkle, lip * 0.25f * Smooth(0.3f, 0.7f, Noise(x * 1800, y * 300, 5)));
            return new Vector4(c, wrinkle);
        });
        return r.ToTexture("SkinDetail");
    }

    /// <summary>An eye seen from the front: sclera, a brown iris with fibres and a dark ring, pupil and a catch light.</summary>
    public static Texture Eye(int size = 128)
    {
        var r = new Raster(size, size);
        r.Paint((u, v, _) =>
        {
            float x = u - 0.5f, y = v - 0.5f;
            float d = MathF.Sqrt(x * x + y * y);
            var sclera = new Vector3(0.93f, 0.9f, 0.87f) * (1 - 0.1f * Smooth(0.3f, 0.5f, d));
            float a = MathF.Atan2(y, x);
            float fibre = 0.75f + 0.25f * Noise(a * 12, d * 40, 11);
            // Brightness falls from 1.1 to 0.5 towards the rim, which makes the dark ring around
            // the iris.
            var iris = new Vector3(0.36f, 0.22f, 0.12f) * fibre * (1.1f - 0.6f * Smooth(0.1f, 0.23f, d));
            var c = Vector3.Lerp(sclera, iris, Smooth(0.232f, 0.22f, d));
            c = Vector3.Lerp(c, new Vector3(0.03f), Smooth(0.095f, 0.085f, d));
            // The catch light comes last so that it lies over iris and pupil. Its centre is at u =
            // v = 0.44, off the middle.
            c = Vector3.Lerp(c, Vector3.One, Smooth(0.035f, 0.02f, MathF.Sqrt((x + 0.06f) * (x + 0.06f) + (y + 0.06f) * (y + 0.06f))));
            return new Vector4(c, 1);
        });
        return r.ToTexture("Eye");
    }

    /// <summary>Hair strands running down the texture, for the hair shader's highlight to follow.</summary>
    public static Texture HairStrands()
    {
        var r = new Raster(128, 256);
        r.Paint((u, v, _) =>
        {
            // With 48 noise steps across and only 2 down, the noise stretches into strands. The
            // period of 48 matches the steps across, so the left and right edges join when the
            // texture repeats.
            float s = 0.55f + 0.45f * Fbm(u * 48, v * 2, 21, 48);
            return new Vector4(new Vector3(s), 1);
        });
        return r.ToTexture("HairStrands", repeat: true);
    }

    /// <summary>The wound atlas: 8 x 8 cells of 128 pixels, each a picture with its own alpha.</summary>
    public static Texture WoundAtlas(int cell = 128)
    {
        var r = new Raster(cell * ATLAS_GRID, cell * ATLAS_GRID);
        for (int n = 0; n < ATLAS_GRID * ATLAS_GRID; n++)
        {
            // The seed differs per cell, so cells that share a painter still show different
            // shapes.
            int seed = 100 + n;
            Func<float, float, Vector4> picture = Picture(n, seed);
            // The division must come before the multiplication: cell 21 gives column 5 and row 2,
            // so it starts at pixel 640, 256 with cells of 128.
            r.Paint(n % ATLAS_GRID * cell, n / ATLAS_GRID * cell, cell, cell, (u, v, _) => picture(u, v));
        }
        return r.ToTexture("WoundAtlas");
    }

    /// <summary>
    /// Returns the painter for a cell; WoundAtlas asks once per cell and then calls it for each
    /// pixel. Cells 0 to 35 and the gauze have arms of their own. The rest go by n % 3, so 36 is an
    /// abrasion, 37 a small cut and 38 a bruise.
    /// </summary>
    private static Func<float, float, Vector4> Picture(int n, int seed) => n switch
    {
        0 or 1 or 21 or 22 => (u, v) => Laceration(u, v, seed, 1f),
        2 or 3 or 25 or 26 => (u, v) => Laceration(u, v, seed, 0.55f),
        4 or 5 or 35 => (u, v) => Puncture(u, v, seed),
        6 or 7 or 27 or 28 => (u, v) => Bruise(u, v, seed, 0.5f),
        29 or 30 => (u, v) => Bruise(u, v, seed, 0.8f),
        31 or 32 or 33 or 34 => (u, v) => Bruise(u, v, seed, 1.1f),
        8 or 9 => (u, v) => BurnPatch(u, v, seed, 1),
        10 or 11 => (u, v) => BurnPatch(u, v, seed, 2),
        12 or 13 => (u, v) => BurnPatch(u, v, seed, 3),
        >= 14 and <= 20 => (u, v) => ClothDamage(u, v, seed, n is 17 or 18),
        23 or 24 => (u, v) => Abrasion(u, v, seed),
        GAUZE_PICTURE => (u, v) => Gauze(u, v, seed),
        _ => (n % 3) switch
        {
            0 => (u, v) => Abrasion(u, v, seed),
            1 => (u, v) => Laceration(u, v, seed, 0.4f),
            _ => (u, v) => Bruise(u, v, seed, 0.6f),
        },
    };

    /// <summary>
    /// A round mask with an uneven rim. Noise from 0 to 1 shifts the distance by up to 0.11 either
    /// way, so a radius of 0.33 gives a rim wandering between about 0.22 and 0.44.
    /// </summary>
    private static float Edge(float u, float v, float radius, int seed)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        float wobble = (Fbm(u * 5, v * 5, seed) - 0.5f) * 0.22f;
        return Smooth(radius + 0.04f, radius - 0.04f, d + wobble);
    }

    private static Vector4 Laceration(float u, float v, int seed, float severity)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float c = MathF.Cos(0.6f + seed), s = MathF.Sin(0.6f + seed);
        // Turns the coordinates by an angle taken from the seed: a runs along the cut and b across
        // it, so each cell's cut points its own way.
        float a = x * c - y * s, b = x * s + y * c;
        float jag = (Noise(a * 30, 0, seed) - 0.5f) * 0.03f;
        // Severity sets the half-length of the cut: 1 gives 0.36, 0.55 about 0.295 and 0.4 about
        // 0.274.
        float length = 0.36f * (0.6f + 0.4f * severity);
        float slit = Smooth(0.035f * severity + 0.006f, 0.004f, MathF.Abs(b + jag)) * Smooth(length, length - 0.08f, MathF.Abs(a));
        float halo = G(a, b, length * 0.9f, 0.12f * severity + 0.04f) * (0.5f + 0.5f * Fbm(u * 8, v * 8, seed));
        var flesh = Vector3.Lerp(new Vector3(0.55f, 0.05f, 0.05f), new Vector3(0.25f, 0.02f, 0.02f), Fbm(u * 20, v * 20, seed + 1));
        var col = Vector3.Lerp(new Vector3(0.7f, 0.25f, 0.22f), flesh, slit);
        // Blood running down from the wound.
        float drip = severity > 0.8f ? Smooth(0.02f, 0.0f, MathF.Abs(x - 0.08f * MathF.Sin(seed) + 0.02f * MathF.Sin(v * 9))) * Smooth(0.5f, 0.55f, v) * Smooth(0.95f, 0.8f, v) : 0;
        col = Vector3.Lerp(col, new Vector3(0.45f, 0.03f, 0.03f), drip);
        // The strongest part decides the opacity, so overlapping slit, halo and drip cannot sum to
        // more than 1.
        float alpha = MathF.Max(MathF.Max(slit, halo * 0.75f), drip * 0.9f);
        return new Vector4(col, alpha * Edge(u, v, 0.47f, seed + 5));
    }

    private static Vector4 Abrasion(float u, float v, int seed)
    {
        // The noise varies far faster along v than along u, which draws the scrape out into
        // streaks across the cell.
        float streak = Fbm(u * 4, v * 22, seed);
        float mask = Edge(u, v, 0.33f, seed) * Smooth(0.35f, 0.6f, streak + 0.15f);
        var col = Vector3.Lerp(new Vector3(0.78f, 0.35f, 0.3f), new Vector3(0.55f, 0.1f, 0.08f), Smooth(0.5f, 0.8f, Fbm(u * 30, v * 30, seed + 3)));
        return new Vector4(col, mask * 0.9f);
    }

    private static Vector4 Bruise(float u, float v, int seed, float strength)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y) + (Fbm(u * 4, v * 4, seed) - 0.5f) * 0.2f;
        float core = Smooth(0.42f, 0.05f, d);
        var outer = new Vector3(0.62f, 0.55f, 0.3f);
        // Strengths of 0.5 and 0.6 keep the lighter purple and 1.1 reaches the darkest. Strength
        // also raises the opacity factor, from 0.725 at 0.5 to 0.935 at 1.1.
        var inner = Vector3.Lerp(new Vector3(0.42f, 0.22f, 0.42f), new Vector3(0.25f, 0.12f, 0.32f), Smooth(0.6f, 1.1f, strength));
        var col = Vector3.Lerp(outer, inner, Smooth(0.15f, 0.7f, core));
        return new Vector4(col, MathF.Min(1, core * (0.55f + 0.35f * strength)));
    }

    private static Vector4 Puncture(float u, float v, int seed)
    {
        float x = u - 0.5f, y = v - 0.5f;
        float d = MathF.Sqrt(x * x + y * y);
        var col = Vector3.Lerp(new Vector3(0.6f, 0.15f, 0.12f), new Vector3(0.15f, 0.01f, 0.01f), Smooth(0.07f, 0.04f, d));
        // Noise frays only this reddened ring; the hole itself uses the plain distance and stays
        // round.
        float ring = Smooth(0.3f, 0.05f, d + (Fbm(u * 6, v * 6, seed) - 0.5f) * 0.1f);
        return new Vector4(col, MathF.Max(Smooth(0.07f, 0.05f, d), ring * 0.6f));
    }

    private static Vector4 BurnPatch(float u, float v, int seed, int degree)
    {
        float mask = Edge(u, v, 0.4f, seed);
        float n = Fbm(u * 10, v * 10, seed);
        // Any degree other than 1 or 2 is painted as charred skin. The blister call passes no
        // period, because an atlas cell does not tile.
        var col = degree switch
        {
            1 => Vector3.Lerp(new Vector3(0.85f, 0.35f, 0.3f), new Vector3(0.75f, 0.2f, 0.18f), n),
            2 => BlisterColour(u * 3, v * 3, seed),
            _ => Vector3.Lerp(new Vector3(0.12f, 0.07f, 0.05f), new Vector3(0.75f, 0.68f, 0.55f), Smooth(0.55f, 0.75f, n)),
        };
        return new Vector4(col, mask * (degree == 1 ? 0.7f : 0.95f));
    }

    /// <summary>
    /// For a tiling result x and y must span a whole number of periods. BurnSkin passes 0 to 4 with
    /// period 4, so the base noise covers 12 steps, three periods, and the blister noise 16 steps,
    /// exactly one.
    /// </summary>
    private static Vector3 BlisterColour(float x, float y, int seed, int period = 0)
    {
        var baseColour = Vector3.Lerp(new Vector3(0.86f, 0.4f, 0.36f), new Vector3(0.7f, 0.18f, 0.16f), Fbm(x * 3, y * 3, seed, period));
        float cells = Noise(x * 4, y * 4, seed + 9, period * 4);
        float blister = Smooth(0.7f, 0.78f, cells);
        var c = Vector3.Lerp(baseColour, new Vector3(0.92f, 0.74f, 0.6f), blister * 0.7f);
        // The highlight uses the same noise with a higher threshold than the blister, 0.84 against
        // 0.7, so it always falls inside one.
        return Vector3.Lerp(c, new Vector3(1f, 0.95f, 0.88f), Smooth(0.84f, 0.9f, cells) * 0.45f);
    }

    private static Vector4 ClothDamage(float u, float v, int seed, bool burnt)
    {
        float n = Fbm(u * 6, v * 6, seed);
        // One noise value drives both colour and opacity below, so the patches nearer the second
        // colour are also the more opaque ones.
        float mask = Edge(u, v, 0.38f, seed);
        var col = burnt ? Vector3.Lerp(new Vector3(0.08f, 0.06f, 0.05f), new Vector3(0.35f, 0.22f, 0.12f), n) : Vector3.Lerp(new Vector3(0.42f, 0.03f, 0.03f), new Vector3(0.25f, 0.01f, 0.01f), n);
        return new Vector4(col, mask * (0.7f + 0.3f * n));
    }

    private static Vector4 Gauze(float u, float v, int seed)
    {
        float weave = 0.85f + 0.08f * MathF.Sin(u * 160) * MathF.Sin(v * 160);
        // Taking the larger of the two distances gives a square mask, where the other cell
        // pictures use round ones.
        float mask = Smooth(0.46f, 0.42f, MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)));
        var col = new Vector3(0.97f, 0.96f, 0.93f) * weave;
        float blood = G(u - 0.5f, v - 0.5f, 0.14f, 0.1f) * (0.6f + 0.4f * Fbm(u * 8, v * 8, seed));
        col = Vector3.Lerp(col, new Vector3(0.6f, 0.08f, 0.07f), Smooth(0.3f, 0.6f, blood));
        return new Vector4(col, mask);
    }

    /// <summary>A long cut for the limbs, across (u) and along (v) the limb: open flesh with a blood rim.</summary>
    public static Texture CutSkin()
    {
        var r = new Raster(256, 512);
        r.Paint((u, v, _) =>
        {
            float x = u - 0.5f + 0.03f * MathF.Sin(v * 14);
            float along = Smooth(0.12f, 0.25f, v) * Smooth(0.88f, 0.75f, v);
            float open = 0.05f * along;
            // The last factor closes the ends. Where the opening is 0 the first factor still
            // leaves a thin line about 0.01 to each side, but along + 0.02 is then below 0.05 and
            // removes it.
            float slit = Smooth(open + 0.01f, open - 0.01f, MathF.Abs(x)) * Smooth(0.05f, 0.2f, along + 0.02f);
            float rim = Smooth(open + 0.09f, open, MathF.Abs(x)) * Smooth(0.0f, 0.3f, along);
            var flesh = Vector3.Lerp(new Vector3(0.62f, 0.08f, 0.07f), new Vector3(0.3f, 0.02f, 0.02f), Fbm(u * 20, v * 40, 31));
            var col = Vector3.Lerp(new Vector3(0.72f, 0.3f, 0.28f), flesh, slit);
            return new Vector4(col, MathF.Max(slit, rim * 0.7f));
        });
        return r.ToTexture("CutSkin");
    }

    /// <summary>Cloth slit open along the limb with blood soaked into it.</summary>
    public static Texture CutCloth()
    {
        var r = new Raster(256, 512);
        r.Paint((u, v, _) =>
        {
            float x = u - 0.5f;
            // Only the opacity has a shape, as the colour is constant. The noise frays the sides
            // and the two v factors fade the top and bottom.
            float soak = Smooth(0.3f, 0.05f, MathF.Abs(x) + (Fbm(u * 6, v * 6, 41) - 0.5f) * 0.2f) * Smooth(0.05f, 0.25f, v) * Smooth(0.95f, 0.75f, v);
            return new Vector4(new Vector3(0.35f, 0.03f, 0.03f), soak * 0.85f);
        });
        return r.ToTexture("CutCloth");
    }

    /// <summary>Tiling burn skin: second degree (red, blistered) or third degree (charred and leathery).</summary>
    public static Texture BurnSkin(int degree)
    {
        var r = new Raster(256, 256);
        r.Paint((u, v, _) =>
        {
            // Each noise period equals the factor on u and v, here 4, 8 and 5, so opposite edges
            // match; change the two together. A degree other than 2 gives the charred version.
            var c = degree == 2
                ? BlisterColour(u * 4, v * 4, 51, 4)
                : Vector3.Lerp(Vector3.Lerp(new Vector3(0.08f, 0.05f, 0.04f), new Vector3(0.42f, 0.22f, 0.14f), Fbm(u * 8, v * 8, 61, 8)),
                    new Vector3(0.8f, 0.74f, 0.62f), Smooth(0.6f, 0.72f, Fbm(u * 5, v * 5, 67, 5)));
            // Alpha carries a separate noise over the whole tile instead of an outline.
            float edge = Fbm(u * 3, v * 3, 71, 3);
            return new Vector4(c, edge);
        });
        return r.ToTexture(degree == 2 ? "BurnSecondDegree" : "BurnThirdDegree", repeat: true);
    }

    /// <summary>Scorched cloth with holes, tiling.</summary>
    public static Texture BurnCloth()
    {
        var r = new Raster(256, 256);
        r.Paint((u, v, _) =>
        {
            float n = Fbm(u * 6, v * 6, 81, 6);
            var c = Vector3.Lerp(new Vector3(0.05f, 0.04f, 0.03f), new Vector3(0.3f, 0.18f, 0.1f), n);
            // The noise that sets the colour also cuts the holes: below 0.5 the cloth is fully
            // transparent, so the darkest half of the colour range does not show.
            return new Vector4(c, Smooth(0.5f, 0.62f, n) * 0.9f);
        });
        return r.ToTexture("BurnCloth", repeat: true);
    }
}
