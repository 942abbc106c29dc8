/*
 * Sets up a self-contained run of the arm-check step. Register makes the camera, the canvas and
 * one object carrying the behaviour; Start then builds room, rig and patient, creates the step on
 * that canvas and gives it a local play and popup for its two interfaces. Begin switches the step
 * on a frame later. The score is kept in the nested play and is only logged.
 */
using System.Collections;
using Qo.Engine;
using Qo.Model;
using Qo.Procedures.Rig;

namespace Qo.Procedures;

/// <summary>Check scene "ArmCheckCheck": the arm-check step on the generated ward and rig with a sample patient, to walk
/// the step in the window without the rest of the procedure. Popups are plain alerts naming their kind.</summary>
public sealed class IVArmCheckScene : Behaviour
{
    public const string SCENE_NAME = "ArmCheckCheck";

    /// <summary>The sample: both hands ruled out (burn, a line in place three days), both forearms usable, 60 cc/hr ordered.</summary>
    public static PatientData_IV SamplePatient() => new()
    {
        parts_disabled = [1, 0, 4, 0],
        catheter_size = "20G",
        infusion_rate_required = 60,
        hemostasis_success = new bool[3],
        correct_part = new bool[5],
    };

    public IV_ArmCheck? Step { get; private set; }

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, _ =>
    {
        CameraControllerIV.CreateMain();
        QoUi.MainCanvas();
        new GameObject("ArmCheckCheck").AddComponent<IVArmCheckScene>();
    });

    private sealed class Play(CatheterManager rig, PatientData_IV patient) : IIVArmCheckPlay
    {
        public float Score = 100;
        public CatheterManager? Rig => rig;
        public IV_ContentsData? Infusions => null;
        /// <summary>
        /// With no tool catalogue SetData leaves the catheter icon alone and TrayPictures returns
        /// early, so the tray keeps its colour swatches.
        /// </summary>
        public IV_ContentsData? Tools => null;
        public PatientData_IV? Patient => patient;
        public void Deduct(float points) => Score -= points;
        public void SendSequence(string sequence, string status) => Log.Info($"arm check: {sequence} {status}, score {Score}");
    }

    private sealed class Popup : IIVArmCheckPopup
    {
        /// <summary>
        /// Both setters write this one field and Show empties it, so a body serves a single popup:
        /// after an answer of 60 the alert reads the type name, a line break and 60, and the next
        /// one the type name alone.
        /// </summary>
        private string m_Body = "";
        public string DosiflowAnswer { set => m_Body = value; }
        public void SetBody(string text) => m_Body = text;
        public void Show(ArmCheckPopup type, Action? onButton)
        {
            string text = m_Body.Length > 0 ? type + "\n" + m_Body : type.ToString();
            m_Body = "";
            QoUtil.ShowAlertPopup(text, AlertPopup.AlertType.Yes, QoConfig.CONFIRM, _ => onButton?.Invoke());
        }
    }

    protected override void Start()
    {
        var source = gameObject.App.GetService<IVSetSource>();
        var set = source?.OpenSet();
        var figures = source?.OpenFigures();
        if (set is null || figures is null)
        {
            Log.Error("arm check scene: the procedure set is not available");
            return;
        }
        var room = IVSet.Instantiate(set, IVSetNames.PATIENT_ROOM);
        var rig = IVSet.BuildRig(set);
        rig.backgroundPatientRoom = room;
        var patient = IVSet.Instantiate(figures, IVPatientModels.MALE);
        IVPatientModels.Wire(patient).CharacterSet(1, 58, 55, 45, 30);
        rig.patient = patient;
        rig.StartCatheterManager();
        rig.SetCatheterSize(AngioCatheterType.Catheter20G);
        var canvas = GameObject.FindWithTag(QoUi.MAIN_CANVAS_TAG)!;
        Step = IV_ArmCheckScreen.Build(canvas.transform, new Popup());
        // Set before SetData runs, which would otherwise look for the current play through
        // IIVArmCheckPlay.
        Step.m_DataScript = new Play(rig, SamplePatient());
        StartCoroutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return null;
        // SetData starts a coroutine on the step, so its object is made active first.
        Step!.gameObject.SetActive(true);
        Step.SetData(null);
        Step.m_TextGuideDragItem?.StartGuide(0, "IV.Play.ArmCheck.Title");
    }
}
