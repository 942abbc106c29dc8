/*
 * Builds the whole UI of the arm check from code and hands it to an IV_ArmCheck step. Build makes
 * the root node and the step first, then private helpers make one group of controls at a time and
 * return the part the step keeps in a field. Input runs the other way: sliders, buttons and
 * PointerRelay components call methods of the step, which must exist before the helpers run. Most
 * controls start inactive and wait for the step to show them. Sibling order matters, because later
 * children lie over earlier ones.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;
using Qo.PPE;

namespace Qo.Procedures;

/// <summary>Builds the arm check's screen over the 3D close-up: the four site prompts, the tool tray with its drag icons
/// and the arm's drop area, the hint labels, the angle slider, the hold button and its sliders, the label and regulator
/// buttons, the dial area and the roller-clamp slider.</summary>
public static class IV_ArmCheckScreen
{
    /// <summary>
    /// The slider ranges that Build passes on, in the units the step reads back from each slider.
    /// CONNECTOR_MIN is negative, so that range crosses zero and needs its own start value.
    /// </summary>
    public const float STYLET_MAX = 0.06f;
    public const float CONNECTOR_MIN = -0.5f;
    public const float CONNECTOR_MAX = 0.1f;
    public const float CLAMP_MAX = 0.02f;
    public const float ANGLE_MIN = 15f, ANGLE_MAX = 30f;

    private static readonly Vector2 s_Centre = new(0.5f, 0.5f);

    /// <summary>The tray's icons in scene order with the tool catalogue's name for their picture; the fifth is the IV
    /// set, as the hold looks it up.</summary>
    public static readonly (IV_ArmCheck.DragItems item, string key, Color colour, string tool)[] TRAY =
    [
        (IV_ArmCheck.DragItems.Tourniquet, "IV.Play.Tray.Tourniquet", Color.FromBytes(58, 110, 196), "Tourniquet"),
        (IV_ArmCheck.DragItems.Disinfect, "IV.Play.Tray.Disinfect", Color.FromBytes(120, 170, 210), "ChlorhexidineSwab"),
        (IV_ArmCheck.DragItems.Catheter, "IV.Play.Tray.Catheter", Color.FromBytes(236, 110, 160), "Catheter"),
        (IV_ArmCheck.DragItems.FilmDressing, "IV.Play.Tray.FilmDressing", Color.FromBytes(150, 190, 200), "FilmDressing"),
        (IV_ArmCheck.DragItems.IVSet, "IV.Play.Tray.IVSet", Color.FromBytes(110, 150, 170), "IVSet"),
    ];

    /// <summary>
    /// The popup may be null and is stored as given. The root is switched off before the step is
    /// added and is still off on return, so the screen stays hidden until something activates it.
    /// </summary>
    public static IV_ArmCheck Build(Transform parent, IIVArmCheckPopup? popup)
    {
        var go = QoUi.Node("ArmCheck", parent);
        QoUi.Stretch(go);
        go.SetActive(false);
        var step = go.AddComponent<IV_ArmCheck>();
        step.m_ResultPopup = popup;

        // The drop area lies under everything else, over the middle of the close-up.
        var drop = QoUi.Node("ArmDropArea", go.transform);
        QoUi.Place(drop, s_Centre, s_Centre, new Vector2(0, 60), new Vector2(1400, 640));
        // The tag comes from IV_DragItem, so the drag code and this area agree on one constant. A
        // drop area with another tag would not match it.
        drop.tag = IV_DragItem.DROP_TAG;
        drop.AddComponent<TouchArea2D>();

        // The four prompts are built alike and share one node name, so the step's fields are what
        // tells hand from forearm and left from right. Their positions are not set here.
        step.m_LeftHand = Prompt(go.transform);
        step.m_LeftForeArm = Prompt(go.transform);
        step.m_RightHand = Prompt(go.transform);
        step.m_RightForeArm = Prompt(go.transform);

        step.m_TextGuideTop = Guide(go.transform, "TextGuideTop", new Vector2(0.5f, 1), new Vector2(0, -70));
        step.m_TextGuideCenter = Guide(go.transform, "TextGuideCenter", s_Centre, new Vector2(0, 200));
        step.m_TextGuideDragItem = Guide(go.transform, "TextGuideDragItem", new Vector2(0.5f, 0), new Vector2(0, 250));
        // This hint has a fixed text, looked up once at build time; the other two guides start
        // empty.
        step.m_TextGuideDragItem.m_Text!.text = LocalizedText("IV.Play.ArmCheck.Ment");

        // Tray does more than return the node: it also fills step.m_DragItems.
        step.m_Tools = Tray(go.transform, step);
        step.m_BGPlay = QoUi.Node("BGPlay", go.transform);
        step.m_BGPlay.SetActive(false);

        step.m_CatheterSlider = ArcSlider(go.transform, step);
        step.m_StyletSlider = LineSlider(go.transform, "StyletSlider", "IV.Play.Stylet", 0, STYLET_MAX, step.DragStlyet);
        step.m_InjectionSlider = LineSlider(go.transform, "InjectionSlider", "IV.Play.Connect", CONNECTOR_MIN, CONNECTOR_MAX, step.DragRubber);
        // Zero lies inside this range, 0.5 along a track 0.6 long, so a slider left at 0 would
        // stand five sixths of the way to connected. The start value puts it at the far end.
        // LineSlider has already attached DragRubber as a listener by now.
        step.m_InjectionSlider.value = CONNECTOR_MIN;
        step.m_RollerClampSlider = LineSlider(go.transform, "RollerClampSlider", "IV.Play.RollerClamp", 0, CLAMP_MAX, step.DragRollerClamp, vertical: true);

        step.m_BtnHemostasis = HoldButton(go.transform, step);
        // This button and the next two share one position above the bottom edge, so they would
        // cover each other if shown together.
        step.m_RemoveTourniquetCanvasGroup = FadingButton(go.transform, "RemoveTourniquet", "IV.Play.Btn.RemoveTourniquet", step.RemoveTourniquet, new Vector2(0, 170));
        step.m_AddFilmDressingInfoCanvasGroup = FadingButton(go.transform, "AddFilmDressingInfo", "IV.Play.Btn.WriteLabel", step.AddFilmDressingInfo, new Vector2(0, 170));
        step.m_GoDosiflowCanvasGroup = FadingButton(go.transform, "GoDosiflow", "IV.Play.Btn.GoDosiflow", step.ActiveDosiflow, new Vector2(0, 170));
        // Made last, so the dial area, which fills the screen, lies over the other controls when
        // it is shown. It writes its parts into the step itself and returns nothing.
        DialArea(go.transform, step);
        return step;
    }

    private static string LocalizedText(string key) => Assets.Parlowen.LocalizationManager.Localize(key);

    private static PPE_ClickAction Prompt(Transform parent)
    {
        var click = PPE_Screens.BuildClickAction(parent, null);
        click.name = "SitePrompt";
        return click;
    }

    /// <summary>
    /// Makes a hint card that starts hidden and lets touches through. The guide component gets its
    /// canvas group and label here, so both are set before anyone can use it.
    /// </summary>
    private static TextGuide Guide(Transform parent, string name, Vector2 anchor, Vector2 offset)
    {
        var card = QoUi.Card(parent, name, QoStyle.RadiusControl, QoStyle.CardShadow, QoStyle.Ink.WithAlpha(0.82f));
        card.raycastTarget = false;
        QoUi.Place(card.gameObject, anchor, s_Centre, offset, new Vector2(1100, 76));
        var guide = card.gameObject.AddComponent<TextGuide>();
        guide.m_CanvasGroup = card.gameObject.AddComponent<CanvasGroup>();
        // The group covers the card's children too, so the label cannot catch a touch meant for
        // the arm or a control below the hint.
        guide.m_CanvasGroup.blocksRaycasts = false;
        guide.m_Text = QoUi.Label(card.transform, "Text", "", QoStyle.FontBody, Color.white);
        // Markup in a hint is shown as plain characters instead of being read as formatting.
        guide.m_Text.supportRichText = false;
        card.gameObject.SetActive(false);
        return guide;
    }

    /// <summary>
    /// Icons are placed and added to step.m_DragItems in TRAY order, so reordering TRAY changes
    /// both the layout and the list. The tool name in each entry is not used here.
    /// </summary>
    private static GameObject Tray(Transform parent, IV_ArmCheck step)
    {
        var tray = QoUi.Card(parent, "Tools", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(tray.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1040, 170));
        for (int i = 0; i < TRAY.Length; i++)
        {
            var (item, key, colour, _) = TRAY[i];
            var icon = QoUi.Node(item.ToString(), tray.transform);
            // Centres run 112, 316, 520, 724, 928. With icons 180 wide that leaves 24 between
            // neighbours and 22 at both ends of the 1040 tray. A sixth entry would fall outside,
            // so the tray width must grow with TRAY.
            QoUi.Place(icon, new Vector2(0, 0.5f), s_Centre, new Vector2(112 + i * 204, 0), new Vector2(180, 140));
            icon.AddComponent<CanvasGroup>();
            QoUi.AddImage(icon, QoStyle.SurfaceSunken, QoStyle.RadiusControl, raycast: true);
            // The catheter's picture follows the patient's gauge; its node keeps the name the step looks for.
            var picture = QoUi.Node(item == IV_ArmCheck.DragItems.Catheter ? "icon" : "Swatch", icon.transform);
            // The picture hangs 12 below the icon's top edge and is 72 high, so it uses the top 84
            // of 140 and leaves the rest for the label.
            QoUi.Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(72, 72));
            // Touches pass through the picture to the icon behind it, which carries the drag
            // component.
            QoUi.AddImage(picture, colour, 36).raycastTarget = false;
            if (item == IV_ArmCheck.DragItems.Catheter) icon.name = "Catheter";
            var label = QoUi.Label(icon.transform, "Label", LocalizationManager.Localize(key), QoStyle.FontCaption, QoStyle.Ink);
            QoUi.Stretch(label.gameObject, 6, 8, 6, 92);
            label.gameObject.AddComponent<Assets.Parlowen.LocalizedText>().LocalizationKey = key;
            var drag = icon.AddComponent<IV_DragItem>();
            drag.m_DragItem = item;
            step.m_DragItems.Add(drag);
        }
        tray.gameObject.SetActive(false);
        return tray.gameObject;
    }

    /// <summary>
    /// Builds the handle that is dragged along an arc to set the needle angle. The node sits at the
    /// parent's corner with a token size; the visible parts are the axis dot and the handle, placed
    /// relative to it.
    /// </summary>
    private static IV_ArcSlider ArcSlider(Transform parent, IV_ArmCheck step)
    {
        var go = QoUi.Node("CatheterSlider", parent);
        QoUi.Place(go, Vector2.Zero, s_Centre, Vector2.Zero, new Vector2(10, 10));
        var slider = go.AddComponent<IV_ArcSlider>();
        slider.m_AngleMin = ANGLE_MIN;
        slider.m_AngleMax = ANGLE_MAX;
        // The border range of 0 to 45 encloses the 15 to 30 range with 15 degrees to spare on both
        // sides.
        slider.m_BorderAngleMin = 0;
        slider.m_BorderAngleMax = 45;
        var axis = QoUi.Node("Axis", go.transform);
        QoUi.Place(axis, s_Centre, s_Centre, Vector2.Zero, new Vector2(16, 16));
        QoUi.AddImage(axis, QoStyle.AccentStrong, 8);
        slider.m_Axis = axis.transform;
        var handle = QoUi.Node("Handle", go.transform);
        // The handle starts 260 from the axis at 0.35 radians, about 20 degrees, which is inside
        // the 15 to 30 range. That gives an offset of roughly (244, 89).
        QoUi.Place(handle, s_Centre, s_Centre, new Vector2(260 * MathF.Cos(0.35f), 260 * MathF.Sin(0.35f)), new Vector2(88, 88));
        QoUi.AddImage(handle, QoStyle.Accent, 44, raycast: true);
        handle.AddComponent<IV_ArcHandle>();
        var relay = handle.AddComponent<PointerRelay>();
        relay.Drag = step.DragCatheterAngle;
        // Release comes from the pointer going up, so a press without any drag also ends in this
        // call.
        relay.Release = step.DropCathterAngle;
        slider.m_Button = handle.transform;
        go.SetActive(false);
        return slider;
    }

    /// <summary>
    /// The listener drops the new value and calls `changed` without arguments, so the step has to
    /// read the value from the slider it holds.
    /// </summary>
    private static Slider LineSlider(Transform parent, string name, string key, float min, float max, Action changed, bool vertical = false)
    {
        // The slider is placed at the parent's corner. For a vertical track the pivot at a quarter
        // of its 320 height leaves 240 above the point and 80 below it.
        var go = QoUi.Node(name, parent);
        // A vertical track stands mostly above its point (the roller clamp sits low in the view), so its handle stays on screen.
        QoUi.Place(go, Vector2.Zero, vertical ? new Vector2(0.5f, 0.25f) : s_Centre, Vector2.Zero, vertical ? new Vector2(80, 320) : new Vector2(420, 80));
        QoUi.AddImage(go, QoStyle.Ink.WithAlpha(0.35f), 40, raycast: true);
        var slider = go.AddComponent<Slider>();
        var fill = QoUi.Node("Fill", go.transform);
        QoUi.Stretch(fill);
        QoUi.AddImage(fill, QoStyle.Accent.WithAlpha(0.7f), 40);
        var handle = QoUi.Node("Handle", go.transform);
        QoUi.Place(handle, s_Centre, s_Centre, Vector2.Zero, new Vector2(80, 80));
        QoUi.AddImage(handle, Color.white, 40);
        slider.fillRect = QoUi.Rect(fill);
        slider.handleRect = QoUi.Rect(handle);
        if (vertical) slider.direction = SliderDirection.BottomToTop;
        slider.minValue = min;
        slider.maxValue = max;
        // Attached after the range is set, so that setting minValue and maxValue cannot call the
        // step while the screen is still being built.
        slider.onValueChanged.AddListener(_ => changed());
        // A vertical track is too narrow for its text: the text stands on a plate beside it.
        var holder = go.transform;
        if (vertical)
        {
            // The plate is a child of the slider, so it moves, shows and hides with it. Its left
            // edge stands one small gap right of the track.
            var plate = QoUi.Panel(go.transform, "LabelPlate", QoStyle.Ink.WithAlpha(0.82f), QoStyle.RadiusControl);
            QoUi.Place(plate.gameObject, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space3, 0), new Vector2(300, 96));
            holder = plate.transform;
        }
        var label = QoUi.Label(holder, "Label", LocalizationManager.Localize(key), QoStyle.FontCaption, Color.white, bold: true);
        if (vertical) QoUi.Stretch(label.gameObject, QoStyle.Space3, 0, QoStyle.Space3, 0);
        // Otherwise the text could take touches meant for the track it lies on.
        label.raycastTarget = false;
        label.gameObject.AddComponent<Assets.Parlowen.LocalizedText>().LocalizationKey = key;
        go.SetActive(false);
        return slider;
    }

    /// <summary>
    /// A plain click would report one moment, but holding needs both ends, so a relay sends true on
    /// press and false on release. The image is returned because the step keeps it as its handle on
    /// the button; it starts in the HOLD_OFF colour.
    /// </summary>
    private static Image HoldButton(Transform parent, IV_ArmCheck step)
    {
        var go = QoUi.Node("BtnHemostasis", parent);
        QoUi.Place(go, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-80, 220), new Vector2(220, 220));
        var image = QoUi.AddImage(go, QoUtil.HexToColor(IV_ArmCheck.HOLD_OFF), 110, raycast: true);
        var relay = go.AddComponent<PointerRelay>();
        relay.Press = () => step.HoldByButton(true);
        relay.Release = () => step.HoldByButton(false);
        var label = QoUi.Label(go.transform, "Label", LocalizationManager.Localize("IV.Play.Btn.Hold"), QoStyle.FontTitle, Color.white, bold: true);
        label.raycastTarget = false;
        label.gameObject.AddComponent<Assets.Parlowen.LocalizedText>().LocalizationKey = "IV.Play.Btn.Hold";
        go.SetActive(false);
        return image;
    }

    private static QoButton LocalizedButton(Transform parent, string name, string key)
    {
        var button = QoUi.Button(parent, name, LocalizationManager.Localize(key), QoStyle.Look.Primary);
        ShellUi.Localize(button, key);
        return button;
    }

    /// <summary>
    /// Returns the canvas group instead of the button, so the step can fade the button and still
    /// reach its node through the group. The button starts inactive, and its alpha is left
    /// untouched here.
    /// </summary>
    private static CanvasGroup FadingButton(Transform parent, string name, string key, Action click, Vector2 offset)
    {
        var button = LocalizedButton(parent, name, key);
        QoUi.Place(button.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), offset, new Vector2(560, QoStyle.ControlHeight));
        button.OnClick.AddListener(() => click());
        var group = button.gameObject.AddComponent<CanvasGroup>();
        button.gameObject.SetActive(false);
        return group;
    }

    private static void DialArea(Transform parent, IV_ArmCheck step)
    {
        var area = QoUi.Node("DosiflowSlider", parent);
        QoUi.Stretch(area);
        var pad = QoUi.Node("DialPad", area.transform);
        QoUi.Place(pad, s_Centre, s_Centre, new Vector2(0, 40), new Vector2(700, 700));
        // A fully transparent image, there to give the pad a surface that pointer events can hit.
        QoUi.AddImage(pad, Color.clear, 0, raycast: true);
        var relay = pad.AddComponent<PointerRelay>();
        // Begin runs once when a drag starts and Drag on each move after it, so the step can note
        // a starting point before it follows the turn.
        relay.Begin = step.BeginDragDosiflow;
        relay.Drag = step.DragDosiflow;
        var card = QoUi.Card(area.transform, "Reading", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(card.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 60), new Vector2(300, 180));
        // Shows 1 until the step writes a reading.
        step.m_DosiflowText = QoUi.Label(card.transform, "Value", "1", QoStyle.FontDisplay, QoStyle.Ink, bold: true);
        QoUi.Stretch(step.m_DosiflowText.gameObject, 0, 50, 0, 0);
        var unit = QoUi.Label(card.transform, "Unit", "cc/hr", QoStyle.FontCaption, QoStyle.TextMuted);
        QoUi.Stretch(unit.gameObject, 0, 10, 0, 120);
        // The three arrows stand on the same spot, so one at a time should be active; Up is the
        // one left on at the start.
        step.m_ImgUpside = Arrow(card.transform, "Up", "▲", new Vector2(-110, 0));
        step.m_ImgDownside = Arrow(card.transform, "Down", "▼", new Vector2(-110, 0));
        step.m_ImgBothside = Arrow(card.transform, "Both", "▲▼", new Vector2(-110, 0));
        step.m_ImgDownside.SetActive(false);
        step.m_ImgBothside.SetActive(false);
        // On a plate: the room behind the regulator is as light as the text would be.
        var plate = QoUi.Card(area.transform, "TitlePlate", QoStyle.RadiusControl, QoStyle.CardShadow);
        plate.raycastTarget = false;
        QoUi.TopBand(plate.gameObject, 40, 80, 360, 360);
        var title = QoUi.Label(plate.transform, "Title", LocalizationManager.Localize("IV.Play.Dosiflow.Title"), QoStyle.FontBody, QoStyle.Ink, bold: true);
        QoUi.Stretch(title.gameObject, QoStyle.Space4, 0, QoStyle.Space4, 0);
        title.gameObject.AddComponent<Assets.Parlowen.LocalizedText>().LocalizationKey = "IV.Play.Dosiflow.Title";
        var confirm = LocalizedButton(area.transform, "Confirm", "IV.Play.Btn.ConfirmDosiflow");
        QoUi.Place(confirm.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, QoStyle.ControlHeight));
        confirm.OnClick.AddListener(step.BtnAnswerDosiflow);
        // Pad, reading, title and confirm button are children of this area, so the step shows or
        // hides them together through m_DosiflowSlider.
        area.SetActive(false);
        step.m_DosiflowSlider = area;
    }

    private static GameObject Arrow(Transform parent, string name, string glyph, Vector2 offset)
    {
        var label = QoUi.Label(parent, name, glyph, QoStyle.FontTitle, QoStyle.AccentStrong, bold: true);
        // An offset of -110 plus 60 puts the centre 50 inside the card's right edge, so the 100
        // wide box ends flush with that edge.
        QoUi.Place(label.gameObject, new Vector2(1, 0.5f), s_Centre, offset + new Vector2(60, 0), new Vector2(100, 100));
        return label.gameObject;
    }

    /// <summary>Hands a control's press, drag and release to the step.</summary>
    public sealed class PointerRelay : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Unset actions are skipped, so a control assigns just those it needs: the hold button
        /// Press and Release, the arc handle Drag and Release, the dial pad Begin and Drag. Event
        /// data is not passed on, so the step must find the pointer itself.
        /// </summary>
        public Action? Press, Release, Begin, Drag;

        public void OnPointerDown(PointerEventData eventData) => Press?.Invoke();

        public void OnPointerUp(PointerEventData eventData) => Release?.Invoke();

        public void OnBeginDrag(PointerEventData eventData) => Begin?.Invoke();

        public void OnDrag(PointerEventData eventData) => Drag?.Invoke();

        /// <summary>
        /// Empty because OnPointerUp already reports the release; calling Release here as well
        /// would end one drag twice.
        /// </summary>
        public void OnEndDrag(PointerEventData eventData)
        {
        }
    }
}
