using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Bundles;

namespace Qo.PPE;

// Development scenes that open the PPE scene at one of its screens with the authored content and texts of a
// source checkout ("PPE_Preview_Order", "PPE_Preview_Tool", "PPE_Preview_Wearing", "PPE_Preview_Removing",
// "PPE_Preview_Result", "PPE_Preview_Tip", "PPE_Preview_Wiping", "PPE_Preview_HandRub"), so that each screen can be looked at without playing up to it. Outside a checkout they
// show the plain scene, which sends the learner home for want of content.
public static class PPE_Preview
{
    public const string PREFIX = "PPE_Preview_";

    public static void Register(App app)
    {
        foreach (string screen in new[] { "Order", "Tool", "Wearing", "Removing", "Result", "Tip", "Wiping", "HandRub" })
            app.Scenes.Register(PREFIX + screen, _ => Open(screen));
    }

    private static string? DataFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string data = Path.Combine(dir.FullName, "src", "Qo.Content", "Data");
            if (File.Exists(Path.Combine(dir.FullName, "Qo.sln")) && Directory.Exists(data)) return data;
        }
        return null;
    }

    private static void Open(string screen)
    {
        string? data = DataFolder();
        if (data != null)
        {
            foreach (string sheet in Directory.GetFiles(Path.Combine(data, "texts"), "ppe*.csv"))
                LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(sheet)));
            LocalizationManager.Language = LocalizationManager.Language;
        }
        // A "ppe" bundle already in the data folder (downloaded or generated) is shown with its pictures;
        // otherwise the authored records alone, drawn from shapes.
        if (data != null && QoResourceBundle.Get(PPE_ContentsData.BUNDLE) == null)
        {
            var writer = new BundleWriter(PPE_ContentsData.BUNDLE, 1);
            foreach (string file in Directory.GetFiles(Path.Combine(data, "ppe"), "*.json", SearchOption.AllDirectories))
                writer.AddText(Path.GetFileNameWithoutExtension(file), BundleEntryKind.Json, File.ReadAllText(file));
            QoResourceBundle.AddBundle(PPE_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(writer.ToArray()));
        }
        var shared = QoUtil.GetSharedData();
        shared.SetData(PPE_Play.CLOTH_TYPE_KEY, "LevelD");
        shared.SetData(PPE_Play.PLAY_TYPE_KEY, screen is "Removing" or "Wiping" or "HandRub" ? PPE_Play.REMOVING : PPE_Play.WEARING);
        var play = PPE_Screens.Build();
        play.gameObject.AddComponent<Driver>().m_Screen = screen;
    }

    // Moves the play to the asked screen once the controller has set it up.
    private sealed class Driver : Behaviour
    {
        public string m_Screen = "";
        private int m_Frames;

        protected override void Update()
        {
            if (++m_Frames != 3) return;
            var play = GetComponent<PPE_Play>()!;
            if (play.m_Data == null) return;
            switch (m_Screen)
            {
                case "Tool":
                    play.ShowNextStep(1);
                    foreach (var item in play.m_SelectToolUI!.m_ToolList.Take(3)) item.isOn = true;
                    break;
                case "Wearing":
                    play.ShowNextStep(2);
                    play.m_WearingUI!.m_ResultPopup!.gameObject.SetActive(false);
                    for (int i = 0; i < 4; i++) play.m_WearingUI.PlayActionData();
                    play.m_WearingUI.m_TipPopup!.gameObject.SetActive(false);
                    play.m_WearingUI.SetCurrentActionData();
                    break;
                case "Removing":
                    play.ShowNextStep(1);
                    break;
                case "Tip":
                    play.ShowNextStep(2);
                    play.m_WearingUI!.m_ResultPopup!.gameObject.SetActive(false);
                    play.m_WearingUI.PlayActionData();
                    break;
                case "Wiping":
                    play.ShowNextStep(1);
                    play.m_RemovingUI!.m_ResultPopup!.gameObject.SetActive(false);
                    play.m_RemovingUI.SetColliderEnable(true);
                    play.m_RemovingUI.ShowInfectantRemove();
                    play.m_RemovingUI.m_InfectantUI!.m_Virus[0].GetComponent<PPE_InfectantVirus>()!.Touch();
                    break;
                case "HandRub":
                    play.ShowNextStep(1);
                    play.m_RemovingUI!.m_ResultPopup!.gameObject.SetActive(false);
                    play.m_RemovingUI.ShowHandsanitizer();
                    break;
                case "Result":
                    play.ShowNextStep(2);
                    var wearing = play.m_WearingUI!;
                    wearing.m_ResultPopup!.gameObject.SetActive(false);
                    while (wearing.m_CurrentActionIdx < wearing.m_ActionData.Count - 1) wearing.PlayActionData();
                    wearing.m_TipPopup!.gameObject.SetActive(false);
                    wearing.m_ResultUI!.SetData(play.m_ResultManager!.FinishResultData(), play.m_Data);
                    wearing.m_ResultUI.ShowPopup();
                    break;
            }
        }
    }
}
