/*
 * Runs the draw as a chain of BD_Sequence stages: m_Sequence is the current one and
 * SetGameSequence does what a stage needs on entry. SetData must come first, as it clears the
 * previous run and opens the first stage. From there BD_DragItem hands drops to DropItem, plunger
 * drags go to DragSyringeBlood and the button to BtnRemoveTourniquet, while waits and popup
 * buttons carry the stages in between, until the last popup calls FinishAction. CoTimer runs
 * beside this on m_Clock; on a time-out its popup calls SetData again, and m_IsTimeOverOnce makes
 * that run untimed.
 */
using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Rendering;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Procedures.Rig;
using static Qo.Procedures.BD_DrawChances;
using Popup = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Procedures;

// Step 4: on the arm's close-up the learner drops the tourniquet, the swab, the syringe and the bandage in turn,
// draws blood with the plunger and takes the tourniquet off in time. The countdown runs from the tourniquet going on
// until it comes off; the first time-out costs points and the step starts again without a timer.
public sealed partial class BD_DoBloodDraw : IV_StepAction
{
    /// <summary>
    /// The drawn amount runs from 0 to this value and is also used, unscaled, as the blood mesh's
    /// blend shape weight. At SYRINGE_STEP per drag event it takes 200 events to fill.
    /// </summary>
    public const float SYRINGE_FULL = 100f;
    public const float SYRINGE_STEP = 0.5f;
    /// <summary>
    /// Local Z per unit drawn: a full syringe puts the plunger at 100 * -0.000355 = -0.0355.
    /// </summary>
    public const float PLUNGER_PER_VALUE = -0.000355f;
    public const float COTTON_WAIT = 2.2f;
    public const float SYRINGE_WAIT = 5f;
    public const float PRESS_WAIT = 3.8f;
    public const float POPUP_WAIT = 1f;

    /// <summary>
    /// The item wanted now. It keeps its last value through waits and popups, so it does not tell
    /// by itself whether a drop is due; DropItem asks WaitsForDrop as well.
    /// </summary>
    public DragItems m_CurrDragOrder;
    public BD_Sequence m_Sequence;
    public GameObject? m_Arm;
    public GameObject? m_ObjTourniquet, m_ObjDisinfectCotton, m_ObjSyringe;
    public SkinnedMeshRenderer? m_ObjSyringeBlood;
    public Slider? m_SyringeBloodSlider;
    public Transform? m_SyringeInjection;
    public Transform? m_SyringePivot;
    public GameObject? m_ObjDisinfectArm;
    public GameObject? m_ObjBandage;
    public GameObject? m_BtnRemoveTourniquet;
    public BD_StepResultPopup? m_ResultPopup;
    public CameraControllerBD? m_CameraScript;
    public GameObject? m_BGPlay;
    public Canvas? m_BackCanvas;
    /// <summary>
    /// Slots are looked up by casting DragItems to an index, so the list must follow that enum's
    /// order.
    /// </summary>
    public List<GameObject> m_DragItems = [];
    public Text? m_Timer;
    /// <summary>
    /// Doubles as the in-time mark that the End stage reads: CoTimer sets it to null on a time-out.
    /// </summary>
    public Routine? m_CoTimer;
    public BDCreateObjectManager? m_Gdata;
    public TextGuide? m_TextGuideCenter, m_TextGuideTop, m_TextContents;
    public int m_RemainChanceMax = 3, m_RemainChance = 3;
    public Routine? m_CoTextGuideCenter, m_CoTextGuideTop;
    public Vector3 m_SyringeInjectionPos;
    public float m_SyringeValue;

    // The 3D sets this step shows while it is on screen.
    public List<GameObject> m_Sets = [];

    protected override void OnDisable()
    {
        foreach (var set in m_Sets) set.SetActive(false);
    }

    private void ShowSets()
    {
        foreach (var set in m_Sets) set.SetActive(true);
    }

