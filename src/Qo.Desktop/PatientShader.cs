/*
 * Draws patient figures with a GLSL program made to measure for each material. A caller sets the
 * light and view position, then calls Apply per material: it derives a VariantKey, fetches or
 * compiles the matching Variant through Get, writes the uniforms and returns the shader to draw
 * with, or null when that variant does not compile. Inside the fragment code KIND, SLOT1 to SLOT3,
 * GAUZE, STRAP and similar switches are constants of the variant. It picks a base colour, lays
 * wounds over it, then underwear, gauze, straps and the neck mark on skin, and lights the result
 * last. Compiled variants stay cached until Dispose.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Raylib_cs;
using EngineMaterial = Qo.Engine.Rendering.Material;

namespace Qo.Desktop;

/// <summary>The patient shader: skin, clothes, hair and eyes of the generated figures with wound decals, cuts, burns, dressings and tourniquets.</summary>
/// <remarks>
/// Material properties reach uniforms of the same name; every uniform a variant reads is written on every draw (a property
/// the material lacks gives 0), because uniforms keep the last draw's value. Body regions come from the vertex colour:
/// red = chain, green = place along it, blue = place around it (0.5 at the front), alpha = surface kind. The three wound
/// slots' textures are bound to texture units 1 to 3. Each material compiles to a variant for its part kind and the
/// features it has switched on, built on first use: a software rasterizer runs every branch of a shader for every
/// fragment, so a figure on the map must not pay for the wound and dressing code it does not show.
/// </remarks>
internal sealed unsafe partial class PatientShader : IDisposable
{
    public const string NAME = "Patient";

    /// <summary>
    /// Chain and surface arrive as bytes scaled to 0..1, so they are scaled back and rounded with +
    /// 0.5 before the cut to int: a stored 200 comes in as about 0.7843, becomes 200.5 and gives
    /// 200, which the fragment code compares for equality. Without the rounding, a value a hair too
    /// low would give 199 and miss. They are flat because a blend between chains 3 and 7 would pass
    /// through unrelated numbers. The normal is multiplied with w = 0 to keep translation out of
    /// it, and fragPosition is in world space because it is subtracted from viewPosition.
    /// </summary>
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out int fragChain;
        flat out int fragSurface;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragChain = int(vertexColor.r * 255.0 + 0.5);
            fragSurface = int(vertexColor.a * 255.0 + 0.5);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The variant's switches come as #defines after the version line (see VariantKey).
    private const string FRAGMENT = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in int fragChain;
        flat in int fragSurface;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform float _PartKind, _ClothTypeNum, _ClothCover, _AlphaFade, _BlendStrength;
        uniform vec4 _Color, _MainColor, _SpecularColor, _SpecularColor2;
        uniform float _Damage01, _Damage02, _Damage03;
        uniform float _Damage01IsCut, _Damage02IsCut, _Damage03IsCut;
        uniform float _Damage01IsBurn, _Damage02IsBurn, _Damage03IsBurn;
        uniform float _InjuryNumber1, _InjuryNumber2, _InjuryNumber3;
        uniform vec4 _InjuryTex1_ST, _InjuryTex2_ST, _InjuryTex3_ST;
        uniform float _DamageBandage01, _DamageBandage02, _DamageBandage03;
        uniform float _BandageAlpha1, _BandageAlpha2, _BandageAlpha3;
        uniform float _Tourniquet1, _Tourniquet2, _Tourniquet3;
        uniform float _TourniquetNum1, _TourniquetNum2, _TourniquetNum3;
        uniform float _Dressed, _NumCloth, _Carotid, _Female, _UseOutline;
        out vec4 finalColor;

        const vec3 TOPS[16] = vec3[16](vec3(0.16,0.22,0.38), vec3(0.26,0.27,0.29), vec3(0.82,0.82,0.80), vec3(0.30,0.42,0.60),
            vec3(0.36,0.40,0.24), vec3(0.48,0.14,0.16), vec3(0.74,0.66,0.52), vec3(0.10,0.10,0.11), vec3(0.16,0.34,0.22),
            vec3(0.55,0.70,0.82), vec3(0.40,0.27,0.18), vec3(0.76,0.60,0.20), vec3(0.42,0.12,0.24), vec3(0.12,0.42,0.44),
            vec3(0.55,0.55,0.56), vec3(0.72,0.18,0.16));
        const vec3 BOTTOMS[16] = vec3[16](vec3(0.20,0.27,0.42), vec3(0.12,0.12,0.13), vec3(0.55,0.50,0.40), vec3(0.30,0.30,0.32),
            vec3(0.18,0.22,0.36), vec3(0.35,0.28,0.20), vec3(0.24,0.32,0.48), vec3(0.42,0.42,0.44), vec3(0.15,0.15,0.20),
            vec3(0.50,0.45,0.34), vec3(0.22,0.28,0.40), vec3(0.26,0.22,0.18), vec3(0.10,0.12,0.16), vec3(0.32,0.36,0.30),
            vec3(0.20,0.20,0.22), vec3(0.28,0.34,0.50));

        float along() { return fragColor.g; }
        float around() { return fragColor.b; }
        bool front() { return abs(fragColor.b - 0.5) < 0.25; }
        bool armL() { return fragChain == 3 || fragChain == 7; }
        bool armR() { return fragChain == 4 || fragChain == 8; }
        bool legL() { return fragChain == 5 || fragChain == 9; }
        bool legR() { return fragChain == 6 || fragChain == 10; }
        float band(int chain, float from, float to)
        {
            if (fragChain != chain) return 0.0;
            return smoothstep(from - 0.015, from + 0.005, along()) * (1.0 - smoothstep(to - 0.005, to + 0.015, along()));
        }

        // Cut places: armR, foreArmR, armL, foreArmL, thighR, calfR, thighL, calfL.
        vec3 cutPlace(int place)
        {
            int chain = (place < 4) ? ((place < 2) ? 4 : 3) : ((place < 6) ? 6 : 5);
            bool lower = (place % 2) == 1;
            return lower ? vec3(chain, 0.56, 0.92) : vec3(chain, 0.1, 0.45);
        }

        bool burnArea(int area)
        {
            bool inFront = front();
            if (area == 11) return fragChain >= 1 && fragChain <= 10;
            if (area == 0) return fragChain == 1 && inFront && along() > 0.2;
            if (area == 1) return fragChain == 2 && inFront && along() > 0.14 && along() < 0.86;
            if (area == 2) return fragChain == 2 && !inFront && along() > 0.14 && along() < 0.86;
            if (area == 3) return armL() && inFront;
            if (area == 4) return armR() && inFront;
            if (area == 5) return armL() && !inFront;
            if (area == 6) return armR() && !inFront;
            if (area == 7) return legL() && inFront;
            if (area == 8) return legR() && inFront;
            if (area == 9) return legL() && !inFront;
            if (area == 10) return legR() && !inFront;
            return false;
        }

        // Dressing places in the order of the bandage table: armR, elbowR, foreArmR, armL, ... shoulderR.
        float bandage(int part)
        {
            if (part <= 11)
            {
                int limb = part / 3;
                int chain = limb == 0 ? 4 : limb == 1 ? 3 : limb == 2 ? 6 : 5;
                int piece = part % 3;
                if (piece == 0) return band(chain, 0.14, 0.42);
                if (piece == 1) return band(chain, 0.42, 0.6);
                return band(chain, 0.62, 0.9);
            }
            if (part == 12) return band(2, 0.55, 0.74);
            if (part == 13) return band(2, 0.3, 0.45);
            if (part == 14) return band(1, 0.19, 0.31) * step(abs(around() - 0.5), 0.09);
            if (part == 15) return band(1, 0.16, 0.33);
            if (part == 16) return band(3, 0.0, 0.16);
            if (part == 17) return band(4, 0.0, 0.16);
            return 0.0;
        }

        float tourniquet(int place)
        {
            int limb = place % 5;
            int chain = place < 5 ? ((limb < 2) ? 4 : 6) : ((limb < 2) ? 3 : 5);
            float at = limb == 0 ? 0.3 : limb == 1 ? 0.68 : limb == 2 ? 0.12 : limb == 3 ? 0.4 : 0.7;
            return band(chain, at - 0.025, at + 0.025);
        }

        bool mapCloth(out bool top)
        {
            float sleeve = _ClothCover < 0.5 ? 0.93 : _ClothCover < 1.5 ? 0.26 : -1.0;
            float leg = _ClothCover < 1.5 ? 0.28 : 0.48;
            top = false;
            if (fragChain == 2 && along() > 0.16 && along() < 0.84) { top = true; return true; }
            if ((fragChain == 3 || fragChain == 4) && along() < sleeve) { top = true; return true; }
            if (fragChain == 2 && along() <= 0.3) return true;
            if ((fragChain == 5 || fragChain == 6) && along() < leg) return true;
            return false;
        }

        vec3 clothColour(bool top, vec2 uv)
        {
            int n = int(clamp(_ClothTypeNum, 0.0, 15.0) + 0.5);
            float weave = 0.94 + 0.06 * sin(uv.x * 1400.0) * sin(uv.y * 1400.0);
            return (top ? TOPS[n] : BOTTOMS[n]) * weave;
        }

        vec4 overlay(vec4 base, vec4 top) { return vec4(mix(base.rgb, top.rgb, top.a), max(base.a, top.a)); }

        // mode: 0 off, 1 cut, 2 burn, 3 decal from the atlas; a constant of the variant, so only its own branch is compiled.
        vec4 slot(vec4 base, sampler2D tex, int mode, float number, vec4 st)
        {
            if (mode == 0) return base;
            int n = int(number + 0.5);
            if (mode == 1)
            {
                vec3 place = cutPlace(n);
                if (fragChain != int(place.x)) return base;
                float b = (along() - place.y) / (place.z - place.y);
                float a = (around() - 0.5) * 2.5 + 0.5;
                if (a < 0.0 || a > 1.0 || b < 0.0 || b > 1.0) return base;
                return overlay(base, texture(tex, vec2(a, b)));
            }
            if (mode == 2)
            {
                if (!burnArea(n)) return base;
                vec4 burn = texture(tex, fragTexCoord * 9.0);
                // Burnt cloth opens in holes over the burned skin; its charred rims stay.
                if (KIND == 1) { if (burn.a > 0.6) discard; return overlay(base, vec4(burn.rgb, smoothstep(0.3, 0.5, burn.a))); }
                float edge = smoothstep(0.25, 0.45, burn.a + 0.2);
                return overlay(base, vec4(burn.rgb, edge * 0.95));
            }
            vec2 d = fragTexCoord * st.xy + st.zw;
            if (d.x < 0.0 || d.y < 0.0 || d.x > 1.0 || d.y > 1.0) return base;
            float cell = float(n);
            vec2 atlas = (vec2(mod(cell, 8.0), floor(cell / 8.0)) + clamp(d, 0.01, 0.99)) / 8.0;
            return overlay(base, texture(tex, atlas));
        }

        void main()
        {
            const int kind = KIND;
            vec4 tex = texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDirection);
            vec3 v = normalize(viewPosition - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec4 base = vec4(_Color.rgb * tex.rgb, 1.0);
            bool skin = kind == 0 || kind == 4;
            bool cloth = kind == 1;
            bool hair = kind == 2 || (kind == 5 && fragSurface == 50);
            if (kind == 0) base.rgb *= 1.0 - tex.a * 0.32 * clamp(_BlendStrength, 0.0, 1.0);
            if (kind == 1)
            {
                bool top = fragSurface == 200;
                if (UNDRESSING == 1 && ((_NumCloth > 8.5 && top) || (_NumCloth < 8.5 && !top))) discard;
                base = vec4(clothColour(top, fragTexCoord), 1.0);
            }
            if (kind == 5)
            {
                bool top;
                if (hair) base = vec4(0.16, 0.12, 0.1, 1.0);
                else if (mapCloth(top)) { base = vec4(clothColour(top, fragTexCoord), 1.0); cloth = true; }
                else skin = true;
            }
            if (kind == 2) base = vec4(_MainColor.rgb * (0.55 + 0.6 * tex.r), 1.0);
            if (kind == 3) base = vec4(tex.rgb, 1.0);
            if (kind == 4) base.a = 0.0;
            if (kind != 2 && kind != 3 && !hair)
            {
                base = slot(base, texture1, SLOT1, _InjuryNumber1, _InjuryTex1_ST);
                base = slot(base, texture2, SLOT2, _InjuryNumber2, _InjuryTex2_ST);
                base = slot(base, texture3, SLOT3, _InjuryNumber3, _InjuryTex3_ST);
            }
            if (kind == 0)
            {
                // Underwear under the clothes, seen once they are cut open or taken off.
                bool briefs = (fragChain == 2 && along() < 0.2) || ((fragChain == 5 || fragChain == 6) && along() < 0.04);
                bool bra = fragChain == 2 && along() > 0.58 && along() < 0.7 && _Female > 0.5;
                if (briefs || bra) base.rgb = vec3(0.78, 0.8, 0.84) * (0.95 + 0.05 * sin(fragTexCoord.x * 900.0));
                if (GAUZE == 1)
                {
                    float gauze = max(max(_DamageBandage01 * bandage(int(_BandageAlpha1 + 0.5)), _DamageBandage02 * bandage(int(_BandageAlpha2 + 0.5))), _DamageBandage03 * bandage(int(_BandageAlpha3 + 0.5)));
                    float weave = 0.9 + 0.1 * sin(fragTexCoord.x * 2200.0) * sin(fragTexCoord.y * 2200.0);
                    base.rgb = mix(base.rgb, vec3(0.96, 0.95, 0.92) * weave, gauze);
                }
                if (STRAP == 1)
                {
                    float strap = max(max(_Tourniquet1 * tourniquet(int(_TourniquetNum1 + 0.5)), _Tourniquet2 * tourniquet(int(_TourniquetNum2 + 0.5))), _Tourniquet3 * tourniquet(int(_TourniquetNum3 + 0.5)));
                    base.rgb = mix(base.rgb, vec3(0.08, 0.09, 0.1), strap);
                }
                if (CAROTID == 1 && fragChain == 2 && along() > 0.86 && around() > 0.52 && around() < 0.66) base.rgb = mix(base.rgb, vec3(0.45, 0.12, 0.2), 0.7);
            }
            if (kind == 4 && base.a < 0.05) discard;

            float ndl = dot(n, l);
            float diffuse = skin ? clamp(ndl * 0.6 + 0.4, 0.0, 1.0) : max(ndl, 0.0);
            vec3 h = normalize(l + v);
            vec3 colour = base.rgb * (0.38 + 0.62 * diffuse);
            if (skin) colour += vec3(1.0, 0.9, 0.85) * pow(max(dot(n, h), 0.0), 24.0) * 0.06 + base.rgb * vec3(0.25, 0.05, 0.03) * pow(1.0 - max(dot(n, v), 0.0), 3.0);
            if (kind == 2)
            {
                // A highlight that runs across the strands: they fall down the head, so the tangent is "down" along the surface.
                vec3 t = normalize(vec3(0.0, -1.0, 0.0) - n * dot(n, vec3(0.0, -1.0, 0.0)) + vec3(1e-4));
                float th = dot(t, h);
                float s1 = pow(sqrt(max(1.0 - th * th, 0.0)), 70.0);
                float th2 = dot(normalize(t + n * 0.3), h);
                float s2 = pow(sqrt(max(1.0 - th2 * th2, 0.0)), 14.0);
                colour += (_SpecularColor.rgb * s1 * 0.35 + _SpecularColor2.rgb * s2 * 0.12 * tex.r) * max(ndl, 0.0);
            }
            if (kind == 3) colour = base.rgb * (0.55 + 0.45 * diffuse) + vec3(pow(max(dot(n, h), 0.0), 90.0)) * 0.8;
            if (cloth) colour = base.rgb * (0.42 + 0.58 * diffuse);
            // The map figures' outline: a dark rim at the silhouette once they have faded in.
            if (kind == 5 && OUTLINE == 1) colour = mix(colour, vec3(0.05), smoothstep(0.6, 0.95, 1.0 - abs(dot(n, v))) * 0.7);
            finalColor = vec4(colour, base.a * clamp(_AlphaFade, 0.0, 1.0));
        }
        """;

    /// <summary>
    /// Holds the same names as the float uniforms declared in FRAGMENT: 10 single ones plus 8
    /// groups of 3, 34 in total. Keep the two in step when adding or renaming a uniform, since a
    /// uniform is found by its exact name.
    /// </summary>
    private static readonly string[] FloatNames = BuildFloatNames();
    /// <summary>
    /// The skin base is _Color times the texture. Hair ignores _Color and takes _MainColor scaled
    /// by 0.55 + 0.6 * tex.r, so from 0.55 on dark strands to 1.15 on bright ones. The two specular
    /// colours belong to hair as well: a tight highlight (power 70) and a broad, weaker one (power
    /// 14) tilted along the normal. The _InjuryTex1_ST to _InjuryTex3_ST vectors are vec4 uniforms
    /// too, but are not part of this list.
    /// </summary>
    private static readonly string[] ColorNames = ["_Color", "_MainColor", "_SpecularColor", "_SpecularColor2"];
    /// <summary>
    /// The order matters: entry 0 pairs with texture1, SLOT1 and _InjuryNumber1, and slot 3 is laid
    /// on last, over the others. What the number means depends on the slot's mode. For a cut it is
    /// a place: 1 gives chain 4 from 0.56 to 0.92, so along = 0.74 samples the middle of the
    /// picture. For a burn it is an area from 0 to 11, where 11 covers chains 1 to 10. For a decal
    /// it is a cell of an 8 by 8 atlas: 10 is column 2, row 1, and the clamp to 0.01..0.99 keeps
    /// samples out of neighbouring cells.
    /// </summary>
    private static readonly string[] SlotTextures = ["_InjuryTex1", "_InjuryTex2", "_InjuryTex3"];

    /// <summary>
    /// A null value is an entry in its own right: it marks a key whose compile failed, so that the
    /// failure is remembered.
    /// </summary>
    private readonly Dictionary<VariantKey, Variant?> m_Variants = [];
    /// <summary>
    /// Light and view position are shared by all variants. They are only stored when set and reach
    /// a program in the next Apply that uses it, so set both before the frame's first Apply.
    /// </summary>
    private Vector3 m_LightDirection;
    private Vector3 m_ViewPosition;

    /// <summary>
    /// Expands the numbered uniforms from stems so that the three slots cannot drift apart in
    /// spelling.
    /// </summary>
    private static string[] BuildFloatNames()
    {
        // _ClothTypeNum is clamped to 0..15 and picks an entry in both colour tables. _ClothCover
        // sets the clothed length on map figures: 0 covers arms up to 0.93, 1 up to 0.26, and 2
        // leaves them bare but lengthens the leg part from 0.28 to 0.48. _NumCloth splits at 8.5
        // in an undressing variant: above it the top is discarded, below it everything else of the
        // clothes. _AlphaFade multiplies the final alpha, which is why Value gives 1 when the
        // material lacks it; 0 would make the figure invisible.
        var names = new List<string> { "_PartKind", "_ClothTypeNum", "_ClothCover", "_AlphaFade", "_BlendStrength", "_Dressed", "_NumCloth", "_Carotid", "_Female", "_UseOutline" };
        // In these stems the 0 before the braces is literal, so slot 2 gives _Damage02 but
        // _InjuryNumber2. Two pairs read differently from their names: _DamageBandage0n is the
        // strength of the gauze and _BandageAlphan the number of its place, just as _Tourniquetn
        // is a strength and _TourniquetNumn a place. Place 4 for a bandage is limb 1, piece 1:
        // chain 3 from 0.42 to 0.6. Place 6 for a tourniquet is limb 1 on chain 3, a narrow band
        // around 0.68.
        foreach (string stem in (string[])["_Damage0{0}", "_Damage0{0}IsCut", "_Damage0{0}IsBurn", "_InjuryNumber{0}", "_DamageBandage0{0}", "_BandageAlpha{0}", "_Tourniquet{0}", "_TourniquetNum{0}"])
            for (int n = 1; n <= 3; n++) names.Add(string.Format(CultureInfo.InvariantCulture, stem, n));
        return [.. names];
    }

    /// <summary>
    /// Compiles a shader straight away, so the graphics context must exist before this object is
    /// created. The variant compiled here goes into the cache and is reused by materials with the
    /// same key.
    /// </summary>
    public PatientShader()
    {
        // The plain skin variant stands for them all: if it does not compile, none will.
        IsValid = Get(VariantKey.Of(new EngineMaterial(NAME))) is not null;
        // This comes on top of the warning Get has already logged for the key itself; it tells
        // that the whole shader is out, not one variant.
        if (!IsValid) Log.Warning("the patient shader did not compile; patients draw with the lit shader");
    }

    /// <summary>
    /// Settled once in the constructor from a material that has only its name. True does not
    /// promise that other variants compile, so callers still have to handle null from Apply.
    /// </summary>
    public bool IsValid { get; }

    /// <summary>How many variants have been compiled so far.</summary>
    public int VariantCount => m_Variants.Count;

    /// <summary>Names of the wound-slot textures, bound to material maps 1, 2 and 3.</summary>
    public static IReadOnlyList<string> SlotTextureNames => SlotTextures;

    /// <summary>
    /// The direction in which the light travels, not the way towards it: the fragment code negates
    /// and normalises it. With (0, -1, 0) the light vector becomes (0, 1, 0), and a surface facing
    /// up gets the full diffuse share. Length does not matter, but the vector must not be zero, as
    /// it cannot be normalised then.
    /// </summary>
    public void SetLight(Vector3 direction) => m_LightDirection = direction;

    /// <summary>
    /// Must be in world space, like fragPosition. Besides highlights and rims it decides which way
    /// a normal counts: one that points away from the viewer is flipped, so the inside of open
    /// cloth is lit as well.
    /// </summary>
    public void SetViewPosition(Vector3 position) => m_ViewPosition = position;

    /// <summary>Picks the material's variant and writes every uniform it reads; null when that variant does not compile.</summary>
    public Shader? Apply(EngineMaterial material)
    {
        // The key is derived anew on each call, so a material whose features change moves to
        // another variant at its next draw without being told to.
        var variant = Get(VariantKey.Of(material));
        // Null leaves the choice to the caller; the log messages name the lit shader as the
        // substitute.
        if (variant is null) return null;
        // The values have to be in the program before the caller draws with it, and be written
        // again for the next material, since materials with equal keys share one program.
        variant.Write(material, m_LightDirection, m_ViewPosition);
        return variant.Shader;
    }

    /// <summary>A property as the shader sees it: the float, else the int, else the neutral value.</summary>
    internal static float Value(EngineMaterial material, string name) =>
        material.Floats.TryGetValue(name, out float f) ? f : material.Ints.TryGetValue(name, out int i) ? i : name == "_AlphaFade" ? 1f : 0f;

    /// <summary>
    /// Compiles on the first request for a key, which makes that one draw slower, and answers from
    /// the cache afterwards.
    /// </summary>
    private Variant? Get(VariantKey key)
    {
        // TryGetValue also succeeds for a stored null, so a key that failed returns null here
        // without another compile or another warning.
        if (m_Variants.TryGetValue(key, out var variant)) return variant;
        variant = Variant.Compile(key);
        if (variant is null) Log.Warning($"the patient shader variant {key} did not compile; those parts draw with the lit shader");
        // Stored even when null; otherwise a failing variant would be compiled and logged again on
        // every draw.
        m_Variants[key] = variant;
        return variant;
    }

    /// <summary>
    /// Releases the compiled variants; shaders handed out by Apply must not be used after this.
    /// </summary>
    public void Dispose()
    {
        // Failed keys hold null, hence the conditional call.
        foreach (var v in m_Variants.Values) v?.Dispose();
        // With the cache empty, a second Dispose has nothing left to release.
        m_Variants.Clear();
    }
}
