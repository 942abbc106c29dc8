/*
 * Builds the whole play scene in code and hands its parts to one Play component. Build creates the
 * camera and the Play object first, because the helpers for the bar, the commands and the popups
 * write into that component's fields and bind its methods as click handlers. Most panels are
 * switched off as soon as they are made, and the controller half of the class shows them as its
 * state changes. Localized and Button put a key's text on a control and keep the key with it, so
 * both popups and both button rows get their wording the same way.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Audio;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The objects of "4_Play": the map camera, the close-up stage, the heads-up bar with protocol and tallies, the
// global commands, the toast, the pause and complete popups and the tag page. The map itself is loaded before.
public sealed partial class Play
{
    public const string PAUSE_TITLE = "Play.Pause.Title";
    public const string RESUME_KEY = "Play.Pause.Resume";
    public const string RESTART_KEY = "Play.Pause.Restart";
    public const string TUTORIAL_KEY = "Play.Pause.Tutorial";
    public const string EXIT_KEY = "Play.Pause.Exit";
    public const string COMPLETE_TITLE = "Play.Complete.Title";
    public const string COMPLETE_MENT = "Play.Complete.Ment";
    public const string COMPLETE_EXIT = "Play.Complete.Exit";
    public const string MOVE_BUTTON = "Play.Command.Move";
    public const string RESPONSE_BUTTON = "Play.Command.Response";
    /// <summary>
    /// Also the probe in Build: when this key localizes to an empty text, the built-in texts are
    /// switched on before any label is made.
    /// </summary>
    public const string PAUSE_BUTTON = "Play.Pause";

    /// <summary>
    /// Returns the finished component. The order matters: text source first, then the camera and
    /// Play, then the interface, since the labels read their texts and the buttons bind to the Play
    /// instance while they are being created.
    /// </summary>
    public static Play Build()
    {
        // Opened by name (a check, the frame-time option) the worksheets have not been read: the shipped texts stand in.
        if (LocalizationManager.Localize(PAUSE_BUTTON).Length == 0) LocalizationManager.UseBuiltInTexts();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = Color.FromBytes(168, 190, 214);
        cam.AddComponent<PhysicsRaycaster>();
        var moving = cam.AddComponent<CameraMoving>();
        moving.m_Camera = camera;
        // Stays off while the bird's-eye path and the camera walk move the same camera;
        // CameraMoving_SpawnPoint turns it on once the start point is reached.
        moving.enabled = false;

        var go = new GameObject(OBJECT_NAME);
        var play = go.AddComponent<Play>();
        play.m_MainCamera = camera;
        play.m_CameraMoving = moving;
        play.m_PatientArea = new GameObject("PatientArea").transform;
        play.m_BGMAudio = go.AddComponent<AudioSource>();

        var canvas = QoUi.MainCanvas().transform;
        BuildBar(canvas, play);
        BuildCommands(canvas, play);

        // Clear: it only keeps taps off the map while the examination page's stage is shown.
        var background = QoUi.Panel(canvas, "Background", new Color(0, 0, 0, 0), 0, raycast: true);
        // OpenDetailPage and BackToMap switch this panel together with the page, and PageOpen
        // reads its active flag, so it also serves as the mark that an examination is open.
        play.m_Background = background.gameObject;
        background.gameObject.SetActive(false);
        play.m_DetailPage = DetailUI.Create(canvas);
        // Closing the page hands control to BackToMap, which restores the camera, the bar and the
        // music and then acts on the patient's new letter.
        play.m_DetailPage.onClose = play.BackToMap;
        play.m_DetailPage.gameObject.SetActive(false);

        var toast = QoUi.Card(canvas, "Toast", QoStyle.RadiusPill, QoStyle.CardShadow, QoStyle.Ink);
        // The toast lies over the lower part of the map, so it must not catch taps meant for what
        // is beneath it.
        toast.raycastTarget = false;
        QoUi.Place(toast.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1100, 96));
        play.m_ToastText = QoUi.Label(toast.transform, "Text", "", QoStyle.FontBody, QoStyle.TextOnAccent);
        QoUi.Stretch(play.m_ToastText.gameObject, QoStyle.Space4, 0, QoStyle.Space4, 0);
        // The card has a fixed size of 1100 by 96 while the localized messages vary in length, so
        // a long one is made smaller to fit.
        play.m_ToastText.shrinkToFit = true;
        play.m_ToastPopup = toast.gameObject;
        toast.gameObject.SetActive(false);

        // StartGame activates this object when the learner's tutorial flag is not yet set to done;
        // the tutorial gets both the play and the page to work with.
        play.m_StartTutorial = TutorialStartTriage.Build(canvas, play, play.m_DetailPage).gameObject;

        // The buttons appear from top to bottom in the order listed. With no text line the card is
        // 200 + 4 * 112 = 648 high.
        play.m_PausePopup = Popup(canvas, "PausePopup", PAUSE_TITLE, null,
            (RESUME_KEY, QoStyle.Look.Primary, () => play.SetPause(false)),
            (RESTART_KEY, QoStyle.Look.Secondary, play.Restart),
            (TUTORIAL_KEY, QoStyle.Look.Secondary, play.TutorialRestart),
            (EXIT_KEY, QoStyle.Look.Secondary, play.ExitCheck));
        // Exit is bound directly here, without the question ExitCheck asks, because this popup
        // appears only after the checked patients have reached the number in the record.
        play.m_CompletePopup = Popup(canvas, "CompletePopup", COMPLETE_TITLE, COMPLETE_MENT,
            (COMPLETE_EXIT, QoStyle.Look.Primary, play.Exit));
        return play;
    }

    /// <summary>
    /// Sets the text at once, so the label is right from the start, and stores the key in a
    /// LocalizedText component on the same object.
    /// </summary>
    private static Text Localized(Transform parent, string name, string key, float size, Color color, bool bold = false)
    {
        var label = QoUi.Label(parent, name, LocalizationManager.Localize(key), size, color, bold: bold);
        label.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        return label;
    }

    /// <summary>
    /// Works like Localized for a button: the key goes on the button's inner label, not on the
    /// button object, so QoUi.Button must have created that label.
    /// </summary>
    private static QoButton Button(Transform parent, string name, string key, QoStyle.Look look, Action onClick)
    {
        var b = QoUi.Button(parent, name, LocalizationManager.Localize(key), look);
        b.m_Text!.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        b.OnClick.AddListener(onClick);
        return b;
    }

    // The top bar: protocol on the left, the count and one chip per colour in the middle, pause on the right.
    private static void BuildBar(Transform canvas, Play play)
    {
        var bar = QoUi.Card(canvas, "BackUI", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.Surface.WithAlpha(0.94f));
        QoUi.TopBand(bar.gameObject, 24, 104, 32, 32);
        play.m_BackUI = bar.gameObject;
        // Starts empty because the protocol is not known until SetUp has read the participant's
        // choices.
        play.m_SelctTriageText = QoUi.Label(bar.transform, "SelectTriage", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.Place(play.m_SelctTriageText.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space5, 0), new Vector2(520, 80));

        var counts = QoUi.Node("Counts", bar.transform);
        QoUi.Place(counts, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(860, 80));
        QoUi.Flow(counts.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter);
        play.m_PatientCount = Chip(counts.transform, "PatientCount", QoStyle.AccentSoft, QoStyle.TextStrong, 180);
        play.m_GreenCount = Chip(counts.transform, "GreenCount", QoConfig.GetTriageColor("G"), Color.white, 110);
        play.m_YellowCount = Chip(counts.transform, "YellowCount", QoConfig.GetTriageColor("Y"), QoStyle.TextStrong, 110);
        play.m_RedCount = Chip(counts.transform, "RedCount", QoConfig.GetTriageColor("R"), Color.white, 110);
        play.m_GrayCount = Chip(counts.transform, "GrayCount", QoConfig.GetTriageColor("GR"), Color.white, 110);
        // Chip returns the label, so its parent is the coloured pill. StartGame switches this pill
        // rather than the label, which would otherwise leave an empty grey shape for protocols
        // without that colour.
        play.m_GrayCountUI = play.m_GrayCount.transform.parent!.gameObject;
        play.m_BlackCount = Chip(counts.transform, "BlackCount", QoConfig.GetTriageColor("B"), Color.white, 110);

        var pause = Button(bar.transform, "PauseButton", PAUSE_BUTTON, QoStyle.Look.Secondary, () => play.SetPause(true));
        QoUi.Place(pause.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space3, 0), new Vector2(240, 76));
        // Hidden until StartGame, so neither the tallies nor the pause button can be used during
        // the bird's-eye flight.
        bar.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a pill named after the label plus "UI" and returns only the label inside it, which is
    /// what UpdatePatientCount writes to. The preferred size is read by the row's layout group, so
    /// a chip needs no position of its own.
    /// </summary>
    private static Text Chip(Transform parent, string name, Color fill, Color text, float width)
    {
        var chip = QoUi.Node(name + "UI", parent);
        QoUi.AddImage(chip, fill, QoStyle.RadiusPill);
        var size = chip.AddComponent<LayoutElement>();
        size.preferredWidth = width;
        size.preferredHeight = 64;
        var label = QoUi.Label(chip.transform, name, "0", QoStyle.FontHeading, text, bold: true);
        return label;
    }

    // The two commands of a global play, side by side over the foot of the map.
    private static void BuildCommands(Transform canvas, Play play)
    {
        var row = QoUi.Node("CheckButtons", canvas);
        QoUi.Place(row, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(1000, 110));
        QoUi.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space4, TextAnchor.MiddleCenter);
        var move = Button(row.transform, "MoveBtn", MOVE_BUTTON, QoStyle.Look.Primary, play.CheckMove);
        var response = Button(row.transform, "ResponseBtn", RESPONSE_BUTTON, QoStyle.Look.Primary, play.CheckResponse);
        foreach (var b in new[] { move, response })
        {
            var size = b.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = 460;
            size.preferredHeight = 100;
        }
        // The move button is kept apart from the row because CheckMove hides it alone, while
        // toasts and the examination page hide the row as a whole.
        play.m_MoveBtn = move.gameObject;
        play.m_CheckButtons = row;
        row.SetActive(false);
    }

    /// <summary>
    /// Stacks a title, an optional text and any number of buttons on a centred card. The root
    /// covers the canvas and holds both scrim and card, so switching that one object shows or hides
    /// everything.
    /// </summary>
    private static GameObject Popup(Transform canvas, string name, string titleKey, string? textKey, params (string key, QoStyle.Look look, Action onClick)[] buttons)
    {
        var root = QoUi.Node(name, canvas);
        QoUi.Stretch(root);
        QoUi.Scrim(root.transform);
        // Must grow in step with the positions below. The completion popup has a text and one
        // button: 200 + 90 + 112 = 402. Its text starts at 140 and its button at 230, ending at
        // 322, which leaves 80 free below, the same as in the pause popup.
        float height = 200 + (textKey is null ? 0 : 90) + buttons.Length * 112;
        var card = QoUi.Card(root.transform, "Card", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, height));
        var title = Localized(card.transform, "Title", titleKey, QoStyle.FontTitle, QoStyle.TextStrong, bold: true);
        QoUi.TopBand(title.gameObject, 48, 60, 40, 40);
        float top = 140;
        if (textKey is not null)
        {
            var text = Localized(card.transform, "Text", textKey, QoStyle.FontBody, QoStyle.TextBody);
            QoUi.TopBand(text.gameObject, top, 70, 48, 48);
            top += 90;
        }
        foreach (var (key, look, onClick) in buttons)
        {
            // The object name comes from the key with the dots replaced, so "Play.Pause.Exit"
            // becomes "Play_Pause_Exit".
            var b = Button(card.transform, key.Replace('.', '_'), key, look, onClick);
            QoUi.TopBand(b.gameObject, top, 92, 80, 80);
            // A button is 92 high and the step is 112, which leaves a gap of 20. Change this
            // together with the height formula above.
            top += 112;
        }
        root.SetActive(false);
        return root;
    }
}
