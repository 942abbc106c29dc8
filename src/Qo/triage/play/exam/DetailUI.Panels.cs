/*
 * Assembles the examination page's panels in code and wires their buttons to the page's handlers.
 * The static builders take a root, callbacks and sometimes a camera and hand back what they made,
 * so they hold no page state; the instance methods call them and store the results in the page's
 * fields. Panels put together here node by node start inactive. The camera for pulse sites,
 * scissors and wound label is read once at build time, so the camera manager must be ready first.
 * LateUpdate reads it afresh for the chest buttons.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The page's panels: body chart, pulse sites, scissors, interventions, tags, talk chooser, toasts and popups.
public sealed partial class DetailUI
{
    public GameObject? m_BreathMenu;

    private void BuildInjuryChart(Transform root)
    {
        var (chart, spots) = InjuryChart.Build(root);
        // Anchor and pivot are both the bottom right corner, so the negative x moves the chart
        // inwards from the edge.
        QoUi.Place(chart.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space5, QoStyle.Space4), new Vector2(560, 420));
        m_InjuryUI = chart.gameObject;
        m_InjurySpots = spots;
    }

    /// <summary>
    /// Stores the pulse area and its buttons, then adds the notice; only the notice's group is kept
    /// because its wording stays fixed.
    /// </summary>
    private void BuildPulse(Transform root)
    {
        (m_PulseUI, m_PulseBtns) = BuildPulseSites(root, m_CameraManager?.m_Camera, PulseEnter, PulseExit);
        (m_PulseNotice, _) = Toast(root, "PulseNotice", T("Pulse.Notice"), 170);
    }

    /// <summary>The three pulse sites over the close-up model, hidden until the pulse check opens them.</summary>
    internal static (GameObject Area, PulseBtn[] Sites) BuildPulseSites(Transform root, Camera? camera, Action<int> press, Action<int> release)
    {
        var area = QoUi.Node("PulseUI", root);
        QoUi.Stretch(area);
        // Index i ties together the name, the minimum pressure, the joint entry and the number
        // passed to press and release, so these lists must keep the same length and order.
        string[] sites = ["Pulse.Site.0", "Pulse.Site.1", "Pulse.Site.2"];
        // Lowest systolic pressure at which each site can be felt: carotid, femoral, radial by the usual rule of thumb.
        int[] minimum = [60, 80, 70];
        var buttons = new PulseBtn[sites.Length];
        for (int i = 0; i < sites.Length; i++)
        {
            var go = QoUi.Node("PulseSite" + I(i), area.transform);
            QoUi.Place(go, new Vector2(0, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120, 120));
            // Practically invisible, but it takes raycasts, so the whole 120 square answers a
            // finger and not just the 44 wide core.
            QoUi.AddImage(go, new Color(1, 1, 1, 0.001f), 60, raycast: true);
            // The idle and beat clips find this node by the name Ring; renaming it here alone
            // would leave them without a target.
            var ring = QoUi.Node("Ring", go.transform);
            // An inset of 10 on each side leaves 100 of the 120, and with a corner radius of 50
            // the image becomes a circle.
            QoUi.Stretch(ring, 10, 10, 10, 10);
            // Gives the ring an alpha of its own, so the beat can fade it while core and label
            // stay solid.
            ring.AddComponent<CanvasGroup>();
            var ringImage = QoUi.AddImage(ring, new Color(0.86f, 0.2f, 0.25f, 0.9f), 50);
            ringImage.borderWidth = 6;
            var core = QoUi.Node("Core", go.transform);
            QoUi.Place(core, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
            QoUi.AddImage(core, new Color(0.86f, 0.2f, 0.25f, 0.85f), 22);
            var label = QoUi.Card(go.transform, "Label", 12, QoStyle.CardShadow, s_Ink);
            QoUi.Place(label.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(170, 40));
            // The name tag must not take the press meant for the site or for something behind it.
            label.raycastTarget = false;
            var text = QoUi.Label(label.transform, "Text", T(sites[i]), QoStyle.FontCaption - 2, Color.white);
            text.shrinkToFit = true;
            var btn = go.AddComponent<PulseBtn>();
            btn.m_MinBP_SP = minimum[i];
            // s_PulseJoint turns the button's number into an index of PULSE_POINT; a NULL joint
            // there marks the part with 0, a real one with 1.
            btn.m_TargetParts = [QoConfig.PULSE_POINT[s_PulseJoint[i]] == QoConfig.JOINT.NULL ? 0 : 1];
            btn.m_UICamera = camera;
            btn.m_Audio = go.AddComponent<Qo.Engine.Audio.AudioSource>();
            btn.m_Animator = go.AddComponent<UiAnimator>();
            AddPulseClips(btn.m_Animator);
            // The handlers need a copy made inside the loop. Capturing i itself would share one
            // variable, and after the loop every site would report 3.
            int site = i;
            btn.onPress = () => press(site);
            btn.onRelease = () => release(site);
            buttons[i] = btn;
        }
        area.SetActive(false);
        return (area, buttons);
    }

    /// <summary>
    /// Gives a pulse site its four states: opening, closing, resting and beating. The names come
    /// from PulseBtn, so the code that plays a state and the clip registered here cannot drift
    /// apart.
    /// </summary>
    private static void AddPulseClips(UiAnimator animator)
    {
        // Opening and closing mirror each other between scale 0.3 and 1 and take the same
        // CLOSE_SECONDS.
        animator.AddState(new UiAnimationClip(PulseBtn.OPEN_PULSE).With(UiTracks.Scale("", 0.3f, 1, PulseBtn.CLOSE_SECONDS)));
        animator.AddState(new UiAnimationClip(PulseBtn.CLOSE_PULSE).With(UiTracks.Scale("", 1, 0.3f, PulseBtn.CLOSE_SECONDS)));
        // Writes the ring's resting scale and alpha back, since a beat broken off midway could
        // leave it as large as 1.45 or as faint as 0.2.
        animator.AddState(new UiAnimationClip(PulseBtn.IDLE).With(UiTracks.Scale("Ring", 1, 1, 0.01f)).With(UiTracks.Alpha("Ring", 1, 1, 0.01f)));
        // One beat a second at speed 1: the ring swells and fades as the artery pushes under the fingers.
        var beat = new UiAnimationClip(PulseBtn.PULSE) { loop = true, length = 1 };
        // The same curve shape drives size and alpha: scale rises from 1 to 1.45 while alpha drops
        // from 1 to 0.2, so the ring is faintest when it is widest.
        beat.With(new UiPropertyTrack("Ring", UiProperty.ScaleX, Beat(1, 1.45f)), new UiPropertyTrack("Ring", UiProperty.ScaleY, Beat(1, 1.45f)),
            new UiPropertyTrack("Ring", UiProperty.Alpha, Beat(1, 0.2f)));
        // The sound begins with the swell and is stopped at 0.3, before the ring is back at rest
        // at 0.45, which leaves silence until the next loop.
        beat.On(0, nameof(PulseBtn.PlayPulseAudio)).On(0.3f, nameof(PulseBtn.StopPulseAudio));
        animator.AddState(beat);
    }

    /// <summary>
    /// Rises quickly to the peak at 0.12, falls back by 0.45 and then rests until 1. The first and
    /// last keys are equal, so a looping clip does not jump. A peak below rest, as used for alpha,
    /// gives a dip instead.
    /// </summary>
    private static AnimationCurve Beat(float rest, float peak) => new(
        new Keyframe(0, rest), new Keyframe(0.12f, peak), new Keyframe(0.45f, rest), new Keyframe(1, rest));

    /// <summary>
    /// Clicks arrive at ClickScissorsBtn with the number of the piece, which is also the button's
    /// index in the stored array.
    /// </summary>
    private void BuildCloth(Transform root) => (m_ClothCutUI, m_ClothBtns) = BuildClothButtons(root, m_CameraManager?.m_Camera, ClickScissorsBtn);

    /// <summary>A pair of scissors over each cloth piece, hidden until the cloth tool opens them.</summary>
    internal static (GameObject Area, ClothCutBtn[] Buttons) BuildClothButtons(Transform root, Camera? camera, Action<int> scissors)
    {
        var area = QoUi.Node("ClothCutUI", root);
        QoUi.Stretch(area);
        var buttons = new ClothCutBtn[2];
        for (int k = 0; k < buttons.Length; k++)
        {
            var button = QoUi.Button(area.transform, "Scissors" + I(k), "", QoStyle.Look.Primary, radius: QoStyle.RadiusPill);
            // Anchored to the bottom left with a centred pivot; the zero position is only a start,
            // as ClothCutBtn moves the button over its joint.
            QoUi.Place(button.gameObject, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
            DrawScissors(button.transform);
            // Copied for the click handler, which would otherwise see the loop's final value, 2,
            // for both buttons.
            int piece = k;
            button.OnClick.AddListener(() => scissors(piece));
            var cut = button.gameObject.AddComponent<ClothCutBtn>();
            cut.m_UICamera = camera;
            cut.m_Animator = button.gameObject.AddComponent<UiAnimator>();
            // The curve is back at rest from 0.45 and its last key lies at 1, so a length of 1.2
            // gives a calmer rhythm than the one second pulse beat.
            var idle = new UiAnimationClip(ClothCutBtn.OPEN_BTN) { loop = true, length = 1.2f };
            idle.With(new UiPropertyTrack("", UiProperty.ScaleX, Beat(1, 1.1f)), new UiPropertyTrack("", UiProperty.ScaleY, Beat(1, 1.1f)));
            cut.m_Animator.AddState(idle);
            buttons[k] = cut;
        }
        area.SetActive(false);
        return (area, buttons);
    }

    // Two finger rings and two crossed blades.
    private static void DrawScissors(Transform button)
    {
        // The sign mirrors one half of the scissors onto the other: -1 draws the left ring, 1 the
        // right.
        foreach (int s in new[] { -1, 1 })
        {
            var blade = QoUi.Node("Blade", button);
            // The pivot lies a fifth of the way up the blade, about 11 of its 56 units. Both
            // blades turn around that shared point, which makes them cross there.
            QoUi.Place(blade, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.2f), new Vector2(0, -4), new Vector2(8, 56));
            // The angle is in radians, so each blade leans about 22 degrees, to opposite sides.
            blade.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, s * 0.38f);
            QoUi.AddImage(blade, Color.white, 4);
            var ringGo = QoUi.Node("Ring", button);
            QoUi.Place(ringGo, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(s * 14, -24), new Vector2(22, 22));
            var ring = QoUi.AddImage(ringGo, Color.white, 11);
            // A border of 5 draws the 22 wide circle as an open ring, not a filled disc.
            ring.borderWidth = 5;
        }
    }

    private void BuildIntervations(Transform root)
    {
        (m_IntervationUI, m_IntervationMenus, m_IntervationDeams) = BuildIntervationMenu(root, ClickIntervation);
        // The chest buttons and the airway menu belong to interventions too, but they are separate
        // panels under the page root, so hiding the item card does not hide them.
        BuildChestAndBreath(root);
    }

    /// <summary>The intervention items, each with the veil that marks it done.</summary>
    internal static (GameObject Card, QoButton[] Menus, GameObject[] Dims) BuildIntervationMenu(Transform root, Action<int> click)
    {
        var card = QoUi.Card(root, "IntervationUI", QoStyle.RadiusCard, QoStyle.PopupShadow);
        // The offset from the right edge adds TOOL_WIDTH and a gap, which keeps the card to the
        // left of the tool column.
        QoUi.Place(card.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space5 - TOOL_WIDTH - QoStyle.Space3, 40), new Vector2(520, 760));
        var column = QoUi.Node("Items", card.transform);
        QoUi.Stretch(column, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        // The layout group stacks title and items, so their heights come from the LayoutElement on
        // each and not from Place.
        QoUi.Flow(column.AddComponent<VerticalLayoutGroup>(), QoStyle.Space1, TextAnchor.UpperLeft, expandWidth: true);
        var title = QoUi.Label(column.transform, "Title", T("Detail.Intervation.Title"), QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        title.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        // MENU_ITEMS sets the number of rows. Row i uses the text Intervation.Menu.i, reports i on
        // click and owns dims[i], so adding an item also needs a text for its number.
        var menus = new QoButton[IntervationClips.MENU_ITEMS];
        var dims = new GameObject[menus.Length];
        for (int i = 0; i < menus.Length; i++)
        {
            var button = QoUi.Button(column.transform, "Item" + I(i), T("Intervation.Menu." + I(i)), QoStyle.Look.Standard, QoStyle.FontBody - 2);
            button.gameObject.AddComponent<LayoutElement>().preferredHeight = 84;
            int item = i;
            button.OnClick.AddListener(() => click(item));
            // The veil covers its whole button in white at 0.55 alpha, which pales the item but
            // leaves its name readable. It starts hidden.
            var dim = QoUi.Node("Done", button.transform);
            QoUi.Stretch(dim);
            QoUi.AddImage(dim, new Color(1, 1, 1, 0.55f), QoStyle.RadiusControl);
            var done = QoUi.Label(dim.transform, "Text", T("Detail.Done"), QoStyle.FontCaption - 2, QoStyle.Success, TextAnchor.MiddleRight, bold: true);
            QoUi.Stretch(done.gameObject, 0, 0, 20, 0);
            dim.SetActive(false);
            menus[i] = button;
            dims[i] = dim;
        }
        card.gameObject.SetActive(false);
        return (card.gameObject, menus, dims);
    }

    private void BuildChestAndBreath(Transform root)
    {
        var chest = QoUi.Node("ChestBtnUI", root);
        QoUi.Stretch(chest);
        m_ChestBtnUI = chest;
        // The index is the side: it picks the text, is passed to ClickChestBtn and selects the
        // patient's chest socket in LateUpdate, so these have to agree on the order.
        var chestButtons = new QoButton[2];
        for (int side = 0; side < 2; side++)
        {
            var button = QoUi.Button(chest.transform, "Chest" + I(side), T("Intervation.Chest." + I(side)), QoStyle.Look.Primary, QoStyle.FontCaption, QoStyle.RadiusPill);
            // The position is provisional, because LateUpdate puts the button over its socket
            // while the panel is shown.
            QoUi.Place(button.gameObject, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 72));
            int s = side;
            button.OnClick.AddListener(() => ClickChestBtn(s));
            chestButtons[side] = button;
        }
        m_ChestBtns = chestButtons;
        chest.SetActive(false);

        var breath = QoUi.Card(root, "BreathMenu", QoStyle.RadiusCard, QoStyle.PopupShadow);
        QoUi.Place(breath.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space5, QoStyle.Space4), new Vector2(640, 300));
        breath.gameObject.AddComponent<CanvasGroup>();
        var hint = QoUi.Label(breath.transform, "Hint", T("Detail.Breath.Hint"), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.UpperLeft);
        hint.horizontalOverflow = HorizontalWrapMode.Wrap;
        // The bottom inset of 200 keeps the hint above the stacked airway buttons.
        QoUi.Stretch(hint.gameObject, QoStyle.Space3, 200, QoStyle.Space3, QoStyle.Space3);
        // These buttons reuse the texts of the first items of the intervention menu, so airway i
        // and menu item i carry the same name.
        for (int i = 0; i < IntervationClips.BREATH_ITEMS; i++)
        {
            var button = QoUi.Button(breath.transform, "Airway" + I(i), T("Intervation.Menu." + I(i)), QoStyle.Look.Secondary, QoStyle.FontCaption + 2);
            // Counts upwards from the bottom edge: item 0 sits 96 above item 1, and a height of 84
            // leaves a gap of 12. The sum has room for two; a third item would land at -96 from
            // the margin, below the card.
            QoUi.Place(button.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, QoStyle.Space3 + (1 - i) * 96), new Vector2(592, 84));
            int item = i;
            button.OnClick.AddListener(() => ClickBreathIntervation(item));
        }
        m_BreathMenu = breath.gameObject;
        m_BreathMenu.SetActive(false);
    }

    /// <summary>
    /// Builds the tag card from top to bottom: the letter buttons, the notes about the history, and
    /// two slots showing tags with their time and a delete button.
    /// </summary>
    private void BuildTags(Transform root)
    {
        var card = QoUi.Card(root, "TriageTag", QoStyle.RadiusCard, QoStyle.PopupShadow);
        // Takes the same place beside the tool column as the intervention card, so the two would
        // overlap if both were open.
        QoUi.Place(card.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space5 - TOOL_WIDTH - QoStyle.Space3, 40), new Vector2(560, 720));
        card.gameObject.AddComponent<CanvasGroup>();
        m_TriageTagAnim = card.gameObject.AddComponent<UiAnimator>();
        m_TriageTagAnim.AddState(new UiAnimationClip("TriageTagOpen").With(UiTracks.Alpha("", 0, 1, 0.2f)).On(0, () => card.gameObject.SetActive(true)));
        // The card is switched off at 0.2, when the fade has ended; doing it sooner would cut the
        // fade short.
        m_TriageTagAnim.AddState(new UiAnimationClip("TriageTagClose").With(UiTracks.Alpha("", 1, 0, 0.2f)).On(0.2f, () => card.gameObject.SetActive(false)));
        // Hides the card at once, without a fade.
        m_TriageTagAnim.AddState(new UiAnimationClip("Idle").On(0, () => card.gameObject.SetActive(false)));
        var title = QoUi.Label(card.transform, "Title", T("Detail.Tag.Title"), QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.UpperLeft, bold: true);
        QoUi.Stretch(title.gameObject, QoStyle.Space3, 640, QoStyle.Space3, QoStyle.Space3);
        // A letter is at once the key of the button's text, of its colour and of its entry in
        // m_TagButtons, and the value given to AddTriage, so changing one here affects all four.
        string[] letters = ["G", "Y", "R", "B", "GR"];
        for (int i = 0; i < letters.Length; i++)
        {
            string letter = letters[i];
            var button = QoUi.Button(card.transform, "Tag" + letter, T("Traige." + letter), QoStyle.Look.Standard, QoStyle.FontBody - 2);
            // Fills two columns row by row. Index 3 falls in the right column of the second row,
            // at x plus 264 and y -196. With 248 by 88 buttons the gaps are 16 across and 12 down.
            QoUi.Place(button.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space3 + i % 2 * 264, -96 - i / 2 * 100), new Vector2(248, 88));
            // Starts the text at 64, past the swatch, which spans 18 to 52.
            if (button.m_Text != null) QoUi.Stretch(button.m_Text.gameObject, 64, 0, 12, 0);
            // A swatch of the tag's own colour: the button keeps the page's look in every state.
            var swatch = QoUi.Node("Swatch", button.transform);
            QoUi.Place(swatch, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(34, 46));
            QoUi.AddImage(swatch, QoConfig.GetTriageColor(letter), 6);
            button.OnClick.AddListener(() => AddTriage(letter));
            m_TagButtons[letter] = button;
        }
        var off = QoUi.Label(card.transform, "TagOff", T("Detail.Tag.None"), QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter);
        QoUi.Place(off.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(500, 60));
        m_TagOffBack = off.gameObject;
        var on = QoUi.Label(card.transform, "TagOn", T("Detail.Tag.History"), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft, bold: true);
        QoUi.Place(on.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3, 236), new Vector2(500, 36));
        m_TagOnBack = [on.gameObject];
        var tags = new Image[2];
        var texts = new Text[2];
        var times = new Text[2];
        var deletes = new QoButton[2];
        // One index joins a slot's card, letter, time and delete button, and is the number
        // DeleteTriage receives. The four arrays are filled together, so they stay the same
        // length.
        for (int t = 0; t < 2; t++)
        {
            var slot = QoUi.Card(card.transform, "Slot" + I(t), QoStyle.RadiusControl, QoStyle.CardShadow);
            // The same step of 264 and width of 248 as the letter buttons, so the slots line up
            // with the columns above.
            QoUi.Place(slot.gameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(QoStyle.Space3 + t * 264, QoStyle.Space3 + 8), new Vector2(248, 180));
            tags[t] = slot;
            texts[t] = QoUi.Label(slot.transform, "Letter", "", QoStyle.FontBody, Color.white, TextAnchor.UpperLeft, bold: true);
            texts[t].horizontalOverflow = HorizontalWrapMode.Wrap;
            // The right inset of 72 keeps wrapped text clear of the delete button, which takes 56
            // plus a margin of 10.
            QoUi.Stretch(texts[t].gameObject, 20, 64, 72, 20);
            times[t] = QoUi.Label(slot.transform, "Time", "", QoStyle.FontCaption, Color.white, TextAnchor.LowerLeft);
            QoUi.Stretch(times[t].gameObject, 20, 20, 20, 100);
            var delete = QoUi.CloseButton(slot.transform, "Delete");
            QoUi.Place(delete.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(56, 56));
            int index = t;
            delete.OnClick.AddListener(() => DeleteTriage(index));
            deletes[t] = delete;
            // An unused slot stays hidden, and its letter and time are empty until a tag fills it.
            slot.gameObject.SetActive(false);
        }
        m_TriageTags = tags;
        m_TriageTagTexts = texts;
        m_TriageTagTimeTexts = times;
        m_TriageDeleteBtns = deletes;
        card.gameObject.SetActive(false);
    }

    private void BuildTalk(Transform root) => m_SelectTalkUI = BuildTalkChooser(root, ShowTalk);

    /// <summary>The three questions a learner can put to the patient, hidden until the talk check opens them.</summary>
    internal static GameObject BuildTalkChooser(Transform root, Action<int> showTalk)
    {
        var card = QoUi.Card(root, "TalkChooser", QoStyle.RadiusCard, QoStyle.PopupShadow);
        // Set off from the left edge by MENU_WIDTH and a gap, so the chooser opens beside the menu
        // and does not cover it.
        QoUi.Place(card.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space5 + MENU_WIDTH + QoStyle.Space3, -120), new Vector2(700, 336));
        card.gameObject.AddComponent<CanvasGroup>();
        var column = QoUi.Node("Questions", card.transform);
        QoUi.Stretch(column, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        QoUi.Flow(column.AddComponent<VerticalLayoutGroup>(), QoStyle.Space1, TextAnchor.UpperLeft, expandWidth: true);
        // The order defines the question number, not the keys: the first entry has a key ending in
        // 3 yet is question 1.
        string[] questions = ["Game.TalkMent3", "Talk.2.Question", "Talk.3.Question"];
        for (int i = 0; i < questions.Length; i++)
        {
            var button = QoUi.Button(column.transform, "Question" + I(i + 1), T(questions[i]), QoStyle.Look.Secondary, QoStyle.FontCaption + 2);
            button.gameObject.AddComponent<LayoutElement>().preferredHeight = 88;
            // Question types count from 1, so the first button calls showTalk with 1 and the last
            // with 3.
            int type = i + 1;
            button.OnClick.AddListener(() => showTalk(type));
        }
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>The wound name that rises from a tapped injury collider; it never takes a tap itself.</summary>
    internal static InjuryBtn BuildInjuryLabel(Transform root, Camera? patientCamera)
    {
        var label = QoUi.Card(root, "InjuryBtn", QoStyle.RadiusPill, QoStyle.CardShadow, QoStyle.Danger);
        // The pivot is the middle of the bottom edge, so the label stands above the point it is
        // placed on.
        QoUi.Place(label.gameObject, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(260, 60));
        label.raycastTarget = false;
        // Together with raycastTarget above, this lets a tap pass through to the injury collider
        // behind the label.
        label.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var button = label.gameObject.AddComponent<InjuryBtn>();
        button.m_PatientCamera = patientCamera;
        button.m_InjuryName = QoUi.Label(label.transform, "Name", "", QoStyle.FontCaption + 2, Color.white, bold: true);
        // Wound names vary in length, so the text shrinks to stay inside the 260 wide pill.
        button.m_InjuryName.shrinkToFit = true;
        label.gameObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// Builds what appears over the page: wound label, speech, the colleague popup, the progress
    /// popup and the toast.
    /// </summary>
    private void BuildOverlays(Transform root)
    {
        m_InjuryBtn = BuildInjuryLabel(root, m_CameraManager?.m_Camera);

        m_TalkUI = TalkUI.Create(root);

        var colleague = QoUi.Card(root, "ColleaguePopup", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(colleague.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(QoStyle.PopupWidth + 80, 260));
        colleague.gameObject.AddComponent<CanvasGroup>();
        var ment = QoUi.Label(colleague.transform, "Ment", T("Detail.Colleague.Ment"), QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.UpperCenter);
        ment.horizontalOverflow = HorizontalWrapMode.Wrap;
        QoUi.Stretch(ment.gameObject, QoStyle.Space4, 120, QoStyle.Space4, QoStyle.Space3);
        var call = QoUi.Button(colleague.transform, "Call", T("Detail.Colleague.Call"), QoStyle.Look.Primary);
        // Call hangs by its left corner 8 to the right of the centre and Cancel by its right
        // corner 8 to the left, so the pair stays centred with a gap of 16.
        QoUi.Place(call.gameObject, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(8, QoStyle.Space3), new Vector2(340, QoStyle.ControlHeight));
        call.OnClick.AddListener(ClickCallColleague);
        var cancel = QoUi.Button(colleague.transform, "Cancel", T("Detail.Colleague.Cancel"), QoStyle.Look.Secondary);
        QoUi.Place(cancel.gameObject, new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-8, QoStyle.Space3), new Vector2(340, QoStyle.ControlHeight));
        cancel.OnClick.AddListener(CloseColleaguePopup);
        m_ColleaguePopup = colleague.gameObject.AddComponent<UiAnimator>();
        m_ColleaguePopup.AddState(new UiAnimationClip("Open").With(UiTracks.Alpha("", 0, 1, 0.2f)));
        // The clip's only job is this event, which swaps the question for the reply; it captures
        // the label, so ment must exist before the clip is added.
        m_ColleaguePopup.AddState(new UiAnimationClip("ColleagueCome").On(0, () => ment.text = T("Detail.Colleague.Come")));
        colleague.gameObject.SetActive(false);

        m_IntervationPopup = BuildIntervationPopup(root);
        // The popup and text fields set next refer to the toast's own group and label, so a change
        // through them shows on m_Toast as well.
        m_Toast = StageToast.Build(root, 170);
        (m_ToastPopup, m_ToastText) = (m_Toast.m_Group, m_Toast.m_Text);
    }

    /// <summary>The progress popup an intervention plays through before it is recorded.</summary>
    internal static IntervationPopup BuildIntervationPopup(Transform root)
    {
        var popup = QoUi.Card(root, "IntervationPopup", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(popup.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(QoStyle.PopupWidth + 120, 300));
        var heading = QoUi.Label(popup.transform, "Heading", T("Detail.Intervation.Progress"), QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.UpperLeft, bold: true);
        QoUi.Stretch(heading.gameObject, QoStyle.Space4, 220, QoStyle.Space4, QoStyle.Space3);
        var main = QoUi.Label(popup.transform, "Progress", "", QoStyle.FontBody + 2, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        main.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Progress text is shown literally, so angle brackets in it are not read as formatting.
        main.supportRichText = false;
        QoUi.Stretch(main.gameObject, QoStyle.Space4, 96, QoStyle.Space4, 80);
        var bar = QoUi.Node("Bar", popup.transform);
        QoUi.BottomBand(bar, QoStyle.Space4 + 8, 16, QoStyle.Space4, QoStyle.Space4);
        QoUi.AddImage(bar, QoStyle.Divider, 8);
        var fill = QoUi.Node("Fill", bar.transform);
        var fillRect = QoUi.Stretch(fill);
        // With the pivot on the left edge, scaling x from 0 to 1 grows the fill to the right; at
        // 0.5 it covers the left half of the bar. A centred pivot would make it grow both ways.
        fillRect.pivot = new Vector2(0, 0.5f);
        fill.transform.localScale = new Vector3(0, 1, 1);
        QoUi.AddImage(fill, QoStyle.Success, 8);
        var second = QoUi.Label(popup.transform, "Progress2", "", QoStyle.FontCaption - 2, QoStyle.TextMuted, TextAnchor.LowerRight);
        QoUi.Stretch(second.gameObject, QoStyle.Space4, QoStyle.Space4 + 28, QoStyle.Space4, 200);
        second.supportRichText = false;
        var progress = popup.gameObject.AddComponent<IntervationPopup>();
        progress.m_ProgressText = main;
        progress.m_ProgressText2 = second;
        progress.m_Animator = popup.gameObject.AddComponent<UiAnimator>();
        // The clips go onto the same animator the popup component holds, so the popup can play
        // them by name.
        IntervationClips.AddTo(progress.m_Animator);
        popup.gameObject.SetActive(false);
        return progress;
    }

    /// <summary>
    /// Makes a hidden pill hung the given distance below the top edge. The group is returned for
    /// showing and fading, the label for callers that change the wording.
    /// </summary>
    internal static (CanvasGroup group, Text text) Toast(Transform root, string name, string text, float top)
    {
        var toast = QoUi.Card(root, name, QoStyle.RadiusPill, QoStyle.PopupShadow, new Color(0.11f, 0.14f, 0.19f, 0.94f));
        QoUi.Place(toast.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(QoStyle.ToastWidth + 280, 84));
        toast.raycastTarget = false;
        var group = toast.gameObject.AddComponent<CanvasGroup>();
        // A toast may lie over buttons, so taps go through it.
        group.blocksRaycasts = false;
        var label = QoUi.Label(toast.transform, "Text", text, QoStyle.FontBody - 2, Color.white);
        // The pill has a fixed size of one line, so long messages shrink to fit.
        label.shrinkToFit = true;
        label.supportRichText = false;
        QoUi.Stretch(label.gameObject, QoStyle.Space4, 0, QoStyle.Space4, 0);
        toast.gameObject.SetActive(false);
        return (group, label);
    }

    // The chest buttons sit over the two needle sites while they are offered.
    protected override void LateUpdate()
    {
        // Runs late in the frame, so the buttons follow where the model and camera have ended up.
        // A hidden panel, or a missing patient or camera, costs nothing and leaves the buttons
        // where they are.
        if (m_ChestBtnUI == null || !m_ChestBtnUI.activeSelf || m_TempPatient == null || m_CameraManager?.m_Camera is not { } camera) return;
        // Bounded by both arrays, because a patient whose colliders could not be laid out has no
        // sockets; the buttons then keep their last position.
        for (int side = 0; side < m_ChestBtns.Length && side < m_TempPatient.m_ChestSockets.Length; side++)
            if (m_ChestBtns[side].gameObject.rectTransform is { } rect)
                Qo.Engine.Scene3D.ScreenProjection.PlaceLabel(rect, camera, m_TempPatient.m_ChestSockets[side].position);
    }
}
