using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Procedures.Rig;
using Popup = Qo.Procedures.BD_StepResultPopup.BDPopupType;

namespace Qo.Procedures;

// Step 5: the required tubes are dragged from the tray to the filling area in the order of draw and filled from the
// syringe one by one; the first tube out of order costs points and the right one is then filled for the learner.
// The filled tubes are mixed by turning the arc slider until the gauge is full; the grade follows.
public sealed class BD_MixBlood : IV_StepAction
{
    public enum TubeSize
    {
        size3cc = 0,
        size5cc = 1,
    }

    public BDCreateObjectManager? m_Gdata;
    public CameraControllerBD? m_Camera;
    public BD_StepResultPopup? m_ResultPopup;
    public BD_ContentData_Tools? m_TubeData;
    public BD_DragItemParent? m_DragItemParentPrefab;
    public Transform? m_TubeListContents;
    public GameObject? m_SpotLight;
    public TextGuide? m_TextGuide;
    public BloodCultureTubes? m_BloodCultureTubes;
    public GameObject? m_BtnMixBlood;
    public GameObject? m_ImgArcArrow;
    public Transform? m_MixTubeRoots;
    public GameObject? m_DragArea;
    public List<int> m_MixSequence = [];
    public List<Transform> m_Tubes = [];
    public List<BloodCultureTubes> m_TubeScripts = [];
    public List<BD_DragItemParent> m_DragItems = [];
    public List<int> m_BloodOrder = [];
    public bool m_IsWaitPlz;
    public Vector3[] m_TubeLocalPosList = [new(0, 0, 0), new(-0.05f, -0.05f, 0), new(0.05f, -0.05f, 0), new(-0.1f, -0.1f, 0), new(0.1f, -0.1f, 0)];
    public Routine? m_CorWaitPlz;
    public Vector3 newRot;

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

    // The order, lock and gauge rules; the fields below are their views under the names the step uses.
    private BD_TubeFilling m_Rules = new([]);
    private bool m_Mixing;

    public int m_MixSequenceIdx => m_Rules.m_MixSequenceIdx;
    public int m_CurrIdx => m_Rules.m_CurrIdx;
    public bool m_IsWrongSelect => m_Rules.m_IsWrongSelect;
    public float mixProcess => m_Rules.mixProcess;
    public float mixValueSave => m_Rules.mixValueSave;

    /// <summary>The rules of the current play (order, lock, gauge).</summary>
    public BD_TubeFilling Rules => m_Rules;

    public override void SetData(IV_ContentsData? data)
    {
        m_Gdata = BDCreateObjectManager.GetScript() ?? m_Gdata;
        m_TubeData = m_Gdata?.m_Tubes ?? m_TubeData;
        ShowSets();
        m_Camera ??= CameraControllerBD.FindOrCreate();
        m_Camera?.ChangeCameraState(IVInjectionState.LeftHandA);
        m_Gdata?.ActiveRoomsHumans(false);

        ClearTubes();
        m_BloodOrder = [];
        m_SpotLight?.SetActive(true);
        m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.TubeOrder, false);
        var patient = m_Gdata?.m_PatientData;
        int[] required = patient?.blood_container_required ?? [];
        m_Rules = new BD_TubeFilling(required);
        if (patient != null) patient.blood_container_order = m_Rules.Order;
        m_Mixing = false;
        m_IsWaitPlz = false;
        m_CorWaitPlz = null;

