/*
 * Walks the learner through the tools of the arm check. DropItem compares a dropped tool with the
 * entry of m_IVSequence at m_IVSequenceIdx; a match drives the rig and moves the step on, anything
 * else goes to Refuse, which may cost a chance. The index is shared with the hold code: drops set
 * it to 1, 2 and 5, while removing the tourniquet and ending the hold set 3 and 4. JudgeHold
 * grades the hold when the film dressing is accepted.
 */
using Qo.Procedures.Rig;

namespace Qo.Procedures;

public sealed partial class IV_ArmCheck
{
    public const float SWAB_SECONDS = 2f;
    public const float SLIDER_DELAY = 0.002f;

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so an index outside the list on
    /// either side gives StateCount, which no case of DropItem matches.
    /// </summary>
    private DragItems Expected => (uint)m_IVSequenceIdx < (uint)m_IVSequence.Count ? m_IVSequence[m_IVSequenceIdx] : DragItems.StateCount;

    private bool HoldButtonShown => m_BtnHemostasis != null && m_BtnHemostasis.gameObject.activeSelf;

    /// <summary>Judges a tool dropped on the arm; true when it is taken.</summary>
    public bool DropItem(DragItems item)
    {
        if (item >= DragItems.WriteFilmDressing) return false;
        var expected = Expected;
        var rig = m_CatheterManager;
        switch (item)
        {
            case DragItems.Tourniquet when expected == DragItems.Tourniquet:
                rig?.TourniquetEuip();
                m_IVSequenceIdx = 1;
                SetDecreaseChanceMaxAndReset();
                Sound(QoConfig.SOUND_COMPLETE);
                return true;
            case DragItems.Disinfect when expected == DragItems.Disinfect:
                rig?.ActiveAlcoholCottonAnim();
                // The index moves on only when the swab time is over; a catheter dropped within
                // those two seconds still meets Disinfect as the expected tool and is refused.
                StartCoroutine(CorDelayUpdate(SWAB_SECONDS, () => m_IVSequenceIdx = 2));
                SetDecreaseChanceMaxAndReset();
                Sound(QoConfig.SOUND_COMPLETE);
                return true;
            case DragItems.Catheter when expected == DragItems.Catheter:
                rig?.Catheter?.SetActive(true);
                m_TextGuideDragItem?.FadeOut();
                // Right and left share a pose: RA takes the left-arm state and RH the left-hand
                // one. The index stays at 2 until RemoveTourniquet sets 3.
                rig?.ChangeState(m_Parts is Parts.LA or Parts.RA ? IVInjectionState.CatheterAngleLeftArm : IVInjectionState.CatheterAngleLeftHand);
                Sound(QoConfig.SOUND_COMPLETE);
                m_TextGuideTop?.StartGuide(0, "IV.Play.CatheterAngle");
                m_TextGuideCenter?.ForceDisable();
                SetDecreaseChanceMaxAndReset();
                StartCoroutine(CorDelayUpdate(SLIDER_DELAY, ShowAngleSlider));
                return true;
            case DragItems.IVSet when expected == DragItems.IVSet && m_IsHemostasisOn:
                ShowAtSocket(m_InjectionSlider);
                Sound(QoConfig.SOUND_COMPLETE);
                return true;
            case DragItems.FilmDressing when expected == DragItems.FilmDressing && !HoldButtonShown:
                // Graded before the index becomes 5, where no droppable tool is expected, so a
                // second dressing cannot deduct again.
                JudgeHold();
                Sound(QoConfig.SOUND_COMPLETE);
                m_IVSequenceIdx = 5;
                rig?.Dressing();
                FadeInButton(m_AddFilmDressingInfoCanvasGroup, 0, 1f);
                return true;
        }
        Refuse(item, expected);
        return false;
    }

