using System.Numerics;
using Qo.Engine;
using Qo.Engine.Animation;

namespace Qo.TriageSim.Play;

/// <summary>A stand-alone carry team for trying its animations outside a play: load and unload a patient with on-screen buttons.</summary>
/// <remarks>The front paramedic's "PatientToStretcher" and "PatientToFloor", raised by its load and unload clips, say where the
/// patient belongs; each frame the patient is put there.</remarks>
public sealed class ParamedicStretcherManager : Behaviour
{
    public const string LOAD_LABEL = "환자 싣음", UNLOAD_LABEL = "환자 내림", RESET_LABEL = "Reset";

    /// <summary>The buttons' rectangles: left and top from the screen's top-left corner, width and height, in reference units.</summary>
    public static readonly (float x, float y, float w, float h) LoadRect = (50, 80, 80, 30), UnloadRect = (150, 80, 80, 30), ResetRect = (300, 80, 50, 30);

    public Animator? FrontParamedic;
    public Animator? BackParamedic;
    public Animator? StretcherAnimator;
    public Transform? Stretcher;
    public Transform? Spawn;
    public GameObject? patient;

    public bool ResetBool;
    public bool PatientMovedToStretcher;
    public bool PatientMovedToFloor;

    protected override void Start()
    {
        foreach (var setting in GetComponentsInChildren<ParamedicStretcherSetting>())
        {
            var animator = setting.IkAnimator ?? setting.GetComponent<Animator>();
            switch (setting.paramedic)
            {
                case ParamedicStretcherType.FrontParamedic:
                    FrontParamedic = animator;
                    break;
                case ParamedicStretcherType.BackParamedic:
                    BackParamedic = animator;
                    break;
                case ParamedicStretcherType.Stretcher:
                    StretcherAnimator = animator;
                    Stretcher = setting.transform.Find(ParamedicCrew.STRETCHER_BODY + "/" + ParamedicCrew.PATIENT_POINT) ?? setting.transform;
                    break;
            }
        }
    }

    /// <summary>"환자 싣음": the crew sits down and lifts the patient onto the stretcher.</summary>
    public void Load() => SitDown(false);

    /// <summary>"환자 내림": the crew sits down and lays the patient on the floor.</summary>
    public void Unload() => SitDown(true);

    /// <summary>"Reset": forgets where the patient belongs, so it stays where it is.</summary>
    public void ResetFlags()
    {
        ResetBool = true;
        if (FrontParamedic == null) return;
        FrontParamedic.SetBool(ParamedicClips.PATIENT_TO_STRETCHER, false);
        FrontParamedic.SetBool(ParamedicClips.PATIENT_TO_FLOOR, false);
    }

    private void SitDown(bool withPatient)
    {
        ResetBool = false;
        foreach (var paramedic in (ReadOnlySpan<Animator?>)[FrontParamedic, BackParamedic])
        {
            if (paramedic == null) continue;
            paramedic.SetBool(ParamedicManager.WITH_PATIENT, withPatient);
            paramedic.Play(ParamedicManager.SIT_DOWN_STATE, 0, 0);
        }
        StretcherAnimator?.Play(ParamedicManager.PUT_DOWN_STATE, 0, 0);
    }

    // After the animators, so the patient is placed on this frame's stretcher pose.
    protected override void LateUpdate()
    {
        if (FrontParamedic == null || patient == null) return;
        PatientMovedToStretcher = FrontParamedic.GetBool(ParamedicClips.PATIENT_TO_STRETCHER);
        PatientMovedToFloor = FrontParamedic.GetBool(ParamedicClips.PATIENT_TO_FLOOR);
        if (PatientMovedToStretcher && Stretcher != null) Put(Stretcher);
        if (PatientMovedToFloor && Spawn != null) Put(Spawn);
    }

    private void Put(Transform at)
    {
        patient!.transform.SetParent(at, true);
        patient.transform.position = at.position;
    }

    /// <summary>The three buttons on a screen canvas, wired to this rig.</summary>
    public void BuildButtons(Transform canvas)
    {
        Button(canvas, "Load", LOAD_LABEL, LoadRect, Load);
        Button(canvas, "Unload", UNLOAD_LABEL, UnloadRect, Unload);
        Button(canvas, "Reset", RESET_LABEL, ResetRect, ResetFlags);
    }

    private static void Button(Transform canvas, string name, string label, (float x, float y, float w, float h) r, Action onClick)
    {
        var button = QoUi.Button(canvas, name, label, QoStyle.Look.Secondary, 15f);
        QoUi.Place(button.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(r.x, -r.y), new Vector2(r.w, r.h));
        button.OnClick.AddListener(onClick);
    }
}