        if (m_DragItemParentPrefab != null && m_TubeListContents != null && m_TubeData != null)
        {
            foreach (var tube in m_TubeData.selectToolData)
            {
                var entry = Instantiate(m_DragItemParentPrefab, m_TubeListContents);
                entry.gameObject.SetActive(true);
                entry.SetData(tube.sprite, tube.tubeType, tube.toolName);
                entry.transform.SetSiblingIndex(QoUtil.RandomSource.Next(0, m_TubeListContents.childCount));
                m_DragItems.Add(entry);
            }
        }
        m_MixSequence = [.. required];
        m_DragArea?.SetActive(true);
        m_BtnMixBlood?.SetActive(false);
        m_ImgArcArrow?.SetActive(false);
        if (m_BloodCultureTubes != null)
        {
            m_BloodCultureTubes.gameObject.SetActive(true);
            m_BloodCultureTubes.m_Syringe?.SetActive(false);
            m_BloodCultureTubes.matBlood?.SetFloat(BloodCultureTubes.FILL, BD_TubeFilling.EMPTY_FILL);
            if (m_MixSequence.Count > 0) ShowModel((TubeType)m_MixSequence[0]);
        }
        m_TextGuide?.StartGuide(0, "DT.MixTube.DragTube.Guide");
        m_Gdata?.m_ProgressManager?.SetNextIndex();
        m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.Mix_SetData);
    }

    public override void ClearPlayState()
    {
        StopAllCoroutines();
        ClearTubes();
        m_Rules = new BD_TubeFilling([]);
        m_Mixing = false;
        m_IsWaitPlz = false;
        m_CorWaitPlz = null;
    }

    private void ClearTubes()
    {
        foreach (var entry in m_DragItems) Destroy(entry.gameObject);
        foreach (var tube in m_Tubes) Destroy(tube.parent != null && tube.parent != m_MixTubeRoots ? tube.parent.gameObject : tube.gameObject);
        m_DragItems = [];
        m_Tubes = [];
        m_TubeScripts = [];
    }

    public override void StepReset() => throw new NotImplementedException();

    /// <summary>A tube let go over the filling area; true when it is the next of the order of draw.</summary>
    public bool DropItem(TubeType tube)
    {
        if (m_Mixing) return false;
        int? expected = m_Rules.Expected;
        var (result, points) = m_Rules.Drop(tube);
        switch (result)
        {
            case BD_TubeFilling.DropResult.Accepted:
                QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
                SetTube((int)tube);
                return true;
            case BD_TubeFilling.DropResult.Wrong when expected is { } e:
                if (points > 0)
                {
                    m_Gdata?.Deduct(points);
                    m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.TubeOrder, false);
                    m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.Mix_TubeOrder, false);
                }
                var right = m_TubeData?.Tube((TubeType)e);
                if (m_ResultPopup != null)
                {
                    m_ResultPopup.m_ItemName = right?.RichName() ?? ((TubeType)e).ToString();
                    m_ResultPopup.ShowPopup(Popup.WrongMixOrder, () => SetTube(e));
                }
                else SetTube(e);
                foreach (var entry in m_DragItems)
                    if (entry.m_BD_DragItem is { } handle && handle.m_TubeType == (TubeType)e) handle.ForceDisable();
                return false;
            default:
                return false;
        }
    }

    /// <summary>Fills the tube of a catalogue position (a tube type) from the syringe.</summary>
    public void SetTube(int position)
    {
        if (m_IsWaitPlz) return;
        var type = m_TubeData?.Tube((TubeType)position)?.tubeType ?? (TubeType)position;
        if (type == TubeType.NotTube || (int)type < 0 || (int)type >= BD_ContentData_Tools.TUBE_KINDS) return;
        // After a wrong tube the right one starts its filling when the popup is closed.
        m_Rules.FillExpected();
        if (m_Rules.Filling is null) return;
        m_IsWaitPlz = true;
        var pour = BD_TubeFilling.PourFor(type);
        ShowModel(type);
        m_CorWaitPlz = StartCoroutine(CoFill(pour));
    }

    private void ShowModel(TubeType type)
    {
        var rig = m_BloodCultureTubes;
        if (rig == null) return;
        var pour = BD_TubeFilling.PourFor(type);
        if (pour.model == BD_TubeFilling.Model.SST) rig.SetActiveSSTTube();
        else rig.SetActiveTube(pour.model == BD_TubeFilling.Model.Large);
        var cap = pour.model == BD_TubeFilling.Model.Small ? rig.m_SmallMatCap : rig.m_LargeMatCap;
        if (cap != null && rig.CapColour(type) is { } colour) cap.Color = colour;
    }

    // The lock lasts from the drop to the pour's end: one second of waiting, three of pouring.
    private IEnumerator CoFill(BD_TubeFilling.Pour pour)
    {
        var rig = m_BloodCultureTubes;
        rig?.matBlood?.SetFloat(BloodCultureTubes.FILL, BD_TubeFilling.EMPTY_FILL);
        rig?.m_Syringe?.SetActive(true);
        SetSyringe(rig, BD_TubeFilling.PLUNGER_FULL, 100f);
        bool pouring = false;
        while (true)
        {
            yield return null;
            bool ended = m_Rules.Tick(Time.deltaTime);
            if (!pouring && (ended || m_Rules.Filling >= BD_TubeFilling.POUR_DELAY))
            {
                pouring = true;
                rig?.m_BloodParticle?.Play(pour.lifetime);
            }
            if (pouring)
            {
                var (fill, z, blood) = pour.At(ended ? 1f : m_Rules.PourProgress);
                rig?.matBlood?.SetFloat(BloodCultureTubes.FILL, fill);
                SetSyringe(rig, z, blood);
            }
            if (ended) break;
        }
        rig?.m_Syringe?.SetActive(false);
        m_IsWaitPlz = false;
        m_CorWaitPlz = null;
        rig?.m_BloodParticle?.Stop();
        NextTube();
    }

    private static void SetSyringe(BloodCultureTubes? rig, float plungerZ, float blood)
    {
        if (rig?.m_SyringeInjection is { } plunger) plunger.localPosition = new Vector3(0, 0, plungerZ);
        rig?.m_SyringeBlood?.SetBlendShapeWeight(0, blood);
    }

    /// <summary>After a pour: the mix button once every tube is filled, else the next tube's model waits empty.</summary>
    public void NextTube()
    {
        if (!m_Rules.AllFilled)
        {
            if (m_Rules.Expected is { } next)
            {
                ShowModel((TubeType)next);
                m_BloodCultureTubes?.matBlood?.SetFloat(BloodCultureTubes.FILL, BD_TubeFilling.EMPTY_FILL);
            }
            return;
        }
        m_BtnMixBlood?.SetActive(true);
        m_TextGuide?.gameObject.SetActive(false);
        m_Gdata?.m_ProgressManager?.SetNextIndex();
    }

    public void ClickBtnMixBlood()
    {
        // The button is gone once pressed; a second press in the same frame mixes once.
        if (m_Mixing || !m_Rules.AllFilled) return;
        m_Mixing = true;
        m_Gdata?.SetCorrectPart(BDCreateObjectManager.CorrectParts.TubeOrder, m_Rules.OrderRight);
        if (!m_IsWrongSelect) m_Gdata?.SendLogEventBD(BDCreateObjectManager.BDLogType.Mix_TubeOrder, true);
        m_Camera?.ChangeCameraState(IVInjectionState.InfusionRegulator);
        m_BtnMixBlood?.SetActive(false);
        m_BloodCultureTubes?.gameObject.SetActive(false);
        m_DragArea?.SetActive(false);
        m_ImgArcArrow?.SetActive(true);
        m_TextGuide?.StartGuide(0, "DT.MixTube.MixBlood.Guide2");
        QoUtil.GetSoundManager().Play(QoConfig.SOUND_COMPLETE);
        if (m_BloodCultureTubes == null || m_MixTubeRoots == null) return;
        // Each tube turns in the view's plane about its middle: a holder faces the camera, the tube stands in it.
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var upright = Quaternion.Inverse(facing);
        for (int j = 0; j < m_MixSequence.Count && j < m_TubeLocalPosList.Length; j++)
        {
            var type = (TubeType)m_MixSequence[j];
            var holder = new GameObject("MixTube" + j);
            holder.transform.SetParent(m_MixTubeRoots, false);
            holder.transform.localPosition = m_TubeLocalPosList[j];
            holder.transform.localRotation = facing;
            var spin = new GameObject("Spin");
            spin.transform.SetParent(holder.transform, false);
            var copy = Instantiate(m_BloodCultureTubes, spin.transform);
            copy.transform.localRotation = upright;
            copy.transform.localPosition = Vector3.Transform(new Vector3(0, -MIX_PIVOT, 0), upright);
            copy.m_Syringe?.SetActive(false);
            copy.m_BloodParticle?.Stop();
            copy.SetInstanceTube(type is TubeType.Plain or TubeType.SST or TubeType.Heparin, type);
            // Each mixing tube shows the blood its own pour left in it.
            copy.matBlood?.SetFloat(BloodCultureTubes.FILL, BD_TubeFilling.PourFor(type).fillEnd);
            copy.SetTubeColorToRed(0);
            copy.gameObject.SetActive(true);
            m_Tubes.Add(spin.transform);
            m_TubeScripts.Add(copy);
        }
    }

    // Tubes turn about a point half way up.
    private const float MIX_PIVOT = 0.045f;

    /// <summary>One drag event of the mixing slider, after it took its new angle: travel either way fills the gauge.</summary>
    public void DragMixTube(IV_ArcSlider slider)
    {
        if (slider.m_AllStop || !m_Mixing) return;
        if (mixProcess >= BD_TubeFilling.MIX_FULL)
        {
            foreach (var tube in m_Tubes) tube.localRotation = Quaternion.Identity;
            m_DragArea?.SetActive(false);
            slider.m_AllStop = true;
            m_ImgArcArrow?.SetActive(false);
            ShowResultPopup();
            return;
        }
        float a = slider.m_Angle;
        m_Rules.Mix(a);
        newRot = new Vector3(0, 90 - a, 0);
        foreach (var tube in m_Tubes) tube.localEulerAngles = newRot;
        foreach (var script in m_TubeScripts) script.SetTubeColorToRed(mixProcess);
    }

    public void ShowResultPopup()
    {
        float score = m_Gdata?.m_Score ?? BDCreateObjectManager.FULL_SCORE;
        m_ResultPopup?.ShowPopup(BD_StepResultPopup.GradePopup(score), () => m_Gdata?.IvExit());
    }

    public void SpawnRandomToolList(BD_ToolData tube)
    {
        if (m_DragItemParentPrefab == null || m_TubeListContents == null) return;
        var entry = Instantiate(m_DragItemParentPrefab, m_TubeListContents);
        entry.SetData(tube.sprite, tube.tubeType, tube.toolName);
        m_DragItems.Add(entry);
    }

    public void SetOrderArray(TubeType tube)
    {
        var order = m_Gdata?.m_PatientData?.blood_container_order;
        if (order != null && m_CurrIdx < order.Length) order[m_CurrIdx] = (int)tube;
    }
}
