/*
 * Shows one patient as a row of a procedure tile's list and reports a click with that patient's
 * id. BuildPatientRow creates the picture and labels that SetItem fills. SetItem also keeps the
 * entry, callback and language, so that OnEnable can redraw the row if the language changed while
 * it was hidden.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo;

// One practice patient of the IV or blood-draw list.
public sealed class Home_ScenarioItem_PatientList : Behaviour
{
    public string m_courseId = "";
    public string m_CurrentLanguage = "";
    public ScenarioLists_IVJsonData? m_BDData;
    public Image? m_Thumbnail;
    public Text? m_PatientName;
    public Text? m_PatientDetail;
    public Action<string>? m_OnClick;

    public void SetItem(ScenarioLists_IVJsonData entry, Action<string> callback)
    {
        m_OnClick = callback;
        m_BDData = entry;
        m_CurrentLanguage = QoConfig.WWW_LANG;
        // An entry without an id leaves the previous value, which is empty on a fresh row.
        if (!string.IsNullOrEmpty(entry.unique_id)) m_courseId = entry.unique_id;
        var sprite = Home_ScenarioItem.CommonSprite(entry.gender ? "thumbnail_iv_injection_male" : "thumbnail_iv_injection_female");
        if (m_Thumbnail != null && sprite != null)
        {
            m_Thumbnail.sprite = sprite;
            m_Thumbnail.color = Color.white;
        }
        if (m_PatientName != null)
        {
            m_PatientName.text = string.Format(CultureInfo.InvariantCulture, "<b>{0}</b> / {1} / {2}",
                entry.patient_name, QoUtil.GetGenderText(entry.gender), QoUtil.GetPatientAge(entry.age));
        }
        if (m_PatientDetail != null)
            m_PatientDetail.text = string.IsNullOrEmpty(entry.status_case) ? "" : LocalizationManager.Localize(entry.status_case);
    }

    protected override void OnEnable()
    {
        // Before the first SetItem there is no entry or callback, so nothing is redrawn.
        if (m_BDData != null && m_OnClick != null && m_CurrentLanguage != QoConfig.WWW_LANG) SetItem(m_BDData, m_OnClick);
    }

    public void OnClick() => m_OnClick?.Invoke(m_courseId);
}
