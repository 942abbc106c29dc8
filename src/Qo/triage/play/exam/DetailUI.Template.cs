/*
 * Builds the whole close-up page in code and wires it up. Create makes the root object, has
 * BuildStage set up the 3D stage, then runs one builder per panel; the builders store the controls
 * they make in fields that the page's click handlers and refresh methods use later. Order matters
 * at the end: BuildMenuClips looks up the menu that BuildMenu made and adds its clips to
 * m_MenuAnim, so both must exist by then. Panels that appear only on demand, such as the outside
 * tag and the stopwatch, are built here but left switched off.
 */
using System.Globalization;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The page made in code: the stage far below the map with its two pivots and orthographic camera, and the
// controls around it. Panels hang from the page's edges and corners so the stage stays free in the middle.
public sealed partial class DetailUI
{
    public const float STAGE_Y = -1000f;
    public const int STAGE_LAYER = 9;
    private const float MENU_WIDTH = 330f;
    private const float TOOL_WIDTH = 300f;
    private static readonly Color s_StageColor = Color.FromBytes(214, 221, 229);
    private static readonly Color s_Ink = Color.FromBytes(28, 36, 48);

    /// <summary>
    /// Returns a page with its controls wired but no patient shown: name, age and gender are still
    /// empty and the clock reads 00:00. The caller supplies the canvas the page hangs from.
    /// </summary>
    public static DetailUI Create(Transform canvas)
    {
        var root = QoUi.Node("DetailUI", canvas);
        QoUi.Stretch(root);
        // The page itself takes drags, wheel and taps that no control takes: they turn the model or pick an injury.
        QoUi.AddImage(root, new Color(0, 0, 0, 0), raycast: true);
        root.AddComponent<CanvasGroup>();
        var page = root.AddComponent<DetailUI>();
        page.BuildStage();
        page.m_MenuAnim = root.AddComponent<UiAnimator>();

        page.BuildHeader(root.transform);
        page.BuildMenu(root.transform);
        page.BuildTools(root.transform);
        page.BuildInjuryChart(root.transform);
        page.BuildPulse(root.transform);
        page.BuildCloth(root.transform);
        page.BuildIntervations(root.transform);
        page.BuildTags(root.transform);
        page.BuildTalk(root.transform);
        page.BuildBottom(root.transform);
        page.BuildOverlays(root.transform);
        // Runs after the panels because it finds the menu by name among the root's children.
        page.BuildMenuClips(root);
        // The button hands its injury index to ClickInjuryBtn, which marks that injury as found
        // and may start a waiting treatment.
        if (page.m_InjuryBtn != null) page.m_InjuryBtn.onClick = page.ClickInjuryBtn;
        return page;
    }

    /// <summary>
    /// Copies the parts of the finished stage into fields. Turn needs the two pivots, while
    /// dragging, scrolling and tapping go through m_CameraManager; until this has run those
    /// handlers do nothing useful.
    /// </summary>
    private void BuildStage()
    {
        var stage = PatientStage.Build("DetailStage", STAGE_Y, s_StageColor);
        m_Stage = stage.Stage;
        m_VerticalRot = stage.VerticalRot;
        m_HorizonRot = stage.HorizonRot;
        m_PatientArea = stage.PatientArea;
        m_HideParent = stage.HideParent;
        m_CameraManager = stage.Camera;
    }