    // The countdown's state; the fields below are its views under the names the step uses.
    private readonly BD_DrawTimer m_Clock = new();
    /// <summary>
    /// -1 matches no whole second, so the next ShowTime is sure to write the text.
    /// </summary>
    private int m_ShownSecond = -1;

    public float m_TimerMax { get => m_Clock.m_TimerMax; set => m_Clock.m_TimerMax = value; }
    public float m_TimerProc { get => m_Clock.m_TimerProc; set => m_Clock.m_TimerProc = value; }
    public bool m_IsTimerPause { get => m_Clock.m_IsTimerPause; set => m_Clock.m_IsTimerPause = value; }
    /// <summary>
    /// Survives SetData and is cleared by ClearPlayState. While it is true the step starts no
    /// countdown, advances no progress and logs no time.
    /// </summary>
    public bool m_IsTimeOverOnce { get => m_Clock.m_IsTimeOverOnce; set => m_Clock.m_IsTimeOverOnce = value; }

    private GameObject? TimerBox => m_Timer?.transform.parent?.gameObject;

    // Steady frames write the timer from this table rather than formatting a new text.
    private static readonly string[] s_Seconds = [.. Enumerable.Range(0, (int)BD_DrawTimer.MAX + 1).Select(s => BD_DrawTimer.Format(s))];

