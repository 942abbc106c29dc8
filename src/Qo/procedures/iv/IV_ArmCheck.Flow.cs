/*
 * Covers the end of the step: the dressing label, the flow regulator and the roller clamp.
 * AddFilmDressingInfo stamps the time and fades in the button group for the regulator, which
 * ActiveDosiflow opens; drags then feed pointer movement to Turn, which converts it into angle,
 * reading and arrows without touching any state. BtnAnswerDosiflow grades the reading kept in
 * m_Gauge and brings up the clamp, at once when right and from the popup's button when wrong.
 * Pulling the clamp slider to its end finishes the step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

public sealed partial class IV_ArmCheck
{
    public const float DIAL_PER_PIXEL = 1.05f;
    public const float DIAL_OPEN = 339f;
    public const float DIAL_LAST = 340f;
    public const string OPEN_TEXT = "OPEN";
    public const string FULL_DROP = "Full Drop";
    public const float WRONG_RATE_POINTS = 20f;

    // The regulator's scale: rate at each segment's start, dial angle at its end and degrees per rate unit.
    public static readonly float[] DIAL_SHEET = [0, 5, 10, 20, 30, 42, 50, 62, 75, 83, 104, 125, 150, 167, 200, 250, 300];
    /// <summary>
    /// Entry k covers the angles from DIAL_MAX[k - 1] up to, but not including, DIAL_MAX[k];
    /// segment 0 starts at zero. DIAL_SHEET is longer: its entry 15 is the rate where the stretch
    /// beyond the last maximum begins, which Turn reads with the last divisor.
    /// </summary>
    public static readonly float[] DIAL_MAX = [32.5f, 46.5f, 68f, 88.5f, 108.5f, 123f, 149f, 168.5f, 182f, 211f, 230.5f, 254.5f, 266f, 286f, 305.5f];
    public static readonly float[] DIAL_VALUE = [6.5f, 2.8f, 2.15f, 2.05f, 1.667f, 1.8125f, 2.166667f, 1.5f, 1.6875f, 1.3809f, 0.9285f, 0.96f, 0.6764f, 0.606f, 0.39f];

    /// <summary>
    /// Only ClearPlayState lowers it again, so a retry can be graded.
    /// </summary>
    private bool m_Answered;

    /// <summary>What the dial shows after a turn: its angle, the rounded reading (0 = open), the text and which arrows show.</summary>
    public readonly record struct DialReading(float Angle, float Reading, string Text, bool Up, bool Down, bool Both);

    /// <summary>Turns the dial from its angle <paramref name="z"/> by a pointer movement, reading the rate by the segment of the old angle.</summary>
    public static DialReading Turn(float z, float reading, float delta)
    {
        float a = z + delta * DIAL_PER_PIXEL;
        float angle = z, value = reading;
        if (z < DIAL_MAX[0])
        {
            angle = a;
            value = a / DIAL_VALUE[0];
        }
        else if (z < DIAL_MAX[^1])
        {
            // The bound tested above makes sure the search stops. From 144 a movement of 1 gives
            // 145.05; the segment is 6, between 123 and 149, and 50 + 22.05 / 2.166667 is about
            // 60.2, read as 60.
            int k = 1;
            while (z >= DIAL_MAX[k]) k++;
            angle = a;
            value = DIAL_SHEET[k] + (a - DIAL_MAX[k - 1]) / DIAL_VALUE[k];
        }
        else if (z < DIAL_LAST)
        {
            angle = a;
            value = DIAL_SHEET[15] + (a - DIAL_MAX[14]) / DIAL_VALUE[14];
        }
        // The rate never goes below 1, which leaves a reading of 0 to mean the open dial and
        // nothing else.
        value = value <= 1 ? 1 : MathF.Round(value, MidpointRounding.ToEven);
        // The open end wins over the rate just worked out: 338 and a movement of 1 make 339.05,
        // returned as OPEN at exactly 339. That is still below DIAL_LAST, so a turn back from
        // there falls in the last stretch and reads a rate again.
        if (angle >= DIAL_OPEN) return new DialReading(DIAL_OPEN, 0, OPEN_TEXT, false, true, false);
        if (angle <= 1) angle = 1;
        string text = value.ToString(CultureInfo.InvariantCulture);
        return value == 1 ? new DialReading(angle, value, text, true, false, false) : new DialReading(angle, value, text, false, false, true);
    }

    /// <summary>The dressing label: month/day hour:minute over the gauge.</summary>
    public static string DressingLabel(DateTime local, AngioCatheterType gauge)
    {
        // A gauge outside the table, such as the -1 passed when there is no rig, leaves the second
        // line empty.
        string size = (int)gauge is >= 0 and < 4 ? IV_ContentsData.CATHETER_GAUGES[(int)gauge] : "";
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1} {2:00}:{3:00}\n{4}", local.Month, local.Day, local.Hour, local.Minute, size);
    }

    public void AddFilmDressingInfo()
    {
        // The shared fade is stopped first, so that it does not go on working on the group hidden
        // next.
        StopFade();
        m_AddFilmDressingInfoCanvasGroup?.gameObject.SetActive(false);
        long now = QoUtil.GetCurrentUnixTime();
        if (Patient is { } patient) patient.injected_time = now;
        var rig = m_CatheterManager;
        string label = DressingLabel(QoUtil.FromUnixTime(now), rig?.currentCatheterType ?? (AngioCatheterType)(-1));
        var text = m_Parts is Parts.LA or Parts.RA ? rig?.m_DressingInfoArm : rig?.m_DressingInfoHand;
        if (text != null) text.text = label;
        Sound(QoConfig.SOUND_COMPLETE);
        FadeInButton(m_GoDosiflowCanvasGroup, 0.5f, 1f);
    }

    public void ActiveDosiflow()
    {
        StopFade();
        m_GoDosiflowCanvasGroup?.gameObject.SetActive(false);
        m_Tools?.SetActive(false);
        m_BGPlay?.SetActive(false);
        m_CatheterManager?.ChangeState(IVInjectionState.InfusionRegulator);
        m_DosiflowSlider?.SetActive(true);
        m_CatheterManager?.DosiFlow?.SetActive(true);
    }

    /// <summary>A drag on the dial: the pointer's vertical movement of this frame (the first touch's, when there is one).</summary>
    public void DragDosiflow()
    {
        var input = gameObject.App.Input;
        float delta = input.Touches.Count > 0 ? -input.Touches[0].deltaPosition.Y : -(input.mousePosition.Y - m_LastPointerY);
        // Stored during a touch as well, so a change to the mouse is measured from the latest
        // pointer position, not an old one.
        m_LastPointerY = input.mousePosition.Y;
        DragDosiflow(delta);
    }

    private float m_LastPointerY;

    /// <summary>Where a drag on the dial starts, so its first movement is measured from there.</summary>
    public void BeginDragDosiflow() => m_LastPointerY = gameObject.App.Input.mousePosition.Y;

    public void DragDosiflow(float delta)
    {
        var r = Turn(m_DosiFlowDial.Z, m_Gauge, delta);
        m_DosiFlowDial = new Vector3(m_DosiFlowDial.X, m_DosiFlowDial.Y, r.Angle);
        m_Gauge = r.Reading;
        m_ImgUpside?.SetActive(r.Up);
        m_ImgDownside?.SetActive(r.Down);
        m_ImgBothside?.SetActive(r.Both);
        if (m_CatheterManager?.DosiFlow_Dial is { } dial) dial.transform.localEulerAngles = m_DosiFlowDial;
        if (m_DosiflowText != null) m_DosiflowText.text = r.Text;
    }

    public void BtnAnswerDosiflow()
    {
        // A confirm pressed twice grades once.
        if (m_Answered) return;
        m_Answered = true;
        m_InjectionSlider?.gameObject.SetActive(false);
        m_CatheterManager?.DosiFlow?.SetActive(false);
        m_DosiflowSlider?.SetActive(false);
        var patient = Patient;
        int rate = (int)m_Gauge;
        string status;
        if (patient is not null) patient.infusion_rate_selected = rate;
        // An order of 0 means full drop and is met by the open dial, which also reads 0; a missing
        // patient counts as the same order.
        int required = patient?.infusion_rate_required ?? 0;
        if (rate == required)
        {
            SetCorrectPart(patient, true);
            status = "true";
            BtnActiveRollerClamp();
        }
        else
        {
            if (m_ResultPopup is not null) m_ResultPopup.DosiflowAnswer = required == 0 ? FULL_DROP : required.ToString(CultureInfo.InvariantCulture);
            m_ResultPopup?.Show(ArmCheckPopup.WrongDosiFlowSpeed, BtnActiveRollerClamp);
            m_DataScript?.Deduct(WRONG_RATE_POINTS);
            SetCorrectPart(patient, false);
            status = "false";
        }
        // Sent after any deduction, so a play that reads its score here, as the check scene's
        // does, has it up to date.
        m_DataScript?.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_DOSIFLOW, status);
    }

    private static void SetCorrectPart(Model.PatientData_IV? patient, bool value)
    {
        if (patient?.correct_part is { Length: > 4 } parts) parts[4] = value;
    }

    public void BtnActiveRollerClamp()
    {
        var clamp = m_CatheterManager?.RollerClamp;
        clamp?.SetActive(true);
        if (m_RollerClampSlider != null)
        {
            // A retry finds the clamp closed and the slider usable again.
            m_RollerClampSlider.interactable = true;
            m_RollerClampSlider.value = m_RollerClampSlider.minValue;
            m_RollerClampSlider.gameObject.SetActive(true);
        }
        if (clamp == null || m_RollerClampSlider == null) return;
        var at = clamp.transform.position;
        StartCoroutine(CorDelayUpdate(0.02f, () => StartCoroutine(FollowClamp(at))));
    }

    private IEnumerator FollowClamp(Vector3 at)
    {
        while (m_RollerClampSlider != null && m_RollerClampSlider.gameObject.activeSelf)
        {
            // The world point is fixed but projected anew each frame, so the slider stays over it
            // when the camera moves. Hiding the slider ends the loop.
            PlaceAt(m_RollerClampSlider.transform, at);
            yield return null;
        }
    }

    public void DragRollerClamp()
    {
        // Once opened the clamp is done: later value changes do not finish the step again.
        if (m_RollerClampSlider == null || !m_RollerClampSlider.interactable) return;
        if (m_RollerClampButton != null) m_RollerClampButton.localPosition = new Vector3(m_tempRollerVector.X, m_tempRollerVector.Y, m_RollerClampSlider.value);
        if (m_RollerClampSlider.value < m_RollerClampSlider.maxValue) return;
        m_RollerClampSlider.interactable = false;
        m_RollerClampSlider.gameObject.SetActive(false);
        if (m_FinishAction != null) FinishAction();
    }
}
