/*
 * Builds the object tree the tutorial runs on: a dimming overlay, two welcome cards, eighteen
 * highlight frames and a toast, all stored in the tutorial's fields. Build finds the control for
 * each step and passes it to Item, which makes the frame with its hand and, where asked, a button
 * and a label; Welcome reuses Item and lays a card inside it. The position in the list ties this
 * layout to the step logic, because frame i reports i + 1 and that number selects the check to
 * perform. Everything is returned switched off, so the root has to be activated before the
 * tutorial can start.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The tutorial's layer over the play: the dimming overlay, the note, and one highlight per step placed on the
// control that step's tap performs.
public sealed partial class TutorialStartTriage
{
    private static readonly Color s_FrameEdge = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// Targets are looked up once, so the play and the page must have their controls before this
    /// call. A control that is not found gives a null target, not an error: FollowTarget then
    /// leaves the frame in the middle of the layer, where Item put it.
    /// </summary>
    public static TutorialStartTriage Build(Transform canvas, Play play, DetailUI page)
    {
        var root = QoUi.Node("TutorialStartTriage", canvas);
        QoUi.Stretch(root);
        var tutorial = root.AddComponent<TutorialStartTriage>();
        tutorial.m_Play = play;
        tutorial.m_DetailUI = page;
        tutorial.m_3DCamera = play.m_MainCamera?.transform;
        tutorial.m_PatientCamera = page.m_CameraManager?.m_Camera;
        tutorial.m_PulseMent = page.m_PulseNotice;

        // Children go in from back to front: the overlay first, then the frames, then the toast.
        // Frames added before the overlay would lie under it and lose their taps.
        var layer = QoUi.Node("Tutorial1", root.transform);
        QoUi.Stretch(layer);
        tutorial.m_Tutorial1 = layer;
        // While it dims it also keeps taps off everything but the highlighted control.
        tutorial.m_Tutorial2 = QoUi.Panel(layer.transform, "Tutorial2", new Color(0.07f, 0.10f, 0.14f, 0.4f), 0, raycast: true);
        QoUi.Stretch(tutorial.m_Tutorial2.gameObject);

        // Slots run from 0 to 18. Slot 0 stays null here; Start fills it with one of the two
        // welcome cards.
        var items = new TutorialItem?[LAST_STEP];
        RectTransform? Of(Component? c) => c?.gameObject.rectTransform;
        // A page with a shorter menu gives a null target instead of an index error.
        RectTransform? Menu(int i) => i < page.m_MenuSTART.Length ? Of(page.m_MenuSTART[i]) : null;
        var size = new Vector2(360, 130);
        tutorial.m_FistTutorialItems[0] = Welcome(layer.transform, "Tutorial.1.1");
        tutorial.m_FistTutorialItems[1] = Welcome(layer.transform, "Tutorial.1.2");
        var commands = play.m_CheckButtons?.transform;
        // Sizes are fixed by hand because TutorialItem moves a frame to its control's centre but
        // does not resize it. Steps 1, 2, 4 and 5 carry a key and show their words on the frame;
        // the frames with a null key get theirs from OpenCurrentTuto through the toast.
        items[1] = Item(layer.transform, 1, Of(commands?.Find("MoveBtn")), new Vector2(480, 120), "Tutorial.2.1");
        items[2] = Item(layer.transform, 2, Of(commands?.Find("ResponseBtn")), new Vector2(480, 120), "Tutorial.3.1");
        // Placed on the patient once it lies on the map.
        items[3] = Item(layer.transform, 3, null, new Vector2(240, 240), null);
        items[4] = Item(layer.transform, 4, Of(page.m_PatientName?.transform.parent), new Vector2(640, 170), "Tutorial.5.1");
        items[5] = Item(layer.transform, 5, Of(page.m_TopTimer?.transform.parent), new Vector2(300, 130), "Tutorial.6.1");
        items[6] = Item(layer.transform, 6, Menu(0), size, null);
        items[7] = Item(layer.transform, 7, Menu(1), size, null);
        // Airway0 has to match the ClickIntervation(0) call that the report of this frame (9)
        // triggers.
        items[8] = Item(layer.transform, 8, Of(page.m_BreathMenu?.transform.Find("Airway0")), new Vector2(620, 110), null);
        items[9] = Item(layer.transform, 9, Of(page.m_Timer), new Vector2(260, 260), null);
        items[10] = Item(layer.transform, 10, Menu(2), size, null);
        // The pulse sites and the scissors are the learner's own: this frame only marks the body.
        items[11] = Item(layer.transform, 11, null, new Vector2(760, 760), null, button: false);
        items[12] = Item(layer.transform, 12, Menu(3), size, null);
        // Question1 pairs with ShowTalk(1) in the step logic, so both numbers have to change
        // together.
        items[13] = Item(layer.transform, 13, Of(page.m_SelectTalkUI?.transform.Find("Questions")?.Find("Question1")), new Vector2(700, 110), null);
        // This frame reports 15, which equals TutorialItem.IMMEDIATE_ORDER, so it takes taps at
        // once instead of after the one-second delay.
        items[14] = Item(layer.transform, 14, Of(page.m_ClothToggle), new Vector2(330, 110), null);
        // Placed on the wound once the cut shows it.
        items[15] = Item(layer.transform, 15, null, new Vector2(200, 200), null);
        items[16] = Item(layer.transform, 16, Of(page.m_TriageTagToggle), new Vector2(330, 110), null);
        // The key must be the tag that AddTriage gives in step 18, or the learner would tap one
        // colour and see another applied.
        items[17] = Item(layer.transform, 17, page.m_TagButtons.TryGetValue("R", out var red) ? Of(red) : null, new Vector2(300, 130), null);
        items[18] = Item(layer.transform, 18, Of(page.m_NextBtn), new Vector2(420, 130), null);
        tutorial.m_TutorialList = items;

        var toast = QoUi.Card(layer.transform, "ToastPopup", QoStyle.RadiusCard, QoStyle.PopupShadow, QoStyle.Ink);
        // The toast lets taps through, since it can lie over controls the learner has to reach.
        toast.raycastTarget = false;
        // Anchored to the bottom centre, so the two toast positions are heights above the lower
        // edge: 30 normally, 290 when raised.
        QoUi.Place(toast.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), tutorial.m_PopupBottomPos, new Vector2(1240, 150));
        var text = QoUi.Label(toast.transform, "Text", "", QoStyle.FontBody, QoStyle.TextOnAccent);
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.supportRichText = false;
        text.shrinkToFit = true;
        QoUi.Stretch(text.gameObject, QoStyle.Space4, QoStyle.Space2, QoStyle.Space4, QoStyle.Space2);
        tutorial.m_ToastPopup = toast.gameObject;
        tutorial.m_ToastText = text;
        toast.gameObject.SetActive(false);

        // The welcome cards are added to the sweep because slot 0 is still null and the list alone
        // would miss them.
        foreach (var item in items.Concat(tutorial.m_FistTutorialItems)) item?.gameObject.SetActive(false);
        tutorial.m_Tutorial2.gameObject.SetActive(false);
        layer.SetActive(false);
        root.SetActive(false);
        return tutorial;
    }

    // The first note: the welcome card in the middle, tapped anywhere to begin.
    private static TutorialItem Welcome(Transform parent, string key)
    {
        // Both cards are step 0 and so report 1. The key is not passed on, because Item would put
        // the label outside the frame instead of on the card.
        var item = Item(parent, 0, null, new Vector2(900, 300), null);
        var card = QoUi.Card(item.transform, "Card", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        // The card must not catch the tap, which belongs to the button on the frame behind it.
        card.raycastTarget = false;
        // The inset of 10 keeps the 6-wide ring visible round the card.
        QoUi.Stretch(card.gameObject, 10, 10, 10, 10);
        // Item has already added the hand, so the card moves to the front of the child list to be
        // drawn behind it.
        card.transform.SetAsFirstSibling();
        var label = QoUi.Label(card.transform, "Text", LocalizationManager.Localize(key), QoStyle.FontHeading, QoStyle.TextStrong);
        label.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.shrinkToFit = true;
        QoUi.Stretch(label.gameObject, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5);
        return item;
    }

    /// <summary>
    /// Makes one frame at the centre of its parent. With button false the ring ignores taps, which
    /// then reach the body underneath, and the step has to be ended by something other than a tap
    /// on the frame.
    /// </summary>
    private static TutorialItem Item(Transform parent, int step, RectTransform? target, Vector2 size, string? key, bool button = true)
    {
        var go = QoUi.Node("TutorialItem" + step.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        var rect = QoUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var item = go.AddComponent<TutorialItem>();
        // The report is one more than the index: frame 8 reports 9, and StartTriageCallback(9)
        // hides Item(8), opens the airway and later shows Item(9).
        item.m_OpenOrder = step + 1;
        item.m_Rect = rect;
        item.m_Target = target;
        item.m_IsButton = button;
        // A ring round the control, so the control itself stays readable inside it.
        QoUi.AddImage(go, s_FrameEdge, QoStyle.RadiusCard, raycast: button).borderWidth = 6;
        if (button)
        {
            var b = go.AddComponent<QoButton>();
            b.OnClick.AddListener(item.OnClickButton);
            // SetTutoItem and Tappable work through this reference; without it the frame would
            // never accept a tap.
            item.m_Button = b;
        }
        var hand = QoUi.Node("Hand", go.transform);
        // The hand sits on the lower right corner with a zero offset, because SwingHand sets its
        // position from zero on every frame and would overwrite any other offset.
        var handRect = QoUi.Place(hand, new Vector2(1, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        QoUi.AddImage(hand, s_FrameEdge, QoStyle.RadiusPill);
        var finger = QoUi.Panel(hand.transform, "Finger", s_FrameEdge, 10);
        QoUi.Place(finger.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(20, 46));
        item.m_HandIcon = handRect;
        // With y up, the swing goes 18 left and 18 up, into the frame, and back again.
        item.m_HorizonAnim = -18;
        item.m_VerticalAnim = 18;
        if (key is not null)
        {
            var label = QoUi.Label(go.transform, "Label", LocalizationManager.Localize(key), QoStyle.FontBody, Color.white, bold: true);
            label.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
            label.horizontalOverflow = HorizontalWrapMode.Wrap;
            label.shrinkToFit = true;
            // A control along the top gets its words below it.
            bool below = target is not null && target.anchorMin.Y >= 0.99f;
            // The label's near edge is pinned to the frame's top or bottom edge with a small gap.
            // It is at least 480 wide: a 300-wide frame gets a 480 label, a 640-wide one gets 640.
            QoUi.Place(label.gameObject, new Vector2(0.5f, below ? 0 : 1), new Vector2(0.5f, below ? 1 : 0), new Vector2(0, below ? -QoStyle.Space3 : QoStyle.Space3), new Vector2(MathF.Max(size.X, 480), 110));
        }
        return item;
    }
}
