using System.Globalization;
using System.Numerics;
using Raylib_cs;
using EngineMaterial = Qo.Engine.Rendering.Material;

namespace Qo.Desktop;

internal sealed unsafe partial class PatientShader
{
    /// <summary>Kinds 0 to 5 have code of their own; every other value draws as the plain textured kind 6 does.</summary>
    internal const int OTHER_KIND = 6;

    /// <summary>The switches a material turns on: its part kind, the mode of each wound slot and the optional overlays.</summary>
    /// <remarks>Slot modes: 0 off, 1 cut, 2 burn, 3 decal. The flags decide what the shader used to decide per fragment from the same uniforms.</remarks>
    internal readonly record struct VariantKey(int Kind, int Slot1, int Slot2, int Slot3, bool Gauze, bool Strap, bool Carotid, bool Undressing, bool Outline)
    {
        public static VariantKey Of(EngineMaterial m)
        {
            // GLSL's int() truncates, as the cast does.
            int kind = (int)(Value(m, "_PartKind") + 0.5f);
            if (kind is < 0 or > 5) kind = OTHER_KIND;
            bool slots = kind is not (2 or 3);
            return new VariantKey(
                kind,
                slots ? SlotMode(m, 1, kind) : 0,
                slots ? SlotMode(m, 2, kind) : 0,
                slots ? SlotMode(m, 3, kind) : 0,
                Gauze: kind == 0 && AnyNonZero(m, Bandages),
                Strap: kind == 0 && AnyNonZero(m, Tourniquets),
                Carotid: kind == 0 && Value(m, "_Carotid") > 0.5f,
                Undressing: kind == 1 && Value(m, "_Dressed") > 0.5f && Value(m, "_NumCloth") > 7.5f,
                Outline: kind == 5 && Value(m, "_UseOutline") > 0.5f);
        }

        private static readonly string[] Damage = ["_Damage01", "_Damage02", "_Damage03"];
        private static readonly string[] IsCut = ["_Damage01IsCut", "_Damage02IsCut", "_Damage03IsCut"];
        private static readonly string[] IsBurn = ["_Damage01IsBurn", "_Damage02IsBurn", "_Damage03IsBurn"];
        private static readonly string[] Bandages = ["_DamageBandage01", "_DamageBandage02", "_DamageBandage03"];
        private static readonly string[] Tourniquets = ["_Tourniquet1", "_Tourniquet2", "_Tourniquet3"];

        private static int SlotMode(EngineMaterial m, int slot, int kind)
        {
            float isCut = Value(m, IsCut[slot - 1]);
            // The cut overlay draws cuts only; the skin under it shows everything else.
            float on = Value(m, Damage[slot - 1]) * (kind == 4 ? isCut : 1f);
            if (on < 0.5f) return 0;
            if (isCut > 0.5f) return 1;
            return Value(m, IsBurn[slot - 1]) > 0.5f ? 2 : 3;
        }

        private static bool AnyNonZero(EngineMaterial m, string[] names)
        {
            foreach (string name in names)
                if (Value(m, name) != 0) return true;
            return false;
        }

        /// <summary>The lines that set the switches in the shader source.</summary>
        public string Defines()
        {
            static int B(bool b) => b ? 1 : 0;
            return string.Create(CultureInfo.InvariantCulture,
                $"#define KIND {Kind}\n#define SLOT1 {Slot1}\n#define SLOT2 {Slot2}\n#define SLOT3 {Slot3}\n#define GAUZE {B(Gauze)}\n#define STRAP {B(Strap)}\n#define CAROTID {B(Carotid)}\n#define UNDRESSING {B(Undressing)}\n#define OUTLINE {B(Outline)}\n");
        }
    }

    /// <summary>One compiled variant and the places of the uniforms it kept (the compiler drops those its code no longer reads).</summary>
    private sealed class Variant : IDisposable
    {
        private readonly (string Name, int Location)[] m_Floats;
        private readonly (string Name, int Location)[] m_Colors;
        private readonly (string Name, int Location)[] m_SlotTransforms;
        private readonly int m_LightDirection;
        private readonly int m_ViewPosition;

        private Variant(Shader shader)
        {
            Shader = shader;
            m_Floats = Kept(shader, FloatNames);
            m_Colors = Kept(shader, ColorNames);
            m_SlotTransforms = Kept(shader, SlotTextures);
            // raylib binds material map i to the sampler at its location i; the fourth sampler gets the roughness map's place.
            shader.Locs[(int)ShaderLocationIndex.MapRoughness] = Raylib.GetShaderLocation(shader, "texture3");
            m_LightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
            m_ViewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        }

        public Shader Shader { get; }

        public static Variant? Compile(VariantKey key)
        {
            var shader = Raylib.LoadShaderFromMemory(VERTEX, "#version 330\n" + key.Defines() + FRAGMENT);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new Variant(shader);
            if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
            return null;
        }

        private static (string, int)[] Kept(Shader shader, string[] names)
        {
            var kept = new List<(string, int)>();
            foreach (string name in names)
            {
                // Slot textures are named by their texture; the shader reads their scale and offset.
                string uniform = names == SlotTextures ? name + "_ST" : name;
                int loc = Raylib.GetShaderLocation(shader, uniform);
                if (loc >= 0) kept.Add((name, loc));
            }
            return [.. kept];
        }

        public void Write(EngineMaterial material, Vector3 light, Vector3 view)
        {
            foreach (var (name, loc) in m_Floats)
            {
                float value = Value(material, name);
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Float);
            }
            foreach (var (name, loc) in m_Colors)
            {
                var c = material.GetColor(name);
                var value = new Vector4(c.r, c.g, c.b, c.a);
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec4);
            }
            foreach (var (name, loc) in m_SlotTransforms)
            {
                var scale = material.TextureScales.TryGetValue(name, out var s) ? s : Vector2.One;
                var offset = material.TextureOffsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
                var value = new Vector4(scale, offset.X, offset.Y);
                Raylib.SetShaderValue(Shader, loc, &value, ShaderUniformDataType.Vec4);
            }
            if (m_LightDirection >= 0) Raylib.SetShaderValue(Shader, m_LightDirection, &light, ShaderUniformDataType.Vec3);
            if (m_ViewPosition >= 0) Raylib.SetShaderValue(Shader, m_ViewPosition, &view, ShaderUniformDataType.Vec3);
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
