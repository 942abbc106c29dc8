/*
 * Builds the screens of the blood draw's choice and identification steps and the templates for
 * their list entries, storing each created widget in the step component that will use it. Build
 * collects the finished steps in the step list, while Register hands the two item builders to the
 * template registry under the keys that BuildSelectTool stores in its step. BuildSelectTube
 * extends BuildSelectTool's result with the amount question, its feedback and the reference panel.
 * No catalogue or patient data is read while building: list rows, chips and amount rows are
 * created later, once a step is shown with a loaded catalogue.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.TriageSim.Play;

namespace Qo.Procedures;

public static partial class BD_Scene
{
    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    private static BD_StepResultPopup Popup(Transform parent, string name) =>
        IV_Scene.BuildPopup<BD_StepResultPopup>(parent, name, null, null, out _);

    /// <summary>
    /// The layout is the same for each T. What differs between the tool and the tube step comes
    /// from the overrides in T, so a change here reaches both screens.
    /// </summary>
    private static T BuildSelectTool<T>(Transform parent, string name) where T : BD_SelectToolUI, new()
    {
        var go = IV_Scene.Step(parent, name);
        var step = go.AddComponent<T>();
        step.m_BGIndex = IV_Scene.BG_NURSE_STATION;
        var screen = IV_Scene.BuildChoiceScreen(go.transform);
        step.m_Title = screen.Title;
        QoUi.TopBand(screen.Title.gameObject, QoStyle.Space5, 72, QoStyle.Space6, TITLE_RIGHT);
        // The title is localized and its length varies, so the text shrinks instead of outgrowing
        // its band.
        screen.Title.shrinkToFit = true;
        step.m_ListContents = screen.List;
        step.m_ToolListScroll = screen.ListScroll;
        step.m_LeftArrow = screen.LeftArrow;
        step.m_RightArrow = screen.RightArrow;
        // Only the key is stored. SpawnRandomToolList instantiates the row through the app's
        // templates, so the key has to be the one that Register used for BuildToolItem.
        step.m_ToolItemPrefab = TOOL_ITEM;
        step.m_SelectedListContents = screen.Chips;
        step.m_SelectToolScroll = screen.ChipScroll;
        step.m_SelectedToolItemPrefab = SELECTED_TOOL_ITEM;
        IV_Scene.ChoiceButtons(go.transform, step.ClickResetButton, step.CheckAnswer);
        step.m_ResultPopup = Popup(go.transform, "StepResultPopup");
        return step;
    }

    /// <summary>
    /// Two popups live side by side here: m_ResultPopup, made by BuildSelectTool, shows the grading
    /// and the closing message, while m_SelectPopup only asks the amount question. One popup could
    /// not keep both sets of texts and actions.
    /// </summary>
    private static BD_SelectTubeUI BuildSelectTube(Transform parent)
    {
        var step = BuildSelectTool<BD_SelectTubeUI>(parent, "SelectTubeUI");
        step.m_SelectPopup = Popup(step.transform, "AmountQuestionPopup");
        step.m_AnswerPopup = Neuro.NeuroUi.AnswerFeedback(step.transform);
        step.m_BloodDrawAmountPopup = AmountPanel(step.transform, step.ClickBloodDrawAmountInfo, out var fill);
        // The tubes are not known while the scene is built, so the panel's filler is kept and
        // invoked from Built with the loaded catalogue.
        step.m_AmountRows = fill;
        return step;
    }

    // The reference panel: each tube's cap colour, name and the blood it takes.
    private static GameObject AmountPanel(Transform parent, Action onConfirm, out Action<BD_ContentData_Tools> fill)
    {
        var root = QoUi.Node("BloodDrawAmountPopup", parent);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(card.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(860, 700));
        QoUi.Flow(card.gameObject.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperCenter,
            new RectOffset((int)QoStyle.Space5, (int)QoStyle.Space5, (int)QoStyle.Space5, (int)QoStyle.Space4), controlWidth: true, expandWidth: true, expandHeight: false);
        // The card takes its height from the title, rows and button, so it follows the number of
        // tubes; the 700 passed above is only a starting height.
        card.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var title = ShellUi.Localized(card.transform, "Title", "BD.Amount.Title", QoStyle.FontTitle, QoStyle.AccentStrong, TextAnchor.MiddleCenter, true);
        title.gameObject.AddComponent<LayoutElement>().minHeight = 72;
        var rows = QoUi.Node("Rows", card.transform);
        QoUi.Flow(rows.AddComponent<VerticalLayoutGroup>(), 0, TextAnchor.UpperCenter, default, controlWidth: true, expandWidth: true, expandHeight: false);
        rows.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The filler captures rows and only appends to it, so a second call would list each tube
        // twice. Built runs it before m_IsInit is set, and later showings skip the build.
        fill = tubes =>
        {
            foreach (var tube in tubes.itemList) AmountRow(rows.transform, tube);
        };
        var button = QoUi.Button(card.transform, "ConfirmButton", LocalizationManager.Localize(QoConfig.CONFIRM), QoStyle.Look.Primary);
        ShellUi.Localize(button, QoConfig.CONFIRM);
        button.gameObject.AddComponent<LayoutElement>().minHeight = QoStyle.ControlHeight;
        button.OnClick.AddListener(onConfirm);
        // The panel starts hidden. ShowBloodDrawAmountPopup switches it on after the question, and
        // the confirm handler switches it off again.
        root.SetActive(false);
        return root;
    }

    // The amount a tube takes, as the blood-amount question asks it.
    private static void AmountRow(Transform parent, BD_ToolData tube)
    {
        var row = QoUi.Node(tube.toolName + "Row", parent);
        row.AddComponent<LayoutElement>().minHeight = 64;
        var cap = QoUi.Panel(row.transform, "Cap", tube.textColor, 10);
        QoUi.Place(cap.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space2, 0), new Vector2(44, 44));
        var name = ShellUi.Localized(row.transform, "Name", tube.localizeKey, QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.Stretch(name.gameObject, 90, 0, 260, 0);
        // Only the right answer is read, and w affects just the wrong one, so the 0 has no
        // influence on the row. An EDTA tube shows 3cc, an SST tube 5cc.
        var amount = QoUi.Label(row.transform, "Amount", BD_SelectTubeUI.Amounts(tube.tubeType, 0).right, QoStyle.FontBody, QoStyle.AccentStrong, TextAnchor.MiddleRight, bold: true);
        QoUi.Stretch(amount.gameObject, 560, 0, QoStyle.Space2, 0);
        var line = QoUi.Panel(row.transform, "Line", QoStyle.Divider);
        QoUi.Place(line.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(760, 2));
    }

    private static BD_GoToNurseStation BuildIdentification(Transform parent, CameraControllerBD camera)
    {
        var go = IV_Scene.Step(parent, "GoToNurseStation");
        var step = go.AddComponent<BD_GoToNurseStation>();
        step.m_BGIndex = IV_Scene.BG_PATIENT_ROOM;
        step.m_MainCamera = camera;
        step.m_TalkUI = TalkUI.Create(go.transform);
        var bottom = new Vector2(0.5f, 0);
        // The three buttons share one position and width and would cover each other if shown
        // together, so the step has to fade one out before it brings in the next.
        step.m_WashHand = IV_Scene.FadingButton(go.transform, "WashHandButton", "IV.Play.Btn.WashHand", step.BtnActivePPESanti, bottom, new Vector2(0, 90), 520);
        step.m_CheckPatient = IV_Scene.FadingButton(go.transform, "CheckPatientButton", "IV.Play.Btn.CheckPatient", step.BtnActiveCheckPatient, bottom, new Vector2(0, 90), 520);
        step.m_DoInfusion = IV_Scene.FadingButton(go.transform, "DoInfusionButton", "BD.Play.Btn.DoBloodDraw", step.ActiveFinishAction, bottom, new Vector2(0, 90), 520);
        step.m_Handsanitizer = IV_Scene.BuildHandRub(go.transform, out var caption);
        // The caption is filled at once and also carries its key in a LocalizedText. Both uses
        // must name the same key, or the text could change when it is localized again.
        caption.text = LocalizationManager.Localize("IV.Play.SantiHand");
        caption.gameObject.AddComponent<LocalizedText>().LocalizationKey = "IV.Play.SantiHand";
        step.m_SelectPopup = Popup(go.transform, "SelectPopup");
        step.m_ResultPopup = Popup(go.transform, "ResultPopup");
        return step;
    }

    /// <summary>
    /// Registered as the builder behind TOOL_ITEM. The shared builder hands the icon out
    /// separately, so it has to be linked to the item's own field here before the row is filled.
    /// </summary>
    private static GameObject BuildToolItem()
    {
        var item = IV_Scene.ToolItem<BD_ToolListItem>(out var icon);
        item.m_ToolImage = icon;
        return item.gameObject;
    }

    /// <summary>
    /// SetItem copies the row's picture into m_ToolIcon and skips that when the field is empty, so
    /// without this link a chip would show no icon.
    /// </summary>
    private static GameObject BuildSelectedToolItem()
    {
        var chip = IV_Scene.SelectedToolItem<BD_SelectedToolItem>(out var icon);
        chip.m_ToolIcon = icon;
        return chip.gameObject;
    }
}
