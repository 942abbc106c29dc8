using System.Numerics;
using Qo.Engine;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>The lit shader of engine materials: main colour times main texture times vertex colour, one directional light and ambient.</summary>
/// <remarks>GLSL 330 with raylib's attribute and uniform names, so DrawMesh binds the matrices, colour and texture itself.
/// The blending variant lays a second picture ("_BlendTex", texture unit 1) over the main one by its alpha times
/// "_BlendStrength" (a vein that rises under a tourniquet); it is its own program, so other meshes pay nothing for it.
/// The liquid variant keeps only what lies under a fill plane ("_FillAmount", tilted by "_WobbleX" and "_WobbleZ").</remarks>
internal sealed unsafe class LitShader : IDisposable
{
    // Diffuse and ambient are worked out per vertex, exact on flat faces, and only the highlight per pixel: a software
    // rasteriser pays for every pixel of a full-screen scene. The way to the eye is linear in the position, so it
    // interpolates exactly; the highlight's power of 32 is five squarings rather than pow.
    private const string VERTEX = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragToView;
        out float fragDiffuse;
        #ifdef LIQUID
        out vec3 fragObject;
        #endif
        void main()
        {
        #ifdef LIQUID
            fragObject = vertexPosition;
        #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragToView = viewPosition - vec3(matModel * vec4(vertexPosition, 1.0));
            fragDiffuse = max(dot(fragNormal, -normalize(lightDirection)), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragToView;
        in float fragDiffuse;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        #ifdef BLEND
        uniform sampler2D texture1;
        uniform float blendStrength;
        #endif
        #ifdef LIQUID
        in vec3 fragObject;
        uniform float fillLevel;
        uniform vec2 wobble;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef LIQUID
            // The liquid's surface: a plane at the fill level of its unit height, tilted by the wobble.
            if (fragObject.y > fillLevel + wobble.x * fragObject.x + wobble.y * fragObject.z) discard;
        #endif
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        #ifdef BLEND
            vec4 over = texture(texture1, fragTexCoord);
            base.rgb = mix(base.rgb, over.rgb, over.a * clamp(blendStrength, 0.0, 1.0));
        #endif
            float specular = 0.0;
            if (fragDiffuse > 0.0)
            {
                float s = max(dot(normalize(fragNormal), normalize(normalize(fragToView) - lightDirection)), 0.0);
                s *= s; s *= s; s *= s; s *= s; s *= s;
                specular = s * 0.25;
            }
            finalColor = vec4(base.rgb * (0.35 + 0.65 * fragDiffuse) + vec3(specular), base.a);
        }
        """;

    private readonly int m_UvTransform;
    private readonly int m_LightDirection;
    private readonly int m_ViewPosition;
    private readonly int m_BlendStrength;
    private readonly int m_FillLevel;
    private readonly int m_Wobble;

    public LitShader(bool blend = false, bool liquid = false)
    {
        string header = "#version 330\n" + (blend ? "#define BLEND\n" : "") + (liquid ? "#define LIQUID\n" : "");
        Shader = Raylib.LoadShaderFromMemory(header + VERTEX, header + FRAGMENT);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the lit shader did not compile; meshes draw unlit with raylib's default shader");
            IsValid = false;
        }
        else
        {
            IsValid = true;
        }
        m_UvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        m_LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        m_ViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        m_BlendStrength = blend ? Raylib.GetShaderLocation(Shader, "blendStrength") : -1;
        m_FillLevel = liquid ? Raylib.GetShaderLocation(Shader, "fillLevel") : -1;
        m_Wobble = liquid ? Raylib.GetShaderLocation(Shader, "wobble") : -1;
        SetLight(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f)));
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    // Unit length here, so the fragment shader need not normalise it per pixel.
    public void SetLight(Vector3 direction) => Set(m_LightDirection, Vector3.Normalize(direction));

    public void SetViewPosition(Vector3 position) => Set(m_ViewPosition, position);

    public void SetBlendStrength(float value)
    {
        if (m_BlendStrength >= 0) Raylib.SetShaderValue(Shader, m_BlendStrength, &value, ShaderUniformDataType.Float);
    }

    /// <summary>The liquid's level (a fraction of its unit height) and the surface's tilt along x and z.</summary>
    public void SetLiquid(float level, Vector2 wobble)
    {
        if (m_FillLevel >= 0) Raylib.SetShaderValue(Shader, m_FillLevel, &level, ShaderUniformDataType.Float);
        if (m_Wobble >= 0) Raylib.SetShaderValue(Shader, m_Wobble, &wobble, ShaderUniformDataType.Vec2);
    }

    public void SetUvTransform(Vector2 scale, Vector2 offset) => Set(m_UvTransform, new Vector4(scale, offset.X, offset.Y));

    private void Set(int location, Vector3 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }

    private void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
