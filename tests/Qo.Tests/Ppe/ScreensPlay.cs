using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Ui;
using Qo.PPE;
using Qo.Tests.Server;

namespace Qo.Tests.Ppe;

// A PPE scene opened in a fresh headless application with the authored content and texts, driven through its
// screens by taps and drags as a learner would do it.
public abstract class ScreensPlay : ClientTestBase
{
    public const string SAVE = "/ppe/result/save";

    protected ScreensPlay()
    {
        foreach (string sheet in new[] { "ppe.csv", "ppe_screens.csv" })
            LocalizationManager.LoadSheet(CsvTable.Parse(File.ReadAllText(Path.Combine(PpeContentFiles.DataFolder, "texts", sheet))));
        var writer = new BundleWriter(PPE_ContentsData.BUNDLE, 1);
        foreach (string name in PpeContentFiles.Names) writer.AddText(name, BundleEntryKind.Json, PpeContentFiles.Text(name));
        foreach (string figure in Directory.GetFiles(Path.Combine(PpeContentFiles.DataFolder, "ppe", "figures"), "*.json"))
            writer.AddText(Path.GetFileNameWithoutExtension(figure), BundleEntryKind.Json, File.ReadAllText(figure));
        QoResourceBundle.AddBundle(PPE_ContentsData.BUNDLE, AssetBundle.LoadFromMemory(writer.ToArray()));
    }

    protected PPE_Play Play { get; private set; } = null!;

    protected void Open(string cloth, string play)
    {
        Enter(cloth, play);
        Test.Frames(2);
        Play = Test.Find<PPE_Play>();
    }

    protected void Enter(string cloth, string play)
    {
        Shared.SetData(PPE_Play.CLOTH_TYPE_KEY, cloth);
        Shared.SetData(PPE_Play.PLAY_TYPE_KEY, play);
        App.Scenes.LoadScene(QoConfig.SCENE_PPE);
    }

    protected static T Child<T>(Component root, string name) where T : class =>
        root.gameObject.GetComponentsInChildren<Component>(true).First(c => c.name == name && c is T) as T
        ?? throw new InvalidOperationException($"no {typeof(T).Name} '{name}' under '{root.name}'");

    protected static QoButton ButtonOf(Component root, string name) =>
        root.gameObject.GetComponentsInChildren<QoButton>(true).First(b => b.name == name);

    // Taps a button and lets its popup finish closing (its dimmed layer takes presses until then).
    protected void Press(QoButton button)
    {
        Test.Tap(button);
        Test.Seconds(1.1f);
    }

    protected Vector2 Centre(Component c)
    {
        Test.Host.Layout();
        return ((RectTransform)c.transform).ScreenRectYDown.center;
    }

    protected void Drag(Component from, Component to) => Test.Host.Drag(Centre(from), Centre(to));

    protected TouchArea2D Area(PPE_PlayUI step, string name) =>
        step.m_Model!.gameObject.GetComponentsInChildren<TouchArea2D>(true).First(a => a.name == name);

    // Through the order videos and the tool choice, with the needed tools only, to the wearing start popup.
    protected PPE_WearingUI ToWearing()
    {
        Press(ButtonOf(Play.m_OrderUI!, "SkipButton"));
        var tools = Play.m_SelectToolUI!;
        foreach (var item in tools.m_ToolList.Where(i => Play.m_Data!.selectToolData.Contains(i.m_Data!)))
            Test.Tap(item);
        Press(ButtonOf(tools, "CheckButton"));
        Assert.Equal(StepResultPopup.PPEPopupType.ToolSucceess, tools.m_ResultPopup!.CurrentType);
        Press(tools.m_ResultPopup.m_RightBtn!);
        var wearing = Play.m_WearingUI!;
        Assert.True(wearing.gameObject.activeInHierarchy, "the wearing step is shown");
        Press(wearing.m_ResultPopup!.m_RightBtn!);
        return wearing;
    }

    // Does the current wearing action as the content asks; closes the tip popup it opens.
    protected void DoWearingAction(PPE_WearingUI wearing)
    {
        var action = wearing.m_ActionData[wearing.m_CurrentActionIdx];
        switch (action.actionType)
        {
            case PPE_ActionType.SocketDrag:
                Drag(wearing.m_Sockets[action.socketIndex], Area(wearing, action.targetColliderName));
                break;
            case PPE_ActionType.ColiderClick:
                Assert.True(wearing.m_ClickAction!.gameObject.activeInHierarchy, $"tap prompt for {action.localizeKey}");
                Test.Tap(ButtonOf(wearing.m_ClickAction, "Button"));
                break;
            case PPE_ActionType.Drag:
                Assert.True(wearing.m_DragAction!.gameObject.activeInHierarchy, $"swipe prompt for {action.localizeKey}");
                Swipe(wearing.m_DragAction);
                break;
        }
        Test.Frames(2);
        if (wearing.m_TipPopup!.gameObject.activeInHierarchy) Press(ButtonOf(wearing.m_TipPopup, "CloseButton"));
    }