    private void BuildHeader(Transform root)
    {
        var info = QoUi.Card(root, "PatientInfo", QoStyle.RadiusCard, QoStyle.CardShadow);
        // Anchor and pivot share the top left corner, so the offset is the margin: positive x
        // moves right, negative y moves down. The other panels use the same pattern with their own
        // corner or edge.
        QoUi.Place(info.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space5, -QoStyle.Space4), new Vector2(560, 128));
        var icon = QoUi.Node("GenderIcon", info.transform);
        QoUi.Place(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(72, 72));
        m_PatientGenderIcon = QoUi.AddImage(icon, QoStyle.AccentSoft, 36);
        var glyph = QoUi.Node("Figure", icon.transform);
        // Two rounded shapes make a head and shoulders inside the 72 unit disc. The head is 26 by
        // 26 with radius 13, so a circle, centred 0.62 * 72 = 44.6 above the bottom; the shoulders
        // sit centred at 0.22 * 72 = 15.8.
        QoUi.Place(glyph, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26, 26));
        QoUi.AddImage(glyph, QoStyle.AccentStrong, 13);
        var shoulders = QoUi.Node("Shoulders", icon.transform);
        QoUi.Place(shoulders, new Vector2(0.5f, 0.22f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 22));
        QoUi.AddImage(shoulders, QoStyle.AccentStrong, 11);
        m_PatientName = QoUi.Label(info.transform, "Name", "", QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
        // The insets run left, bottom, right, top. In the 128 high card the name gets 128 - 64 -
        // 18 = 46 units, and the age and gender line below it gets 128 - 16 - 66 = 46. The left
        // inset of 122 clears the icon, which ends at 28 + 72 = 100.
        QoUi.Stretch(m_PatientName.gameObject, 122, 64, 24, 18);
        // With rich text off, a name holding markup characters is shown as written instead of
        // being read as formatting.
        m_PatientName.supportRichText = false;
        m_PatientName.shrinkToFit = true;
        m_PatientAge = QoUi.Label(info.transform, "Age", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(m_PatientAge.gameObject, 122, 16, 300, 66);
        m_PatientGender = QoUi.Label(info.transform, "Gender", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(m_PatientGender.gameObject, 200, 16, 24, 66);

        var clock = QoUi.Card(root, "Clock", QoStyle.RadiusPill, QoStyle.CardShadow, s_Ink);
        QoUi.Place(clock.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -QoStyle.Space4), new Vector2(260, 96));
        var caption = QoUi.Label(clock.transform, "Caption", T("Detail.Clock"), QoStyle.FontCaption - 2, new Color(1, 1, 1, 0.7f), TextAnchor.UpperCenter);
        QoUi.Stretch(caption.gameObject, 0, 50, 0, 10);
        m_TopTimer = QoUi.Label(clock.transform, "Time", "00:00", QoStyle.FontHeading + 4, Color.white, TextAnchor.LowerCenter, bold: true);
        QoUi.Stretch(m_TopTimer.gameObject, 0, 8, 0, 36);

        var outTag = QoUi.Node("OutsideTag", root);
        QoUi.Place(outTag, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space5, -QoStyle.Space4), new Vector2(96, 128));
        // SetTriageUI gives this image the colour of the newest tag and DeleteTriage sets it back,
        // so the whole tag shape is the one image that gets tinted.
        m_TriageOutTags = QoUi.AddImage(outTag, QoStyle.TextMuted, 14);
        var hole = QoUi.Node("Hole", outTag.transform);
        QoUi.Place(hole, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(18, 18));
        QoUi.AddImage(hole, Color.white, 9);
        // Stays hidden until a tag is given; SetTriageUI switches it on.
        outTag.SetActive(false);

        m_Timer = BuildStopwatch(root);
    }

    /// <summary>
    /// Builds the dial from nested discs and hands its moving parts and two colours to a TimerUI on
    /// the same object. Each radius is half the side, which keeps the shapes round: the 220 dial
    /// has 110, the ring 220 - 2 * 14 = 192 has 96, and the face 220 - 2 * 30 = 160 has 80. Change
    /// a size or an inset and its radius must follow.
    /// </summary>
    private TimerUI BuildStopwatch(Transform root)
    {
        var dial = QoUi.Card(root, "Stopwatch", 110, QoStyle.CardShadow);
        QoUi.Place(dial.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-176, -QoStyle.Space4), new Vector2(220, 220));
        var timer = dial.gameObject.AddComponent<TimerUI>();
        timer.m_Group = dial.gameObject.AddComponent<CanvasGroup>();
        var ringBack = QoUi.Node("RingBack", dial.transform);
        QoUi.Stretch(ringBack, 14, 14, 14, 14);
        var back = QoUi.AddImage(ringBack, QoStyle.Divider, 96);
        back.borderWidth = 14;
        var ring = QoUi.Node("Ring", dial.transform);
        QoUi.Stretch(ring, 14, 14, 14, 14);
        // This image is a filled disc without a border, unlike the grey one behind it. The face
        // covers its middle, so only a band of 96 - 80 = 16 units shows as the progress ring.
        timer.m_HansBG = QoUi.AddImage(ring, QoStyle.Accent, 96);
        timer.m_HansBG.type = ImageType.Filled;
        timer.m_HansBG.fillMethod = FillMethod.Radial360;
        timer.m_HansBG.fillOrigin = 2;
        // Starts empty, so the ring shows no progress before the timer runs.
        timer.m_HansBG.fillAmount = 0;
        var face = QoUi.Node("Face", dial.transform);
        QoUi.Stretch(face, 30, 30, 30, 30);
        QoUi.AddImage(face, Color.white, 80);
        for (int i = 0; i < 12; i++)
        {
            var tick = QoUi.Node("Tick", face.transform);
            // The negative pivot lies 6.2 * 12 = 74.4 units below the tick's lower edge, at the
            // centre of the face. Rotating the tick about it therefore carries it round the dial
            // instead of spinning it in place. Ticks 0, 3, 6 and 9 are twice as wide.
            QoUi.Place(tick, new Vector2(0.5f, 0.5f), new Vector2(0.5f, -6.2f), Vector2.Zero, new Vector2(i % 3 == 0 ? 6 : 3, 12));
            // Twelve steps of PI / 6, or 30 degrees, make the full circle.
            tick.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 6);
            QoUi.AddImage(tick, QoStyle.TextMuted, 2);
        }
        var hand = QoUi.Node("Hand", face.transform);
        // The pivot sits a tenth of the way up the hand, so it turns with a tail of 7.6 units
        // behind the hub and a reach of 68.4 in front.
        QoUi.Place(hand, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(8, 76));
        QoUi.AddImage(hand, QoStyle.Danger, 4);
        timer.m_Hands = hand.rectTransform;
        var hub = QoUi.Node("Hub", face.transform);
        QoUi.Place(hub, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        QoUi.AddImage(hub, s_Ink, 10);
        timer.m_NormalColor = QoStyle.Accent;
        timer.m_OneTimeColor = QoStyle.Danger;
        dial.gameObject.SetActive(false);
        return timer;
    }

    /// <summary>
    /// Builds the column of four checks. Their order is a contract: captions and handlers are
    /// paired by index, OpenTriageTag takes m_MenuSTART[2] to be the pulse check, and m_TalkToggle
    /// is entry 3. Reordering the keys means changing all of these together.
    /// </summary>
    private void BuildMenu(Transform root)
    {
        var menu = QoUi.Node("Menu", root);
        QoUi.Place(menu, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space5, 40), new Vector2(MENU_WIDTH, 460));
        // SetInteractable looks for this group on the menu; without it the MenuOut clip could not
        // block the checks.
        menu.AddComponent<CanvasGroup>();
        QoUi.Flow(menu.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperLeft, expandWidth: true);
        var title = QoUi.Label(menu.transform, "Title", T("Detail.Menu.Title"), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft, bold: true);
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 36;
        m_MenuGroup = menu.AddComponent<QoToggleGroup>();
        // Lets the chosen check be switched off again, leaving none on.
        m_MenuGroup.m_AllowToggleOff = true;
        string[] keys = ["Detail.Move", "Detail.Breath", "Detail.Pulse", "Detail.Talk"];
        Action<bool>[] handlers = [ClickMoveToggle, ClickBreathToggle, ClickPulseToggle, ClickTalkToggle];
        var toggles = new QoToggle2[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var toggle = QoUi.Toggle(menu.transform, "Check" + I(i), I(i + 1) + "  " + T(keys[i]), QoStyle.Look.Standard);
            toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
            if (toggle.m_Text != null) toggle.m_Text.alignment = TextAnchor.MiddleLeft;
            toggle.m_Group = m_MenuGroup;
            // The listener must capture this local and not i. The loop shares one i, which is 4 by
            // the time a toggle is clicked, so handlers[i] would then be out of range.
            var handler = handlers[i];
            toggle.onChangeEvent?.AddListener(on => handler(on));
            toggles[i] = toggle;
        }
        m_MenuSTART = toggles;
        m_MenuGroup.m_Toggles = toggles;
        m_TalkToggle = toggles[3];
    }

    private void BuildTools(Transform root)
    {
        var tools = QoUi.Node("Tools", root);
        // The height is exactly three controls and the two gaps between them; a fourth tool needs
        // both counts raised.
        QoUi.Place(tools, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space5, 150), new Vector2(TOOL_WIDTH, 3 * QoStyle.ControlHeight + 2 * QoStyle.Space2));
        QoUi.Flow(tools.AddComponent<VerticalLayoutGroup>(), QoStyle.Space2, TextAnchor.UpperRight, expandWidth: true);
        // The tag and cloth toggles are kept in fields because other code switches or hides them
        // later. The intervention toggle is reached through its listener alone.
        m_TriageTagToggle = Tool(tools.transform, "TagToggle", "Detail.Tag", OpenTriageTag);
        m_ClothToggle = Tool(tools.transform, "ClothToggle", "Detail.Cloth", ClickClothToggle);
        Tool(tools.transform, "IntervationToggle", "Detail.Intervation", ClickIntervationToggle);
    }

    /// <summary>
    /// Makes one tool toggle and connects its handler. It joins no toggle group, so switching one
    /// tool on does not by itself switch another off.
    /// </summary>
    private static QoToggle2 Tool(Transform parent, string name, string key, Action<bool> handler)
    {
        var toggle = QoUi.Toggle(parent, name, T(key), QoStyle.Look.Secondary);
        toggle.gameObject.AddComponent<LayoutElement>().preferredHeight = QoStyle.ControlHeight;
        toggle.onChangeEvent?.AddListener(on => handler(on));
        return toggle;
    }

    private void BuildBottom(Transform root)
    {
        m_NextBtn = QoUi.Button(root, "NextBtn", T("Detail.Back"), QoStyle.Look.Primary);
        QoUi.Place(m_NextBtn.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space4), new Vector2(420, QoStyle.ControlHeight));
        m_NextBtn.OnClick.AddListener(ClickNext);
        var next = QoUi.Label(root, "NextText", T("Detail.NextMent"), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.LowerCenter);
        // Placed from the same bottom edge as the button, raised by the button's margin and height
        // plus a gap of 8, so it follows if the control height changes.
        QoUi.Place(next.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space4 + QoStyle.ControlHeight + 8), new Vector2(900, 36));
        // Kept as an object, since ShowTagged only switches the hint on and off.
        m_NextText = next.gameObject;
    }

    /// <summary>
    /// Registers the page's fades by name; PlayAnim starts them with these same strings, so a
    /// renamed clip must be renamed at its callers too.
    /// </summary>
    private void BuildMenuClips(GameObject root)
    {
        if (m_MenuAnim == null) return;
        // Looked up once and captured by the two clips below. The name must match the one
        // BuildMenu gives, as must the "Menu" track path; if nothing is found, SetInteractable
        // skips its work.
        var menu = root.transform.Find("Menu")?.gameObject;
        m_MenuAnim.AddState(new UiAnimationClip("DetailOpen").With(UiTracks.Alpha("", 0, 1, 0.25f)));
        // Input is blocked at time 0, as the fade begins, so no check can be pressed while the
        // menu dims to 0.35. MenuIn gives input back at its own start.
        m_MenuAnim.AddState(new UiAnimationClip("MenuOut").With(UiTracks.Alpha("Menu", 1, 0.35f, 0.2f)).On(0, () => SetInteractable(menu, false)));
        m_MenuAnim.AddState(new UiAnimationClip("MenuIn").With(UiTracks.Alpha("Menu", 0.35f, 1, 0.2f)).On(0, () => SetInteractable(menu, true)));
        m_MenuAnim.AddState(new UiAnimationClip("BreathMenuIn").With(UiTracks.Alpha("BreathMenu", 0, 1, 0.2f)).On(0, () => m_BreathMenu?.SetActive(true)));
        // The breath menu is hidden at 0.2, when the fade ends, because hiding it at 0 would cut
        // the fade off. MenuIn's counterpart shows it at 0 for the same reason. The field is read
        // when the event fires, not when the clip is built.
        m_MenuAnim.AddState(new UiAnimationClip("BreathMenuOut").With(UiTracks.Alpha("BreathMenu", 1, 0, 0.2f)).On(0.2f, () => m_BreathMenu?.SetActive(false)));
        m_MenuAnim.AddState(new UiAnimationClip("TalkMenuIn").With(UiTracks.Alpha("TalkChooser", 0, 1, 0.2f)));
        m_MenuAnim.AddState(new UiAnimationClip("TalkMenuOut").With(UiTracks.Alpha("TalkChooser", 1, 0, 0.2f)));
    }

    /// <summary>
    /// Does nothing when the object is null or has no CanvasGroup.
    /// </summary>
    private static void SetInteractable(GameObject? go, bool on)
    {
        if (go?.GetComponent<CanvasGroup>() is { } group) group.interactable = on;
    }

    private static string T(string key) => Assets.Parlowen.LocalizationManager.Localize(key);

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
}
