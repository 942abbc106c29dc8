/*
 * Shows one result row and passes its clicks on. SetItem fills the texts and thumbnail, then
 * colours the row by its outcome, using Paint for passed and failed rows. It also stores the row
 * and the callback that OnPointerClick needs, so clicks do nothing before it has run.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.PPE;

// One row of a PPE result: number, thumbnail, title and a mark, coloured by the row's outcome.
public class PPE_ResultItem : Behaviour, IPointerClickHandler
{
    /// <summary>
    /// Receives the row's popupData_index, not its position on the page.
    /// </summary>
    public delegate void OnClick(int idx);

    public static readonly Color GREY = new(0.7f, 0.7f, 0.7f, 1f);
    public const string PASS_HEX = "3f95f5";
    public const string FAIL_HEX = "ea4b4c";

    public PPE_ResultStep? m_Data;
    public Image? m_BGColor;
    public Image? m_Thumbnail;
    public Image? m_Icon;
    public Text? m_IdxText;
    public Text? m_Title;
    public Sprite? m_PassSprite;
    public Sprite? m_FailSprite;
    public OnClick? m_OnClick;
    // Drawn marks where the template has no pictures for pass and fail.
    public GameObject? m_PassMark;
    public GameObject? m_FailMark;

    public void SetItem(PPE_ResultStep data, Sprite? thumbnail, OnClick? callback)
    {
        m_Data = data;
        m_OnClick = callback;
        if (m_Thumbnail) PPE_FigureArt.SetIcon(m_Thumbnail!, thumbnail, data.localizeKey);
        if (m_IdxText) m_IdxText!.text = PPE_ResultText.RowNumber(data);
        if (m_Title) m_Title!.text = LocalizationManager.Localize(data.localizeKey);
        // The outcomes are 1 for done in order, 2 for done out of order and 0 for not done.
        switch (data.result)
        {
            case 1:
                Paint(m_PassSprite, true, QoUtil.HexToColor(PASS_HEX), Color.white);
                break;
            case 2:
                Paint(m_FailSprite, false, QoUtil.HexToColor(FAIL_HEX), Color.white);
                break;
            case 0:
                // A row that was not done gets no icon and is greyed, thumbnail included; Paint is
                // not called, so the title keeps its colour.
                m_Icon?.gameObject.SetActive(false);
                if (m_BGColor) m_BGColor!.color = GREY;
                if (m_Thumbnail) m_Thumbnail!.tintColor = GREY;
                break;
        }
    }

    private void Paint(Sprite? icon, bool pass, Color background, Color title)
    {
        if (m_Icon)
        {
            m_Icon!.gameObject.SetActive(true);
            m_Icon.sprite = icon;
        }
        // A drawn mark appears only when there is no sprite, so icon and mark never show together.
        m_PassMark?.SetActive(icon == null && pass);
        m_FailMark?.SetActive(icon == null && !pass);
        if (m_BGColor) m_BGColor!.color = background;
        if (m_Title) m_Title!.color = title;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Hand hygiene rows carry -1 and therefore open nothing.
        if (m_Data != null && m_Data.popupData_index >= 0) m_OnClick?.Invoke(m_Data.popupData_index);
    }
}