    private void Refuse(DragItems item, DragItems expected)
    {
        // The right tool without the hold costs no chance; the learner only has to press again.
        if (item == DragItems.IVSet && expected == DragItems.IVSet && !m_IsHemostasisOn)
        {
            Sound(QoConfig.SOUND_ERROR);
            m_TextGuideTop?.StartGuide(0, "IV.Play.Hemostasis.NotYet");
            return;
        }
        // A non-null keyboard routine marks the hold as begun. An IV set out of turn then costs a
        // chance but gives only a label, so no popup covers the hold.
        if (m_CoHemostasisKeyboard is not null && item == DragItems.IVSet)
        {
            DecreaseChance();
            Sound(QoConfig.SOUND_ERROR);
            m_TextGuideTop?.StartGuide(0, !GetNoneOfChance() && m_Hemostasis == Hemostasis.End ? "IV.Play.CombineIVSet" : "IV.Play.Inject.Title.Wrong");
            return;
        }
        if (m_CoHemostasisKeyboard is not null && item == DragItems.FilmDressing)
        {
            Sound(QoConfig.SOUND_ERROR);
            m_TextGuideTop?.StartGuide(0, m_Hemostasis == Hemostasis.End ? "IV.Play.PlzReleaseHemostasis" : "IV.Play.Inject.Title.Wrong");
            return;
        }
        DecreaseChance();
        bool hint = GetNoneOfChance();
        m_ResultPopup?.Show(ArmCheckPopup.WrongInjectionTools, hint ? () => ActiveAnswerTextGuide(expected) : null);
    }

    /// <summary>The hint for the expected tool on the top label; some stages give none.</summary>
    public void ActiveAnswerTextGuide(DragItems currSequence)
    {
        string? key = HintFor(currSequence, m_CatheterSlider != null && m_CatheterSlider.gameObject.activeSelf, m_Hemostasis);
        if (key is not null) m_TextGuideTop?.StartGuide(0, key);
    }

    /// <summary>The hint key for an expected tool, or none.</summary>
    public static string? HintFor(DragItems expected, bool angleSliderShown, Hemostasis hold)
    {
        // The index still points at the catheter while its angle is being set, so the plain drag
        // hint would name a tool already in place.
        if (angleSliderShown && hold == Hemostasis.StateCount) return "IV.Play.Inject.Title.Wrong";
        return expected switch
        {
            DragItems.Catheter => "IV.Play.DragCatheter",
            DragItems.Disinfect => "IV.Play.DragDisinfect",
            DragItems.Tourniquet => "IV.Play.DragTourniquet",
            DragItems.IVSet when hold == Hemostasis.End => "IV.Play.CombineIVSet",
            _ => null,
        };
    }

    public void DecreaseChance() => m_RemainChance = Math.Max(0, m_RemainChance - 1);

    public bool GetNoneOfChance() => m_RemainChance <= 0;

    public void SetDecreaseChanceMaxAndReset()
    {
        // The allowance shrinks with each of the first three accepted tools: 4 for the tourniquet,
        // then 3, 2 and 1. The first hint thus needs four refusals, while from the IV set on a
        // single one is enough.
        m_RemainChanceMax--;
        m_RemainChance = m_RemainChanceMax;
    }

    public void ResetChance() => m_RemainChance = m_RemainChanceMax;

    /// <summary>The deduction for the holds released early: 20 for three, 13 for two, 6 for one.</summary>
    public static float HoldDeduction(int failures) => failures switch
    {
        3 => 20,
        2 => 13,
        1 => 6,
        _ => 0,
    };

    private void JudgeHold()
    {
        m_TextGuideDragItem?.ForceDisable();
        var patient = Patient;
        if (patient is not null)
        {
            patient.hemostasis_success = [m_HemoStylet, m_HemoTourniquet, m_HemoIVSet];
            // Slot 3 is only raised, never cleared here, and an array of fewer than four entries
            // is left alone.
            if (m_HemoStylet && m_HemoTourniquet && m_HemoIVSet && patient.correct_part is { Length: > 3 } parts) parts[3] = true;
        }
        int failures = (m_HemoStylet ? 0 : 1) + (m_HemoTourniquet ? 0 : 1) + (m_HemoIVSet ? 0 : 1);
        float deduction = HoldDeduction(failures);
        m_DataScript?.Deduct(deduction);
        m_DataScript?.SendSequence(AnalyticsManagerDefines.SEQ_IV_INJECTION_HEMOSTASIS, deduction == 0 ? "true" : "false");
    }
}
