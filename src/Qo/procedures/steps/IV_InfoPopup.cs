using Assets.Parlowen;
using System.Collections;
using System.Globalization;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.Procedures;

// The patient card of a procedure: opened at the start, closable, reopened by its own button. The first
// close runs the step's callback once. Sits on an object that stays active, so the hide can finish.
public class IV_InfoPopup : Behaviour
{
    public const string STATE_OPEN_POPUP = "OpenPopup";
    public const string STATE_OPEN = "Open";
    public const string STATE_CLOSE = "Close";
    public const string PROGRESS_UP = "ProgressBarUp";
    public const string PROGRESS_DOWN = "ProgressBarDown";
    public const float HIDE_DELAY = 0.25f;

    public bool m_FirstShow = true;
    public UiAnimator? m_PopupAnimator;
    public IEnumerator? m_HideCoroutine;
    public UiAnimator? m_ProgressUIAnimator;
    public GameObject? m_Button;
    public Text? m_PatientInfo;
    public Text? m_PatientNo;
    public Text? m_PatientStatus;
    public Text? m_Description;
    public Action? m_FirstCallback;

    private Routine? m_HideRun;

    public bool IsOpen => m_PopupAnimator != null && m_PopupAnimator.gameObject.activeSelf;

    protected override void Awake() => m_HideCoroutine = Hide();

    public void SetInfo(PatientData_IV patient, Action? callback)
    {
        if (m_PatientInfo) m_PatientInfo!.text = string.Format(CultureInfo.InvariantCulture, "{0} / {1} / {2}",
            patient.patient_name, QoUtil.GetGenderText(patient.gender), QoUtil.GetPatientAge(patient.age));
        if (m_PatientNo) m_PatientNo!.text = string.Format(CultureInfo.InvariantCulture, "{0}  {1}",
            LocalizationManager.Localize("IV.PatientNumber"), patient.id);
        if (m_PatientStatus) m_PatientStatus!.text = LocalizationManager.Localize(patient.status ?? "");
        // The blood-draw cases name their orders by a text key, the IV cases write them out.
        string orders = patient.prescription ?? "";
        string localized = LocalizationManager.Localize(orders);
        if (m_Description) m_Description!.text = localized.Length > 0 ? localized : orders;
        m_FirstCallback = callback;
    }

    public void Open()
    {
        StopCoroutine(m_HideRun);
        m_HideRun = null;
        m_HideCoroutine = Hide();
        if (m_PopupAnimator != null)
        {
            m_PopupAnimator.gameObject.SetActive(true);
            m_PopupAnimator.Play(m_FirstShow ? STATE_OPEN_POPUP : STATE_OPEN);
        }
        if (m_ProgressUIAnimator != null)
        {
            m_ProgressUIAnimator.gameObject.SetActive(true);
            m_ProgressUIAnimator.Play(PROGRESS_UP);
        }
        m_Button?.SetActive(false);
    }

    public void Close()
    {
        if (m_FirstShow)
        {
            m_FirstShow = false;
            m_FirstCallback?.Invoke();
        }
        m_ProgressUIAnimator?.Play(PROGRESS_DOWN);
        m_PopupAnimator?.Play(STATE_CLOSE);
        // A close without an open in between restarts the finished hide, which does nothing.
        if (m_HideCoroutine != null && isActiveAndEnabled) m_HideRun = StartCoroutine(m_HideCoroutine);
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(HIDE_DELAY);
        m_Button?.SetActive(true);
        m_PopupAnimator?.gameObject.SetActive(false);
        m_ProgressUIAnimator?.gameObject.SetActive(false);
    }
}
