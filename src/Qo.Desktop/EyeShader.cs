/*
 * Draws an eyeball mesh whose pupil is computed in the fragment shader, so its size and shape come
 * from material floats and not from the texture. The constructor builds the GLSL text, compiles it
 * and looks up the uniform locations once, so it needs raylib's GL context to exist. Apply then
 * copies one material's values, the light and the camera position into those uniforms, and has to
 * run before each draw whose material, light or view differs. IsValid tells whether the program
 * compiled, and Dispose releases the program.
 */
using System.Numerics;
using Qo.Engine;
using Raylib_cs;
using EngineMaterial = Qo.Engine.Rendering.Material;

namespace Qo.Desktop;

/// <summary>The eye of the pupil close-ups: a textured iris tinted by "_Color" and a pupil of any size and shape drawn per fragment.</summary>
/// <remarks>
/// The eye mesh maps its texture straight onto the front of the ball, so texture space is the eye seen from ahead: the iris spans a fixed width in millimetres and "_PupilSizeX" is the pupil's width in the same millimetres. The pupil's
/// rim is found from the screen-space change of its distance, so it stays sharp however close the camera comes.
/// </remarks>
internal sealed unsafe class EyeShader : IDisposable
{
    public const string NAME = "PupilEye";

    /// <summary>
    /// These two are spliced into the fragment source as text; their quotient turns texture units
    /// into millimetres, the unit all pupil sizes there use.
    /// </summary>
    private const float IRIS_MM = Qo.Neuro.Pupil.PupilPatientModels.IRIS_MM;
    private const float IRIS_UV = Qo.Neuro.Pupil.PupilPatientModels.IRIS_UV;

    /// <summary>
    /// The attribute names, the three matrices and the fragment shader's texture0 are raylib's
    /// default names, which it binds by itself; renaming one breaks that link.
    /// </summary>
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lengths are in millimetres from the texture's centre: a "_PupilSizeX" of 4 gives radius 2,
    /// and sizes below 0.05 are raised to it so the division by the radius stays finite. Flags
    /// count as set above 0.5. "_Pinpoint" replaces the radius with 0.6 and "_Fulldilated", tested
    /// later, wins with 4.6. "_Ovoid" is tested before "_Irregular"; at radius 2 its rim lies 1.6
    /// from the centre sideways and 2.36 vertically.
    /// </summary>
    private const string FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        uniform vec4 _Color;
        uniform float _Round, _Pinpoint, _Fulldilated, _Ovoid, _Irregular;
        uniform float _PupilSizeX, _PupilDistotionX, _PupilDistotionY, _PenLight;
        out vec4 finalColor;

        const float MM_PER_UV = IRIS_MM / IRIS_UV;

