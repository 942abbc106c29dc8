/*
 * Sets up a demo scene whose torus turns in 3D while a card is drawn in screen space.
 * QoComposition registers Build under SCENE_NAME; Build creates the camera, shape and demo
 * objects, taking the shape's mesh from Torus. It then hands the shape's transform to the demo
 * component, the one link between them, which Update turns. DrawScreen uses no component state,
 * only the draw list's height.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo;

/// <summary>A small scene of the engine's own, opened by the desktop host until the start-up scenes exist.</summary>
public sealed class EngineDemo : Behaviour, IScreenDrawer
{
    /// <summary>Name of the demo scene.</summary>
    public const string SCENE_NAME = "EngineDemo";

    /// <summary>
    /// Null until Build assigns it, so Update does nothing on a component made any other way.
    /// </summary>
    private Transform? m_Spin;

    /// <summary>Builds the demo: a camera, a lit shape that turns, and a bilingual card drawn on top.</summary>
    public static void Build(Engine.Scenes.Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1.2f, -4f);
        cam.transform.LookAt(new Vector3(0, 0.8f, 0));
        cam.backgroundColor = Color.FromBytes(232, 238, 245);

        var shape = new GameObject("Shape");
        shape.transform.position = new Vector3(-1.2f, 0.8f, 0);
        var r = shape.AddComponent<MeshRenderer>();
        r.mesh = Torus(0.7f, 0.28f, 48, 24);
        r.sharedMaterial = new Material("Lit") { Color = Color.FromBytes(49, 172, 250) };

        var demo = new GameObject("EngineDemo").AddComponent<EngineDemo>();
        demo.m_Spin = shape.transform;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The angles come from total time rather than added steps, so frame rate cannot make them
        // drift; yaw takes about 10.5 seconds a turn.
        if (m_Spin is not null) m_Spin.localRotation = Quaternion.CreateFromYawPitchRoll(Time.time * 0.6f, 0.5f, Time.time * 0.3f);
    }

    /// <inheritdoc />
    public void DrawScreen(DrawList list)
    {
        // Sizes are written for a screen 1080 high: at 720, s is 0.667 and the card's left edge
        // sits at 80. Width is not considered.
        float s = list.ScreenHeight / 1080f;
        var card = new RectF(120 * s, 200 * s, 760 * s, 520 * s);
        list.AddShadow(card, 28 * s, 24 * s, new Color(0, 0, 0, 0.18f));
        list.AddRect(card, Color.white, 28 * s, 2 * s, Color.FromBytes(216, 216, 216));
        list.AddText("임상 술기 훈련", new Vector2(card.x + 56 * s, card.y + 56 * s), 64 * s, Color.FromBytes(58, 58, 58), true);
        list.AddText("Clinical skills training", new Vector2(card.x + 56 * s, card.y + 150 * s), 44 * s, Color.FromBytes(102, 102, 102));
        list.AddText("안녕하세요 — Hello", new Vector2(card.x + 56 * s, card.y + 230 * s), 40 * s, Color.FromBytes(102, 102, 102));
        var button = new RectF(card.x + 56 * s, card.y + 360 * s, 300 * s, 96 * s);
        list.AddRect(button, Color.FromBytes(49, 172, 250), 48 * s);
        list.AddText("시작 Start", new Vector2(button.x + 64 * s, button.y + 26 * s), 40 * s, Color.white, true);
        list.AddRadial(new Vector2(card.x + 580 * s, card.y + 408 * s), 52 * s, 38 * s, 0, 0.7f, Color.FromBytes(55, 218, 142));
    }

    /// <summary>A smooth torus around the y axis.</summary>
    public static Mesh Torus(float radius, float tube, int segments, int sides)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<ushort>();
        // Both loops run one past the count, doubling the seam vertices so that uv reaches 1 there
        // instead of jumping back to 0.
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments * MathF.Tau;
            var centre = new Vector3(MathF.Cos(u) * radius, 0, MathF.Sin(u) * radius);
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides * MathF.Tau;
                // Already unit length, so it serves as the normal and, scaled by tube, as the
                // offset from the ring's centre.
                var n = new Vector3(MathF.Cos(u) * MathF.Cos(v), MathF.Sin(v), MathF.Sin(u) * MathF.Cos(v));
                verts.Add(centre + n * tube);
                norms.Add(n);
                uvs.Add(new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * stride + j, b = (i + 1) * stride + j;
                // Indices are 16-bit, so (segments + 1) * (sides + 1) must not exceed 65536; the
                // demo has 49 * 25 = 1225. Its first quad gives 0, 1, 25 and 25, 1, 26, both wound
                // the same way.
                idx.AddRange([(ushort)a, (ushort)(a + 1), (ushort)b, (ushort)b, (ushort)(a + 1), (ushort)(b + 1)]);
            }
        return new Mesh { Name = "torus", Vertices = [.. verts], Normals = [.. norms], Uv = [.. uvs], Indices = [.. idx] };
    }
}
