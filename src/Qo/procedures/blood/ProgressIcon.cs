/*
 * Shows one step as current or waiting by swapping two objects and tinting image and label.
 * ProgressIconManager resets the icons through it before marking some.
 */
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// One icon of the step-progress bar: a current look (tinted), a waiting look, a connector and a label.
public class ProgressIcon : Behaviour
{
    public const string CURRENT_HEX = "04D68D";

    public bool m_IsEndIcon;
    public GameObject? m_CurrStateIcon;
    public Image? m_CurrImage;
    public GameObject? m_WaitStateIcon;
    public GameObject? m_Bar;
    public Text? m_Text;

    /// <summary>
    /// Read only on enabling, so a later change of m_IsEndIcon waits for the next enable.
    /// </summary>
    protected override void OnEnable() => m_Bar?.SetActive(!m_IsEndIcon);

    public void SetProgressIcon(bool current, string? hex = null)
    {
        // Null or empty hex gives the green, for a waiting icon's label too.
        var colour = QoUtil.HexToColor(string.IsNullOrEmpty(hex) ? CURRENT_HEX : hex);
        m_CurrImage = m_CurrStateIcon?.GetComponent<Image>();
        if (m_CurrImage) m_CurrImage!.color = colour;
        if (m_Text) m_Text!.color = colour;
        m_CurrStateIcon?.SetActive(current);
        m_WaitStateIcon?.SetActive(!current);
    }

    public bool IsCurrent => m_CurrStateIcon?.activeSelf == true;
}
