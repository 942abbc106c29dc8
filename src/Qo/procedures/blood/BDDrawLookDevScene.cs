/*
 * Drives the real draw and mix steps by script until they show a requested view. Register adds one
 * scene per entry of VIEWS, and Build creates the camera, the canvas and both steps. Start then
 * supplies a sample play through m_AwakeObjects in place of a normal SetUp. Walk waits a frame and
 * follows the draw step for views up to "Pressed" or the mix step for later ones, making the calls
 * a player's drags and clicks would make and stopping at the view.
 */
using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Model;
using Qo.Procedures.Rig;
using static Qo.Procedures.BD_DrawChances;

namespace Qo.Procedures;

/// <summary>Look development of the draw and the tube filling: "LookDevBD_{view}" builds both steps on the generated set
/// with a sample case (citrate, serum and EDTA tubes) and drives them to one view, for screenshots.</summary>
public sealed class BDDrawLookDevScene : Behaviour
{
    public const string SCENE_NAME = "LookDevBD";

    /// <summary>
    /// The order matters: Walk and DrawTo compare positions, so "Start" must stay 0 and "Drawn" 4,
    /// and "Pressed" must remain the last view of the draw step.
    /// </summary>
    public static readonly string[] VIEWS = ["Start", "Tourniquet", "Swab", "Needle", "Drawn", "Pressed", "Filling", "Filled", "Mixing"];

    public string m_View = "";
    public BD_DoBloodDraw? Draw { get; private set; }
    public BD_MixBlood? Mix { get; private set; }

    public static void Register(App app)
    {
        // Gives names such as "LookDevBD_Needle"; each scene's callback keeps its own view.
        foreach (var view in VIEWS) app.Scenes.Register(SCENE_NAME + "_" + view, _ => Build(view));
    }

    private static void Build(string view)
    {
        LocalizationManager.UseBuiltInTexts();
        CameraControllerBD.CreateMain();
        var canvas = QoUi.MainCanvas();
        var dev = new GameObject("BDLookDev").AddComponent<BDDrawLookDevScene>();
        dev.m_View = view;
        var set = IVSetSource.Set(App.Current.GetService<IVSetSource>());
        dev.Draw = BD_Scene.BuildDraw(canvas.transform, set);
        dev.Mix = BD_Scene.BuildMix(canvas.transform, set);
    }

    protected override void Start()
    {
        // m_TestMode is true by default, so this component's own Start does not call SetUp and no
        // scenario record is needed.
        var play = gameObject.AddComponent<BDCreateObjectManager>();
        play.m_PatientData = new PatientData_IV { blood_container_required = [1, 2, 4], correct_part = new bool[5] };
        // The ordinary load is tried first; if it gives null, the catalogue is read from the
        // assets of the set source.
        play.m_Tubes = BD_ContentsLoader.Load(BD_ContentData_Tools.TUBES, ItemType.Tubes)
            ?? BD_ContentsLoader.Load(gameObject.App.GetService<IVSetSource>()?.OpenAssets(), BD_ContentData_Tools.TUBES, ItemType.Tubes);
        if (play.m_Tubes != null)
        {
            play.m_Tubes.ClearLists();
            // Fills the selection as if the player had chosen these tubes. The numbers are
            // positions in itemList, so it needs at least five entries.
            foreach (int t in play.m_PatientData.blood_container_required) play.m_Tubes.selectToolData.Add(play.m_Tubes.itemList[t]);
        }
        BDCreateObjectManager.m_AwakeObjects = play;
        StartCoroutine(Walk());
    }

    protected override void OnDestroy()
    {
        // The play is a component on this same object, so comparing objects shows whether the
        // registered play is ours.
        if (BDCreateObjectManager.m_AwakeObjects?.gameObject == gameObject) BDCreateObjectManager.m_AwakeObjects = null;
    }

    private IEnumerator Walk()
    {
        yield return null;
        int at = Array.IndexOf(VIEWS, m_View);
        if (at < 0)
        {
            Log.Warning($"blood-draw look development: no view \"{m_View}\"");
            yield break;
        }
        // "Pressed" is position 5: positions 0 to 5 go to the draw step, 6 to 8 to the filling.
        yield return at <= Array.IndexOf(VIEWS, "Pressed") ? DrawTo(at) : FillTo(m_View);
    }

    // The step's own waits pass as they would in a play.
    private IEnumerator DrawTo(int at)
    {
        var d = Draw!;
        d.gameObject.SetActive(true);
        d.SetData(null);
        if (at == 0) yield break;
        d.DropItem(DragItems.Tourniquet);
        // Answers the message as a player would, through its right button, before the next item is
        // dropped.
        Close(d.m_ResultPopup);
        if (at == 1) yield break;
        d.DropItem(DragItems.Disinfect);
        // A still of a passing moment holds the step there.
        if (at == 2)
        {
            d.StopAllCoroutines();
            yield break;
        }
        // Waits for the step's own delay plus 0.1 seconds, so that the step has moved on before
        // the syringe is dropped.
        yield return new WaitForSeconds(BD_DoBloodDraw.COTTON_WAIT + 0.1f);
        d.DropItem(DragItems.Syringe);
        if (at == 3)
        {
            d.StopAllCoroutines();
            yield break;
        }
        yield return new WaitForSeconds(BD_DoBloodDraw.SYRINGE_WAIT + 0.1f);
        Close(d.m_ResultPopup);
        for (int i = 0; i < 150; i++) d.DragSyringeBlood();
        if (at == 4) yield break;
        // Adds 60 calls to the 150 above, 210 in all, before the tourniquet comes off and the swab
        // is pressed on.
        for (int i = 0; i < 60; i++) d.DragSyringeBlood();
        d.BtnRemoveTourniquet();
        d.DropItem(DragItems.Disinfect);
    }

    private IEnumerator FillTo(string view)
    {
        var m = Mix!;
        m.gameObject.SetActive(true);
        m.SetData(null);
        m.DropItem(TubeType.Citrate);
        Used(m, TubeType.Citrate);
        // "Filling" is halted after 2.5 seconds, part way through the tube; the other views wait
        // 4.2 seconds before going on to the next tube.
        yield return new WaitForSeconds(view == "Filling" ? 2.5f : 4.2f);
        if (view == "Filling")
        {
            m.StopAllCoroutines();
            yield break;
        }
        m.DropItem(TubeType.SST);
        Used(m, TubeType.SST);
        yield return new WaitForSeconds(4.2f);
        m.DropItem(TubeType.EDTA);
        Used(m, TubeType.EDTA);
        yield return new WaitForSeconds(4.2f);
        if (view == "Filled") yield break;
        m.ClickBtnMixBlood();
        var slider = m.m_ImgArcArrow!.GetComponent<IV_ArcSlider>()!;
        for (int i = 0; i < 6; i++)
        {
            // Swings the slider 20, 160, 20, 160, 20, 160 to imitate tilting the tube, then the
            // lines below leave it at 60 for the picture.
            slider.m_Angle = i % 2 == 0 ? 20 : 160;
            m.DragMixTube(slider);
        }
        slider.m_Angle = 60;
        m.DragMixTube(slider);
    }

    // The look a tray tube takes when it is dragged in, without the drag.
    private static void Used(BD_MixBlood m, TubeType tube)
    {
        // Tray entries without a drag item are passed over, and the others are matched by tube
        // type.
        foreach (var entry in m.m_DragItems)
            if (entry.m_BD_DragItem is { } h && h.m_TubeType == tube) h.ForceDisable();
    }

    private static void Close(BD_StepResultPopup? popup) => popup?.RightClick();
}