    public override void SetData(IV_ContentsData? data)
    {
        // Delays still pending from a broken-off run would otherwise push the new run into a later
        // stage.
        StopAllCoroutines();
        m_CoTimer = null;
        m_Clock.Stop();
        m_IsTimerPause = false;
        m_Gdata = BDCreateObjectManager.GetScript() ?? m_Gdata;
        ShowSets();
        m_BGPlay?.SetActive(true);
        m_Gdata?.ActiveRoomsHumans(false);
        m_CameraScript ??= CameraControllerBD.FindOrCreate();
        m_CameraScript?.ChangeCameraState(IVInjectionState.CatheterAngleLeftArm);

        // Four slots give 3 chances, the same number ChancesAt gives for the first stage.
        m_RemainChanceMax = m_RemainChance = m_DragItems.Count - 1;
        foreach (var slot in m_DragItems)
        {
            // The slot must be active before its handle is reset: ResetItem starts the drag
            // routine only for an active item, and without that routine a press does nothing.
            slot.SetActive(true);
            Handle(slot)?.ResetItem();
        }
        if (m_Timer != null) m_Timer.text = BD_DrawTimer.Format(m_TimerMax);
        m_ShownSecond = -1;
        TimerBox?.SetActive(false);

        m_ObjBandage?.SetActive(false);
        m_ObjDisinfectArm?.SetActive(false);
        m_ObjDisinfectCotton?.SetActive(false);
        m_ObjSyringe?.SetActive(false);
        m_BtnRemoveTourniquet?.SetActive(false);
        m_SyringeBloodSlider?.gameObject.SetActive(false);
        m_ObjTourniquet?.SetActive(false);
        m_SyringeValue = 0;
        m_ObjSyringeBlood?.SetBlendShapeWeight(0, 0);
        m_SyringeInjectionPos = Vector3.Zero;
        if (m_SyringeInjection != null) m_SyringeInjection.localPosition = Vector3.Zero;
        if (m_SyringeBloodSlider != null) m_SyringeBloodSlider.value = m_SyringeBloodSlider.minValue;
        m_Arm?.SetActive(true);
        m_Arm?.transform.parent?.gameObject.SetActive(true);

        SetGameSequence(BD_Sequence.AttachTourniquet);
        // Counts as not in time until the End stage grades it.
        m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.BloodDrawTime, false);
        m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.DBD_SetData);
        // The AttachTourniquet case does not move the progress bar, so its advance is made here.
        Advance();
    }

    public override void StepReset() => throw new NotImplementedException();

    // A retry is a fresh play: the step is timed again even when it timed out before.
    public override void ClearPlayState()
    {
        StopAllCoroutines();
        m_CoTimer = null;
        m_Clock.Stop();
        m_IsTimerPause = false;
        m_IsTimeOverOnce = false;
    }

    /// <summary>
    /// The handle is looked for on the slot's second child; a slot with fewer than two children is
    /// searched as a whole, inactive objects included.
    /// </summary>
    private static BD_DragItem? Handle(GameObject slot) =>
        slot.transform.childCount > 1 ? slot.transform.GetChild(1).GetComponent<BD_DragItem>() : slot.GetComponentInChildren<BD_DragItem>(true);

    // One advance of the progress bar, on the first (timed) run only.
    private void Advance()
    {
        if (!m_IsTimeOverOnce) m_Gdata?.m_ProgressManager?.SetNextIndex();
    }

    public void SetGameSequence(BD_Sequence sequence)
    {
        m_Sequence = sequence;
        switch (sequence)
        {
            case BD_Sequence.AttachTourniquet:
                m_CurrDragOrder = DragItems.Tourniquet;
                break;
            case BD_Sequence.AttachTourniquetFinish:
                m_ObjTourniquet?.SetActive(true);
                // The untimed run goes straight on. The timed one waits for the popup's button
                // before the countdown starts, so reading the popup costs no time.
                if (m_IsTimeOverOnce) SetGameSequence(BD_Sequence.AttachDisinfectCotton);
                else ShowPopup(Popup.CreateBDTimer, () =>
                {
                    SetGameSequence(BD_Sequence.AttachDisinfectCotton);
                    m_CoTimer = StartCoroutine(CoTimer());
                });
                break;
            case BD_Sequence.AttachDisinfectCotton:
                // Two chances: the first wrong drop leaves 1 and brings no hint, the second leaves
                // 0 and does.
                ResetChance(ChancesAt(sequence, m_DragItems.Count));
                m_CurrDragOrder = DragItems.Disinfect;
                Advance();
                break;
            case BD_Sequence.AttachDisinfectCottonFinish:
                m_ObjDisinfectCotton?.SetActive(true);
                m_TextContents?.ForceDisable();
                StartCoroutine(After(COTTON_WAIT, () =>
                {
                    m_TextContents?.StartGuide(0);
                    SetGameSequence(BD_Sequence.AttachSyringe);
                }));
                break;
            case BD_Sequence.AttachSyringe:
                // The cotton is needed again after the draw, so its handle is made draggable once
                // more. This cannot be done inside DropItem, because BD_DragItem dims and locks an
                // accepted item after DropItem returns and would undo the reset.
                Slot(DragItems.Disinfect)?.ResetItem();
                m_ObjDisinfectCotton?.SetActive(false);
                ResetChance(ChancesAt(sequence, m_DragItems.Count));
                m_CurrDragOrder = DragItems.Syringe;
                Advance();
                break;
            case BD_Sequence.AttachSyringeFinish:
                m_ObjSyringe?.SetActive(true);
                m_TextContents?.ForceDisable();
                StartCoroutine(After(SYRINGE_WAIT, () => SetGameSequence(BD_Sequence.SyringeBloodDraw)));
                break;
            case BD_Sequence.SyringeBloodDraw:
                m_SyringeBloodSlider?.gameObject.SetActive(true);
                // The clock stands still until the guide popup's button is pressed.
                m_IsTimerPause = true;
                ShowPopup(Popup.ShowBloodDrawGuide, () => m_IsTimerPause = false);
                m_TextGuideTop?.StartGuide(0, "DT.DoBloodDraw.Guide.SlideSyringe");
                PlaceSlider();
                Advance();
                break;
            case BD_Sequence.DetachTourniquet:
                m_BtnRemoveTourniquet?.SetActive(true);
                Advance();
                break;
            case BD_Sequence.DetachSyringeHemo:
                m_BtnRemoveTourniquet?.SetActive(false);
                // One chance, so the first wrong drop already brings the hint.
                ResetChance(ChancesAt(sequence, m_DragItems.Count));
                m_TextContents?.StartGuide(0);
                m_CurrDragOrder = DragItems.Disinfect;
                Advance();
                break;
            case BD_Sequence.AttachBandage:
                // Hint has no entry for this stage; its guide is shown on entry instead, and the
                // chances stay as the stage before left them.
                m_CurrDragOrder = DragItems.Bandage;
                m_TextGuideTop?.StartGuide(0, "DT.DoBloodDraw.Guide.Bandage");
                Advance();
                break;
            case BD_Sequence.End:
                m_TextContents?.ForceDisable();
                // True when the tourniquet came off before the time ran out. False on the untimed
                // run, where SetData cleared m_CoTimer and no new countdown was started.
                m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.BloodDrawTime, m_CoTimer != null);
                m_ObjSyringe?.SetActive(false);
                m_ObjDisinfectArm?.SetActive(false);
                m_ObjBandage?.SetActive(true);
                // Two popups follow, each after a wait of 1 s; the second one's button ends the
                // step.
                StartCoroutine(After(POPUP_WAIT, () => ShowPopup(Popup.ShowSuccessBDInTime, () =>
                    StartCoroutine(After(POPUP_WAIT, () => ShowPopup(Popup.ShowMixTubeGuide, () =>
                    {
                        FinishAction();
                        m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.DBD_FinishAction);
                    }))))));
                break;
        }
    }

    private BD_DragItem? Slot(DragItems item) => (int)item < m_DragItems.Count ? Handle(m_DragItems[(int)item]) : null;

    private void ShowPopup(Popup type, Action? onButton)
    {
        // With no popup object the action runs at once, so the stages still move on.
        if (m_ResultPopup != null) m_ResultPopup.ShowPopup(type, onButton is null ? null : () => onButton());
        else onButton?.Invoke();
    }

    // A delay of t adds frame times from 0 and acts in the first frame that begins with the sum at t or more.
    private static IEnumerator After(float seconds, Action action)
    {
        float elapsed = 0;
        // Time is added after the yield: a wait of 1 s at 0.4 s a frame acts on the third frame,
        // at 1.2 s.
        while (elapsed < seconds)
        {
            yield return null;
            elapsed += Time.deltaTime;
        }
        action();
    }

    private void PlaceSlider()
    {
        var cam = Camera.main;
        if (m_SyringeBloodSlider == null || m_SyringePivot == null || cam == null || m_SyringeBloodSlider.gameObject.rectTransform is not { } rt) return;
        ScreenProjection.PlaceLabel(rt, cam, m_SyringePivot.position);
    }

    /// <summary>A tray item let go over the arm; true when it is the one the procedure needs now.</summary>
    public bool DropItem(DragItems item)
    {
        // The result steers the dragged handle: on false BD_DragItem puts it back ready for
        // another try, on true it dims and locks it.
        if (item != m_CurrDragOrder || !WaitsForDrop(m_Sequence))
        {
            m_IsTimerPause = true;
            // Counted before the popup opens, since ShowGuidePopup reads the count when the button
            // is pressed.
            m_RemainChance = WrongDrop(m_RemainChance).left;
            ShowPopup(Popup.WrongDragItem, () =>
            {
                m_IsTimerPause = false;
                ShowGuidePopup();
            });
            return false;
        }
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
        // The second use of the cotton has no finishing stage: m_Sequence stays at
        // DetachSyringeHemo for 3.8 s, and hiding the slot keeps the cotton from being dropped
        // again meanwhile. The syringe takes 1.5 + 3.5 = 5 s to go, so the bandage stage opens
        // about 1.2 s before it has vanished.
        if (item == DragItems.Disinfect && m_Sequence == BD_Sequence.DetachSyringeHemo)
        {
            m_DragItems[(int)item].SetActive(false);
            m_ObjDisinfectArm?.SetActive(true);
            StartCoroutine(CoSyringeFadeOut());
            StartCoroutine(After(PRESS_WAIT, () => SetGameSequence(BD_Sequence.AttachBandage)));
        }
        else
        {
            // The cotton's slot stays in the tray for its second use.
            if (item != DragItems.Disinfect) m_DragItems[(int)item].SetActive(false);
            // Relies on BD_Sequence listing the stage to enter right after the one that waits for
            // the item; inserting or reordering stages there changes what a drop leads to.
            SetGameSequence(m_Sequence + 1);
        }
        return true;
    }

    // Only the stages that wait for an item take one; a drop during a wait or a popup is a wrong one.
    private static bool WaitsForDrop(BD_Sequence s) => s is BD_Sequence.AttachTourniquet or BD_Sequence.AttachDisinfectCotton
        or BD_Sequence.AttachSyringe or BD_Sequence.DetachSyringeHemo or BD_Sequence.AttachBandage;

    public void ShowGuidePopup()
    {
        // Once at 0 the count stays there until ResetChance, so further wrong drops in the same
        // stage show the hint again.
        if (m_RemainChance >= 1) return;
        if (m_CoTextGuideCenter != null) StopCoroutine(m_CoTextGuideCenter);
        if (m_CoTextGuideTop != null) StopCoroutine(m_CoTextGuideTop);
        if (Hint(m_Sequence) is not var (centre, key)) return;
        (centre ? m_TextGuideCenter : m_TextGuideTop)?.StartGuide(0, key);
    }

    public void SetDragItemOrder(DragItems item) => m_CurrDragOrder = item;

    public void ResetChance(int chances) => m_RemainChanceMax = m_RemainChance = chances;

    public void DecreaseChance() => m_RemainChance = Math.Max(0, m_RemainChance - 1);

    /// <summary>One drag event of the plunger slider: rightward or still movement draws, leftward does nothing.</summary>
    public void DragSyringeBlood()
    {
        if (m_Sequence != BD_Sequence.SyringeBloodDraw) return;
        // Tested before adding: the 200th drawing event fills the syringe, and the next event, in
        // whichever direction, opens the next stage.
        if (m_SyringeValue >= SYRINGE_FULL)
        {
            m_SyringeBloodSlider?.gameObject.SetActive(false);
            SetGameSequence(BD_Sequence.DetachTourniquet);
            m_BtnRemoveTourniquet?.SetActive(true);
            return;
        }
        float a = gameObject.App.Input.GetAxis("Mouse X");
        if (a >= 0) m_SyringeValue = Math.Min(SYRINGE_FULL, m_SyringeValue + SYRINGE_STEP);
        // Writes the counted amount back to the slider, so the knob follows the blood drawn rather
        // than the pointer.
        if (m_SyringeBloodSlider != null) m_SyringeBloodSlider.value = m_SyringeValue;
        if (m_SyringeInjection != null)
            m_SyringeInjection.localPosition = new Vector3(m_SyringeInjectionPos.X, m_SyringeInjectionPos.Y, m_SyringeValue * PLUNGER_PER_VALUE);
        m_ObjSyringeBlood?.SetBlendShapeWeight(0, m_SyringeValue);
    }

    public void BtnRemoveTourniquet()
    {
        // The button stands only while the tourniquet is to come off; a second press does nothing.
        if (m_Sequence != BD_Sequence.DetachTourniquet) return;
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
        m_ObjTourniquet?.SetActive(false);
        TimerBox?.SetActive(false);
        // m_TimerProc is the time left, not the time taken.
        if (!m_IsTimeOverOnce) m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.DBD_TimeAttack, true, m_TimerProc);
        SetGameSequence(BD_Sequence.DetachSyringeHemo);
        // The routine is stopped but the field is left set; clearing it here would make the End
        // stage grade the draw as late.
        if (m_CoTimer != null) StopCoroutine(m_CoTimer);
        m_Clock.Stop();
    }

    /// <summary>
    /// Holds the remaining time, but the clock still counts as running, unlike after m_Clock.Stop,
    /// so ResumeTimer can let it go on.
    /// </summary>
    public void StopTimer() => m_IsTimerPause = true;

    public void ResumeTimer() => m_IsTimerPause = false;

    public void ForceTimeOut()
    {
        // The next Tick finds no time left and reports the time-out, even during a pause, because
        // the pause holds back the subtraction alone.
        if (m_Clock.Running) m_TimerProc = 0;
    }

    private IEnumerator CoTimer()
    {
        m_Clock.Start();
        TimerBox?.SetActive(true);
        ShowTime();
        while (true)
        {
            yield return null;
            // Null means that time is left. A number ends the countdown and is the points to take
            // off: 20 for the first time-out, 0 for a later one.
            if (m_Clock.Tick(Time.deltaTime) is not { } cost)
            {
                ShowTime();
                continue;
            }
            ShowPopup(Popup.ShowFailBDOutOfTime, () => SetData(null));
            if (cost > 0)
            {
                m_Gdata?.Deduct(cost);
                m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.DBD_TimeAttack, false);
            }
            m_CoTimer = null;
            yield break;
        }
    }

    private void ShowTime()
    {
        // Cutting off the fraction shows 119.9 s as 1:59, and the text is written again when the
        // whole second changes, not on each frame.
        int whole = Math.Max(0, (int)m_TimerProc);
        if (whole == m_ShownSecond || m_Timer == null) return;
        m_ShownSecond = whole;
        // The table ends at 120 s; a larger m_TimerMax is formatted directly.
        m_Timer.text = whole < s_Seconds.Length ? s_Seconds[whole] : BD_DrawTimer.Format(whole);
    }

    // The syringe is withdrawn and fades out while the cotton presses the puncture; its materials get their look back.
    private IEnumerator CoSyringeFadeOut()
    {
        var syringe = m_ObjSyringe;
        if (syringe == null) yield break;
        var noted = new List<(Material material, float value)>();
        // Collects the shared materials that have the float, each once with its starting value. A
        // change to a shared material outlasts the fade, so these values are needed to put it
        // back.
        foreach (var r in syringe.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.sharedMaterials)
                if (m.Floats.TryGetValue(TRANSPARENT, out float v) && !noted.Exists(n => n.material == m)) noted.Add((m, v));
        yield return new WaitForSeconds(FADE_WAIT);
        syringe.GetComponent<Animator>()?.SetBool(OUT, true);
        var from = syringe.transform.localPosition;
        var back = syringe.transform.localRotation;
        float elapsed = 0;
        while (elapsed < FADE_TIME)
        {
            yield return null;
            elapsed += Time.deltaTime;
            float k = Math.Min(1f, elapsed / FADE_TIME);
            // Runs in a straight line from v to 0: with v = 1, 1.75 s into the fade k is 0.5 and
            // so is the value.
            foreach (var (m, v) in noted) m.SetFloat(TRANSPARENT, v + (0 - v) * k);
            // Measured from the starting place rather than added to the last frame, so frame
            // length does not alter the path. Turning the offset by the starting rotation moves
            // the syringe back along its own axis, by 0.02 at half time.
            syringe.transform.localPosition = from + Vector3.Transform(new Vector3(0, 0, -WITHDRAW * k), back);
        }
        // Hidden before place and materials are restored, so the jump back is not seen.
        syringe.SetActive(false);
        syringe.transform.localPosition = from;
        foreach (var (m, v) in noted) m.SetFloat(TRANSPARENT, v);
    }

    private const string TRANSPARENT = "_Transparent";
    private const string OUT = "Out";
    private const float FADE_WAIT = 1.5f, FADE_TIME = 3.5f;
    // How far the needle comes out of the arm while the syringe fades.
    private const float WITHDRAW = 0.04f;
}
