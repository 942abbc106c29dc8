using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.Procedures.Rig;

/// <summary>Writing on a 3D object (the dressing label): a text drawn over the object's place in the main camera's view,
/// at the size its lines would have on the object.</summary>
/// <remarks>The text is a label of a screen canvas of its own that follows the object every frame; it shows only while the
/// object is active and in front of the camera.</remarks>
public sealed class WorldText : Behaviour
{
    public const string CANVAS_NAME = "WorldTextCanvas";
    private const int SORTING_ORDER = -10;

    /// <summary>Height of one line on the object, in metres.</summary>
    public float lineHeight = 0.004f;
    public Color color = Color.FromBytes(24, 38, 92);

    private string m_Text = "";
    private Text? m_Label;

    public string text
    {
        get => m_Text;
        set
        {
            m_Text = value ?? "";
            if (m_Label != null) m_Label.text = m_Text;
        }
    }

    /// <summary>The label drawn for this object, once made.</summary>
    public Text? Label => m_Label;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (m_Label == null)
        {
            var canvas = GameObject.Find(CANVAS_NAME) ?? MakeCanvas();
            m_Label = QoUi.Label(canvas.transform, name + "Label", m_Text, 20, color, bold: true);
            m_Label.supportRichText = false;
            m_Label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        m_Label.gameObject.SetActive(true);
        Place();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (m_Label != null) m_Label.gameObject.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (m_Label != null) Destroy(m_Label.gameObject);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Place();

    private static GameObject MakeCanvas()
    {
        var go = new GameObject(CANVAS_NAME, true);
        go.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        return go;
    }

    private void Place()
    {
        if (m_Label == null) return;
        var cam = Camera.main;
        var canvas = m_Label.GetComponentInParent<Canvas>();
        var at = transform.position;
        if (cam == null || canvas == null
            || !ScreenProjection.WorldToCanvas(cam, canvas, at, out var centre)
            || !ScreenProjection.WorldToCanvas(cam, canvas, at + cam.transform.up * lineHeight, out var above))
        {
            m_Label.enabled = false;
            return;
        }
        m_Label.enabled = true;
        float size = Vector2.Distance(centre, above);
        var rt = m_Label.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(size * 12, size * 3);
        rt.anchoredPosition = centre;
        m_Label.fontSize = Math.Max(1, size);
    }
}
