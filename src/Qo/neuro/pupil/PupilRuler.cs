using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Neuro.Pupil;

/// <summary>The pupil gauge laid beside the close-up eye: pairs of marks above and below the pupil's centre, each pair as far
/// apart as the width it is labelled with, so a pupil whose edges reach the marks labelled 4 is 4 mm wide.</summary>
public sealed class PupilRuler : Behaviour
{
    public const int MARKS = 10;
    private const float STRIP_WIDTH = 92f;

    public RectTransform? m_Inner;
    public RectTransform?[] m_Upper = [];
    public RectTransform?[] m_Lower = [];
    public Text?[] m_Labels = [];

    /// <summary>Where the scale rests inside the ruler.</summary>
    public Vector2 InnerRestPosition
    {
        get => m_Inner?.anchoredPosition ?? Vector2.Zero;
        set
        {
            if (m_Inner is not null) m_Inner.anchoredPosition = value;
        }
    }

    /// <summary>Lays the gauge's tick edge on a screen point (pixels, y up) at a scale of screen pixels per millimetre.</summary>
    public void Place(Vector2 screen, float pixelsPerMm)
    {
        var rt = (RectTransform)transform;
        rt.position = new Vector3(screen.X, screen.Y, 0);
        float scale = GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        float mm = pixelsPerMm / Math.Max(scale, 1e-4f);
        rt.sizeDelta = new Vector2(STRIP_WIDTH, (MARKS + 1) * mm);
        for (int k = 1; k <= MARKS; k++)
        {
            float y = k * mm / 2;
            if (m_Upper[k - 1] is { } up) up.anchoredPosition = new Vector2(0, y);
            if (m_Lower[k - 1] is { } down) down.anchoredPosition = new Vector2(0, -y);
        }
    }

    public static PupilRuler Build(Transform parent)
    {
        var go = QoUi.Node("EyeVertical", parent);
        var rt = QoUi.Rect(go);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0, 0.5f);
        var ruler = go.AddComponent<PupilRuler>();
        var inner = QoUi.Node("Scale", go.transform);
        QoUi.Stretch(inner);
        QoUi.AddImage(inner, new Color(1, 1, 1, 0.3f), 6);
        var edge = QoUi.Node("Edge", inner.transform);
        var er = QoUi.Rect(edge);
        er.anchorMin = new Vector2(0, 0);
        er.anchorMax = new Vector2(0, 1);
        er.pivot = new Vector2(0, 0.5f);
        er.sizeDelta = new Vector2(2, 0);
        QoUi.AddImage(edge, new Color(0.1f, 0.12f, 0.16f, 0.9f));
        ruler.m_Inner = QoUi.Rect(inner);
        var upper = new RectTransform?[MARKS];
        var lower = new RectTransform?[MARKS];
        var labels = new List<Text?>();
        for (int k = 1; k <= MARKS; k++)
        {
            bool major = k % 2 == 0;
            upper[k - 1] = Tick(inner.transform, "Up" + k, major);
            lower[k - 1] = Tick(inner.transform, "Down" + k, major);
            if (!major) continue;
            var label = QoUi.Label(upper[k - 1]!.transform, "Label", k.ToString(CultureInfo.InvariantCulture), 20, new Color(0.1f, 0.12f, 0.16f), TextAnchor.MiddleLeft, bold: true);
            QoUi.Place(label.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(44, 24));
            labels.Add(label);
        }
        ruler.m_Upper = upper;
        ruler.m_Lower = lower;
        ruler.m_Labels = [.. labels];
        go.SetActive(false);
        return ruler;
    }

    private static RectTransform Tick(Transform parent, string name, bool major)
    {
        var go = QoUi.Node(name, parent);
        var rt = QoUi.Place(go, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(major ? 40 : 22, 2));
        QoUi.AddImage(go, new Color(0.1f, 0.12f, 0.16f, 0.9f));
        return rt;
    }
}