        // Distance from the centre in units of the pupil's own radius along that direction (1 on the rim).
        float pupilDistance(vec2 q, float radius)
        {
            if (_Ovoid > 0.5) return length(vec2(q.x / 0.8, q.y / 1.18)) / radius;
            if (_Irregular > 0.5)
            {
                float a = atan(q.y, q.x);
                float k = 1.0 + 0.045 * _PupilDistotionX * cos(a) + 0.035 * _PupilDistotionY * sin(2.0 * a + 0.6)
                    + 0.08 * sin(3.0 * a + 1.1) + 0.05 * cos(5.0 * a + 0.4);
                return length(q) / (radius * clamp(k, 0.45, 1.6));
            }
            return length(q) / radius;
        }

        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord);
            vec2 q = (fragTexCoord - 0.5) * MM_PER_UV;
            float radius = max(_PupilSizeX, 0.05) * 0.5;
            if (_Pinpoint > 0.5) radius = 0.6;
            if (_Fulldilated > 0.5) radius = 4.6;
            float irisMask = tex.a;
            vec3 iris = _Color.rgb * (0.35 + 1.1 * tex.rgb);
            vec3 base = mix(tex.rgb, iris, irisMask);
            float d = pupilDistance(q, radius);
            float rim = fwidth(d) * 0.7 + 1e-4;
            float pupil = 1.0 - smoothstep(1.0 - rim, 1.0 + rim, d);
            // The iris darkens just around the pupil, as its pigment ruff does.
            base *= 1.0 - 0.35 * irisMask * (1.0 - smoothstep(1.0, 1.35, d));
            base = mix(base, vec3(0.015, 0.012, 0.012), pupil);

            vec3 n = normalize(fragNormal);
            vec3 l = -normalize(lightDirection);
            vec3 v = normalize(viewPosition - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            float diffuse = max(dot(n, l), 0.0);
            vec3 colour = base * (0.55 + 0.45 * diffuse);
            colour += vec3(pow(max(dot(n, normalize(l + v)), 0.0), 90.0)) * 0.5;
            if (_PenLight > 0.5)
            {
                // The torch's reflection on the cornea, and the iris seen in its light.
                colour = mix(colour, colour * 1.3, irisMask);
                float glint = 1.0 - smoothstep(0.35, 0.55, length(q - vec2(1.6, 1.4)));
                colour = mix(colour, vec3(1.0), glint);
            }
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>
    /// Spelled exactly as the uniforms and as the material's float keys, since one string looks up
    /// both. A float uniform left out of this list is never written by Apply.
    /// </summary>
    private static readonly string[] FloatNames = ["_Round", "_Pinpoint", "_Fulldilated", "_Ovoid", "_Irregular", "_PupilSizeX", "_PupilDistotionX", "_PupilDistotionY", "_PenLight"];

    /// <summary>
    /// Holds just the uniforms found in the linked program, so Apply needs no location check for
    /// them.
    /// </summary>
    private readonly (string Name, int Location)[] m_Floats;
    private readonly int m_Color;
    private readonly int m_LightDirection;
    private readonly int m_ViewPosition;

    public EyeShader()
    {
        // The format keeps a decimal point, so 12 is written "12.0" and GLSL divides floats, not
        // integers; the invariant culture prevents a decimal comma, which would not compile.
        // Digits past the third decimal are rounded away.
        string fragment = FRAGMENT.Replace("IRIS_MM", IRIS_MM.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("IRIS_UV", IRIS_UV.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        Shader = Raylib.LoadShaderFromMemory(VERTEX, fragment);
        // On a compile failure raylib hands back its default shader, which passes IsShaderValid,
        // so the id is compared as well.
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) Log.Warning("the eye shader did not compile; eyes draw with the lit shader");
        var floats = new List<(string, int)>();
        foreach (string name in FloatNames)
        {
            // The location is -1 for a name that is not an active uniform, for example one the
            // GLSL compiler removed as unused.
            int loc = Raylib.GetShaderLocation(Shader, name);
            if (loc >= 0) floats.Add((name, loc));
        }
        m_Floats = [.. floats];
        m_Color = Raylib.GetShaderLocation(Shader, "_Color");
        m_LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        m_ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Writes every uniform the shader reads from the material and the camera's light and position.</summary>
    /// <remarks>Uniforms keep the last draw's values, so a property the material lacks is written as 0.</remarks>
    public void Apply(EngineMaterial material, Vector3 light, Vector3 view)
    {
        foreach (var (name, loc) in m_Floats)
        {
            float value = material.Floats.TryGetValue(name, out float f) ? f : 0f;
            Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
        }
        if (m_Color >= 0)
        {
            var c = material.GetColor("_Color");
            var value = new Vector4(c.r, c.g, c.b, c.a);
            Raylib.SetShaderValue(Shader, m_Color, &value, ShaderUniformDataType.Vec4);
        }
        // The vector points the way the light travels; the shader negates and normalizes it, so it
        // need not be unit length but must not be zero.
        if (m_LightDirection >= 0) Raylib.SetShaderValue(Shader, m_LightDirection, &light, ShaderUniformDataType.Vec3);
        // A world-space position, because the shader subtracts the fragment's matModel-transformed
        // position from it.
        if (m_ViewPosition >= 0) Raylib.SetShaderValue(Shader, m_ViewPosition, &view, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // When compiling failed, Shader may be raylib's own default, which is not this object's to
        // unload.
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