    // Pulls the prompt's handle to the far end of its track, as the guide shows (for two points far enough
    // apart, the second point).
    protected void Swipe(PPE_DragAction drag)
    {
        Test.Host.Layout();
        var c = drag.m_Rect!.GetScreenCorners();
        var end = (c[2] + c[3]) / 2;
        Test.Host.Drag(Centre(drag.m_HandIcon!.GetComponent<Image>()!), new Vector2(end.X, App.ScreenHeight - end.Y), 12);
    }

    protected PPE_RemovingUI ToRemoving()
    {
        Press(ButtonOf(Play.m_OrderUI!, "SkipButton"));
        var removing = Play.m_RemovingUI!;
        Assert.True(removing.gameObject.activeInHierarchy, "the removing step is shown");
        Press(removing.m_ResultPopup!.m_RightBtn!);
        return removing;
    }

    protected PPE_SocketItem Slot(PPE_RemovingUI removing, PPE_ToolType type) => removing.m_Sockets.First(s => s.m_Data!.toolType == type);

    // Places on the figure as drawn, in its own space (centre at the middle, y up).
    public static readonly Vector2 Chest = new(0, 150);
    public static readonly Vector2 Face = new(0, 370);
    public static readonly Vector2 LeftHand = new(-150, -45);

    // A point of the figure's own space on the screen (y down).
    protected Vector2 OnFigure(PPE_PlayUI step, Vector2 local)
    {
        Test.Host.Layout();
        var frame = ((RectTransform)step.m_Model!.transform).ScreenRectYDown;
        float scale = frame.width / PPE_FigureArt.WIDTH;
        return frame.center + new Vector2(local.X, -local.Y) * scale;
    }

    // Drops a special tool on the chest of the figure, or on the given place of it.
    protected void DropOnFigure(PPE_RemovingUI removing, PPE_ToolType type, Vector2? at = null) =>
        Test.Host.Drag(Centre(Slot(removing, type)), OnFigure(removing, at ?? Chest));

    protected void Rub(PPE_RemovingUI removing, Vector2? at = null)
    {
        DropOnFigure(removing, PPE_ToolType.Handsanitizer, at);
        Assert.True(removing.m_HandsanitizerProgress!.gameObject.activeSelf, "the hand rub runs");
        Test.Seconds(2.6f);
        WaitIdle();
        Test.Frames(2);
    }

    // Rubs every spot away with the tissue, one wipe per stroke.
    protected void WipeAll(PPE_RemovingUI removing, Vector2? at = null)
    {
        DropOnFigure(removing, PPE_ToolType.InfectantRemoval, at);
        var view = removing.m_InfectantUI!;
        Test.Seconds(0.6f);
        foreach (var spot in view.m_Virus)
        {
            int guard = 0;
            while (spot.activeSelf && guard++ < 5) Drag(view.m_Tissue!, spot.GetComponent<PPE_InfectantVirus>()!.m_Sprite!.GetComponent<Qo.Engine.Ui.Image>()!);
        }
        Test.Seconds(0.6f);
        CloseTip(removing);
    }

    protected void CloseTip(PPE_PlayUI step)
    {
        Test.Frames(2);
        if (step.m_TipPopup!.gameObject.activeInHierarchy) Press(ButtonOf(step.m_TipPopup, "CloseButton"));
    }

    // Takes one piece off: tap its part, confirm the prompt, then do each action as it comes.
    protected void RemoveStep(PPE_RemovingUI removing, int k)
    {
        var step = removing.m_RemovingData[k];
        var start = removing.m_Model!.Collider(step.startColliderIdx[0])!;
        Test.Tap(start);
        Assert.True(removing.m_ClickAction!.gameObject.activeInHierarchy, $"prompt for {step.localizeKey}");
        Test.Tap(ButtonOf(removing.m_ClickAction, "Button"));
        int guard = 0;
        while (removing.m_CurrentRemoveData == step && removing.m_CurrentRemovePlayIdx < step.actionDatas.Count && guard++ < 10)
        {
            var action = step.actionDatas[removing.m_CurrentRemovePlayIdx];
            switch (action.actionType)
            {
                case PPE_RemovingType.ColiderClick:
                    Test.Tap(ButtonOf(removing.m_ClickAction, "Button"));
                    break;
                case PPE_RemovingType.Drag:
                    Swipe(removing.m_DragAction!);
                    break;
                case PPE_RemovingType.Waste:
                    var bin = removing.m_WastebinUI!;
                    Drag(bin.m_Sprite!, bin.gameObject.GetComponentsInChildren<Qo.Engine.Ui.TouchArea2D>().First(a => a.name.Contains("wasteBin", StringComparison.Ordinal)));
                    break;
            }
            Test.Frames(1);
        }
        Assert.True(removing.m_CurrentRemovePlayIdx >= step.actionDatas.Count, $"{step.localizeKey} stopped at action {removing.m_CurrentRemovePlayIdx}");
        CloseTip(removing);
    }

    protected void PlayWearingToEnd(PPE_WearingUI wearing)
    {
        int guard = 0;
        while (wearing.m_CurrentActionIdx < wearing.m_ActionData.Count)
        {
            int before = wearing.m_CurrentActionIdx;
            DoWearingAction(wearing);
            Assert.True(wearing.m_CurrentActionIdx == before + 1, $"action {before} ({wearing.m_ActionData[before].localizeKey}) was not completed");
            Assert.True(++guard < 100);
        }
        WaitIdle();
        Test.Frames(2);
    }
}
