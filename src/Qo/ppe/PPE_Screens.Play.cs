/*
 * Builds in code the node trees of the wearing and removing steps: the figure with its socket bar,
 * the drag and tap prompts, the wiping view, the hand rub, the waste bin and the result page.
 * BuildPlay makes what both steps share and hands out a PlayParts, which BuildRemovingParts needs,
 * along with the fields BuildPlay has set on the step, to add the removing views. Each builder
 * creates nodes, puts a component on them, and stores the references and callbacks that component
 * works with. Prompts and pages are left inactive until shown. Siblings draw in order, later ones
 * on top, so the order of the build calls is also the order of the layers.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.PPE;

public static partial class PPE_Screens
{
    /// <summary>
    /// Applied to the figure frame as a whole, so the model and the virus spots inside it keep
    /// using PPE_FigureArt units and shrink together.
    /// </summary>
    public const float FIGURE_SCALE = 0.86f;
    /// <summary>
    /// Left of the middle, because the socket bar is anchored to the right edge.
    /// </summary>
    public static readonly Vector2 FigureAnchor = new(0.36f, 0.47f);

    // Pictures of the wiping view in the "ppe" bundle.
    public const string VIRUS_PICTURE = "PPE_Virus";
    public const string TISSUE_PICTURE = "PPE_Tissue";
    /// <summary>
    /// Used twice on purpose: it moves the figure when brought close and is added to each virus
    /// spot. The spots do not hang on the moved node, so the two have to shift by the same amount
    /// to stay aligned.
    /// </summary>
    private const float WIPE_SHIFT_X = 210;
    public const string WASTE_BIN_PICTURE = "PPE_WasteBin";

    // ---- the figure screen of the wearing and removing steps

    // What the removing step adds its own parts to.
    private readonly record struct PlayParts(Transform Frame, CanvasGroup Dim, GameObject BasicUI);

    /// <summary>
    /// Builds the screen for either step. The common references go into PPE_PlayUI fields, while
    /// the result page is stored by testing for the concrete type; a further T would get a page
    /// built but no reference to it. The tip popup must exist before the result page, which takes
    /// it as an argument.
    /// </summary>
    private static T BuildPlay<T>(Transform parent, string name, out PlayParts parts) where T : PPE_PlayUI, new()
    {
        var go = Step(parent, name);
        var step = go.AddComponent<T>();
        step.m_BGIndex = 2;
        var t = go.transform;
        // First child of the step, so it lies behind the figure and all that is built later. It
        // starts inactive; its CanvasGroup leaves through PlayParts and becomes the dark
        // background of the wiping view.
        var dim = QoUi.Panel(t, "InfectantDim", QoStyle.Ink, 0, raycast: true);
        Stretch(dim.gameObject);
        var dimGroup = dim.gameObject.AddComponent<CanvasGroup>();
        dim.gameObject.SetActive(false);

        var frame = QoUi.Node("ModelFrame", t);
        QoUi.Place(frame, FigureAnchor, s_Centre, Vector2.Zero, new Vector2(PPE_FigureArt.WIDTH, PPE_FigureArt.HEIGHT));
        frame.transform.localScale = new Vector3(FIGURE_SCALE, FIGURE_SCALE, 1);
        // A node of its own inside the frame: the wiping view receives this holder to bring the
        // figure close, while the frame, and with it the spots and the captions' reference
        // rectangle, stays where it is.
        var holder = QoUi.Node("ModelSpawnPoint", frame.transform);
        QoUi.Stretch(holder);
        step.m_ModelSpawnPoint = holder.transform;

        // Title and socket bar share one parent so that the wiping view can treat them as a single
        // object. The waste bin is later put under it too, so hiding this node hides the bin as
        // well.
        var basic = QoUi.Node("BasicUI", t);
        QoUi.Stretch(basic);
        var title = Title(basic.transform);
        step.m_Title = title;
        var bar = QoUi.Card(basic.transform, "SocketBar", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(bar.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space6, -40), new Vector2(480, 880));
        var slots = QoUi.Node("Sockets", bar.transform);
        QoUi.Stretch(slots, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        var layout = slots.AddComponent<VerticalLayoutGroup>();
        layout.spacing = QoStyle.Space1;
        // Slots keep the height they were built with and line up from the top, whatever their
        // number; the group controls just their width.
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        layout.childControlWidth = true;
        step.m_SocketContents = slots.transform;
        step.m_SocketPrefab = SOCKET_ITEM;

        // The prompts get the frame's rectangle, not the model holder's, as the figure beside
        // which they put their captions.
        var figure = QoUi.Rect(frame);
        step.m_DragAction = BuildDragAction(t, figure);
        step.m_ClickAction = BuildClickAction(t, figure);
        step.m_SocketDragItem = BuildDragItem(t);
        step.m_TipPopup = BuildTipPopup(t);
        var result = BuildResultPage(t, step.m_TipPopup);
        // Both lines test the same step object, so at most the one that matches its class stores
        // the page.
        if (step is PPE_WearingUI wearing) wearing.m_ResultUI = result;
        if (step is PPE_RemovingUI removing) removing.m_ResultUI = result;
        // Built last, so it lies above the result page; BuildRemovingParts has to restore that
        // order after adding its own children.
        step.m_ResultPopup = BuildStepPopup(t);
        parts = new PlayParts(frame.transform, dimGroup, basic);
        return step;
    }

    /// <summary>
    /// Negative insets push each edge 400 units beyond the parent, so a parent 1000 wide gets a
    /// panel 1800 wide. The dimming therefore still covers the borders when the visible area is
    /// larger than the parent.
    /// </summary>
    private static void Stretch(GameObject go) => QoUi.Stretch(go, -400, -400, -400, -400);

    /// <summary>
    /// Builds a slider whose track is the whole 300 by 96 node. The node ends up inactive, and the
    /// prompt component holds all references needed to place and show it.
    /// </summary>
    private static PPE_DragAction BuildDragAction(Transform parent, RectTransform figure)
    {
        var go = QoUi.Node("DragAction", parent);
        QoUi.Place(go, s_Centre, s_Centre, Vector2.Zero, new Vector2(300, 96));
        var drag = go.AddComponent<PPE_DragAction>();
        drag.m_Rect = QoUi.Rect(go);
        var track = QoUi.AddImage(go, QoStyle.Accent.WithAlpha(0.28f), 48, raycast: true);
        var guide = QoUi.Node("Guide", go.transform);
        // Leaves a strip of 180 by 24 in the middle of the track; the corner radius of 12 is half
        // its height, which makes the ends round.
        QoUi.Stretch(guide, 60, 36, 60, 36);
        QoUi.AddImage(guide, Color.white.WithAlpha(0.8f), 12);
        // Three arrow heads at -30, 0 and 30, centred on the strip.
        for (int i = -1; i <= 1; i++) PPE_FigureArt.Chevron(guide.transform, new Vector2(i * 30, 0), QoStyle.AccentStrong, 40);
        var slider = go.AddComponent<PPE_DragAction.DragSlider>();
        slider.m_Owner = drag;
        slider.targetGraphic = track;
        var handleArea = QoUi.Node("HandleArea", go.transform);
        // The inset of 48 is half the handle's width. The handle's centre can thus travel 300 - 96
        // = 204 units, and at both ends its edge meets the end of the track without sticking out.
        // Change it together with the handle size.
        QoUi.Stretch(handleArea, 48, 0, 48, 0);
        var handle = QoUi.Node("Handle", handleArea.transform);
        QoUi.Place(handle, new Vector2(0, 0.5f), s_Centre, Vector2.Zero, new Vector2(96, 96));
        QoUi.AddImage(handle, QoStyle.Accent, QoStyle.RadiusPill);
        // A panel fills its parent at first, so the negative size delta leaves a dot of 96 - 56 =
        // 40 units.
        QoUi.Panel(handle.transform, "Dot", Color.white, QoStyle.RadiusPill).rectTransform.sizeDelta = new Vector2(-56, -56);
        slider.handleRect = QoUi.Rect(handle);
        // The new value is dropped here, as SlideValueChange takes no argument.
        slider.onValueChanged.AddListener(_ => drag.SlideValueChange());
        drag.m_DragSlider = slider;
        drag.m_HandIcon = handle.transform;
        drag.m_GuideIcon = guide.transform;
        drag.m_Figure = figure;
        (drag.m_CaptionBox, drag.m_Text) = Caption(go.transform);
        go.SetActive(false);
        return drag;
    }

    // A tap prompt with its caption; the procedure steps use it over their 3D figures (no 2D figure to place captions by).
    internal static PPE_ClickAction BuildClickAction(Transform parent, RectTransform? figure)
    {
        // The node is 120 by 120 and the button fills it, so moving the node moves the target and
        // its caption together. With a null figure the component simply gets null in m_Figure, and
        // the caption starts out centred on the prompt.
        var go = QoUi.Node("ClickAction", parent);
        QoUi.Place(go, s_Centre, s_Centre, Vector2.Zero, new Vector2(120, 120));
        var click = go.AddComponent<PPE_ClickAction>();
        var ring = QoUi.Button(go.transform, "Button", "", QoStyle.Look.Primary, radius: QoStyle.RadiusPill);
        QoUi.Stretch(ring.gameObject);
        var dot = QoUi.Panel(ring.transform, "Dot", Color.white, QoStyle.RadiusPill);
        // An inset of 38 on each side leaves a dot of 120 - 76 = 44 units.
        QoUi.Stretch(dot.gameObject, 38, 38, 38, 38);
        ring.OnClick.AddListener(click.ClickButton);
        click.m_Figure = figure;
        (click.m_CaptionBox, click.m_Text) = Caption(go.transform);
        go.SetActive(false);
        return click;
    }

    // The instruction of a prompt: a dark box as tall as its lines, put beside the figure by the prompt.
    private static (GameObject box, Text text) Caption(Transform prompt)
    {
        var caption = QoUi.Card(prompt, "Caption", QoStyle.RadiusControl, QoStyle.CardShadow, QoStyle.Ink.WithAlpha(0.9f));
        // The box can lie over other controls, so it must not catch presses meant for what is
        // under it.
        caption.raycastTarget = false;
        // Only the width is lasting. The height of 72 is a start value that the size fitter
        // replaces with the text's height, at least 40, plus the padding above and below.
        QoUi.Place(caption.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(PPE_ClickAction.CAPTION_WIDTH, 72));
        Column(caption.gameObject, 0, Pad(QoStyle.Space3, QoStyle.Space3, QoStyle.Space2, QoStyle.Space2));
        FitHeight(caption.gameObject);
        var text = AtLeast(QoUi.Label(caption.transform, "Text", "", QoStyle.FontCaption, Color.white), 40);
        return (caption.gameObject, text);
    }

    /// <summary>
    /// Builds the loose picture of a dragged socket item, kept inactive. The anchor is the parent's
    /// lower-left corner and the pivot the centre, so its position is the distance from that corner
    /// to the middle of the picture.
    /// </summary>
    private static PPE_SocketDragItem BuildDragItem(Transform parent)
    {
        var go = QoUi.Node("SocketDragItem", parent);
        QoUi.Place(go, Vector2.Zero, s_Centre, Vector2.Zero, new Vector2(150, 150));
        var item = go.AddComponent<PPE_SocketDragItem>();
        var icon = QoUi.AddImage(go, Color.white);
        // The picture would otherwise take the pointer hit itself and hide the target below it.
        icon.raycastTarget = false;
        item.m_Icon = icon;
        go.SetActive(false);
        return item;
    }

    /// <summary>
    /// Makes one slot without a parent, with empty label and blank icon, to be filled in later.
    /// Eight slots of 96 take 768 of the bar's 880 units, which leaves 112 for the insets and the
    /// seven gaps; a taller slot or wider spacing eats into that.
    /// </summary>
    private static GameObject BuildSocketItem()
    {
        var go = QoUi.Node("SocketItem", null);
        // Eight slots fit the bar.
        Size(go, 430, 96);
        var bg = QoUi.AddImage(go, QoStyle.SurfaceSunken, QoStyle.RadiusControl, raycast: true);
        var slot = go.AddComponent<PPE_SocketItem>();
        slot.targetGraphic = bg;
        var icon = QoUi.Node("Icon", go.transform);
        QoUi.Place(icon, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(80, 80));
        slot.m_Icon = QoUi.AddImage(icon, Color.white);
        var label = QoUi.Label(go.transform, "Label", "", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        // The label starts at 120, clear of the icon that ends at 12 + 80 = 92, and stops 64 from
        // the right, clear of the check mark that takes 16 + 44 = 60.
        QoUi.Stretch(label.gameObject, 120, 0, 64, 0);
        slot.m_Label = label;
        var check = QoUi.Node("Check", go.transform);
        QoUi.Place(check, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(44, 44));
        QoUi.AddImage(check, QoStyle.Success, QoStyle.RadiusPill);
        PPE_FigureArt.Check(check.transform, Color.white, 44);
        slot.m_checkIcon = check;
        check.SetActive(false);
        return go;
    }

    // ---- removing: wiping view, hand rub, waste bin

    private static void BuildRemovingParts(PPE_RemovingUI step, PlayParts parts)
    {
        // Runs after BuildPlay on the same step: the model spawn point, the popups and the result
        // page must already be set, and a missing spawn point throws here.
        var t = step.transform;
        var frame = parts.Frame;
        var holder = QoUi.Rect(step.m_ModelSpawnPoint!.gameObject);

        var view = QoUi.Node("InfectantUI", t);
        QoUi.Stretch(view);
        view.SetActive(false);
        var infectant = view.AddComponent<PPE_InfectantUI>();
        infectant.m_PatientCamera = holder;
        infectant.m_DarkBackGround = parts.Dim;
        infectant.m_NormalPosition = Vector3.Zero;
        infectant.m_NormalCameraSize = 1f;
        infectant.m_ChestZoomCameraSize = 0.55f;
        // Brought close, the figure moves right so its gloves sit near the middle of the screen, clear of the tissue.
        infectant.m_ChestZoomPosition = new Vector3(WIPE_SHIFT_X, 150, 0);
        infectant.m_BasicUI = parts.BasicUI;
        // The spots lie over the gloves of the figure brought close, in the figure frame's own space.
        var virusParent = QoUi.Node("VirusParent", frame);
        QoUi.Stretch(virusParent);
        infectant.m_VirusParent = virusParent.AddComponent<CanvasGroup>();
        var spots = new List<GameObject>();
        // The points are written around the figure's centre and then shifted, so (-290, 80)
        // becomes (-80, 80) and (290, 35) becomes (500, 35). Only X is shifted by code; if the
        // zoom position's Y of 150 changes, these Y values need adjusting by hand.
        Vector2[] places = [.. new Vector2[] { new(-290, 80), new(-245, 30), new(255, 85), new(290, 35), new(-270, -20), new(270, -15) }.Select(p => p + new Vector2(WIPE_SHIFT_X, 0))];
        var virusArt = PPE_FigureArt.BundleSprite(VIRUS_PICTURE);
        for (int i = 0; i < places.Length; i++)
        {
            // Names and m_Idx count from 1 while the array counts from 0, so m_Virus[0] is
            // "Virus1" with index 1. The invariant culture keeps the names the same in every
            // language.
            var spot = QoUi.Node("Virus" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), virusParent.transform);
            QoUi.Place(spot, s_Centre, s_Centre, places[i], new Vector2(64, 64));
            spot.tag = PPE_InfectantVirus.TAG;
            // Gives the spot a touch area that takes no pointer hits, so a press goes past it.
            spot.AddComponent<TouchArea2D>().raycastTarget = false;
            var picture = QoUi.Node("Sprite", spot.transform);
            QoUi.Place(picture, s_Centre, s_Centre, Vector2.Zero, new Vector2(64, 64));
            // A picture absent from the bundle is no error: the spot is then drawn from plain
            // shapes. The tissue and the waste bin fall back in the same way.
            if (virusArt != null)
            {
                var image = QoUi.AddImage(picture, Color.white, 0, raycast: false);
                image.sprite = virusArt;
                image.preserveAspect = true;
            }
            else
            {
                QoUi.AddImage(picture, Color.FromBytes(120, 200, 80).WithAlpha(0.9f), QoStyle.RadiusPill, raycast: false);
                for (int k = 0; k < 6; k++)
                {
                    // Six spikes, 60 degrees apart, with centres 34 units from the middle. For k =
                    // 0 the rectangle runs from 26 to 42 in X, so it sticks out 10 beyond the
                    // disc's radius of 32.
                    float a = k * MathF.PI / 3;
                    PPE_FigureArt.Shape(picture.transform, "Spike", new RectF(MathF.Cos(a) * 34 - 8, MathF.Sin(a) * 34 - 8, 16, 16), Color.FromBytes(90, 160, 50), 8);
                }
            }
            var virus = spot.AddComponent<PPE_InfectantVirus>();
            virus.m_Sprite = QoUi.Rect(picture);
            // Has to equal the size given to the picture node above.
            virus.m_OriginSize = new Vector2(64, 64);
            virus.m_Idx = i + 1;
            spots.Add(spot);
        }
        infectant.m_Virus = [.. spots];
        // The spots hang in the figure frame, not under the wiping view, so the inactive view does
        // not hide them and they need to be switched off on their own.
        virusParent.SetActive(false);
        var tissueStart = QoUi.Node("TissuePosition", view.transform);
        // Same anchor as the tissue itself below; this marker records where the tissue starts, so
        // move both together.
        QoUi.Place(tissueStart, new Vector2(0.82f, 0.22f), s_Centre, Vector2.Zero, new Vector2(10, 10));
        infectant.m_TissuePosition = tissueStart.transform;
        var tissue = QoUi.Node("Tissue", view.transform);
        QoUi.Place(tissue, new Vector2(0.82f, 0.22f), s_Centre, Vector2.Zero, new Vector2(260, 200));
        if (PPE_FigureArt.BundleSprite(TISSUE_PICTURE) is { } tissueArt)
        {
            // The tissue takes pointer hits, in this branch as in the other, since the user has to
            // be able to grab it.
            var image = QoUi.AddImage(tissue, Color.white, 0, raycast: true);
            image.sprite = tissueArt;
            image.preserveAspect = true;
        }
        else
        {
            QoUi.AddImage(tissue, Color.white, 18, raycast: true);
            QoUi.Label(tissue.transform, "Label", LocalizationManager.Localize("PPE.Tool.DisinfectantWipe"), QoStyle.FontCaption, QoStyle.TextBody);
        }
        infectant.m_Tissue = tissue.AddComponent<PPE_InfectantTissue>();
        infectant.m_Tissue.m_IsAnimate = true;
        step.m_InfectantUI = infectant;

        step.m_HandsanitizerProgress = BuildHandRub(t);
        step.m_WastebinUI = BuildWastebin(infectant.m_BasicUI.transform);
        step.m_HandsanitizerProgress.transform.SetAsLastSibling();
        // The wiping view and the hand rub were added after these three and would cover them.
        // Raising them in this order leaves the tip popup lowest, the result page above it and the
        // step popup on top; null entries are skipped.
        foreach (var top in new Component?[] { step.m_TipPopup, step.m_ResultUI, step.m_ResultPopup }) top?.transform.SetAsLastSibling();
    }

    // Also the IV trainer's hand-rub and IV-set overlay.
    internal static PPE_HandsanitizerProgress BuildHandRub(Transform parent)
    {
        var go = QoUi.Node("HandsanitizerProgress", parent);
        QoUi.Stretch(go);
        var progress = go.AddComponent<PPE_HandsanitizerProgress>();
        // Takes the pointer hits over the whole screen, so nothing beneath can be pressed while
        // the overlay is active. Its own CanvasGroup lets the backdrop fade apart from the card.
        var bg = QoUi.Panel(go.transform, "BG", QoStyle.Scrim, 0, raycast: true);
        Stretch(bg.gameObject);
        progress.m_BG = bg.gameObject.AddComponent<CanvasGroup>();
        var group = QoUi.Card(go.transform, "ProgressGroup", QoStyle.RadiusPopup, QoStyle.PopupShadow);
        QoUi.Place(group.gameObject, s_Centre, s_Centre, Vector2.Zero, new Vector2(640, 620));
        progress.m_ProgressGroup = group.transform;
        var picture = QoUi.Node("Image", group.transform);
        QoUi.Place(picture, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 440));
        progress.m_Image = picture.AddComponent<RawImage>();
        var track = QoUi.Node("Track", group.transform);
        QoUi.Place(track, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(520, 28));
        QoUi.AddImage(track, QoStyle.SuccessSoft, 14);
        var fill = QoUi.Node("Progressbar", track.transform);
        QoUi.Stretch(fill);
        var bar = QoUi.AddImage(fill, QoStyle.Success, 14);
        // A filled image keeps its full rectangle and draws only the part given by its fill
        // amount, so progress is shown by that value from 0 to 1 and not by resizing the node.
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        progress.m_Progressbar = bar;
        go.SetActive(false);
        return progress;
    }

    /// <summary>
    /// Builds the bin and, straight above it, the item to throw in. Only the item starts hidden:
    /// the bin is visible whenever the parent is. The item reuses the tissue's drag component, with
    /// FinishWaste as its callback.
    /// </summary>
    private static PPE_WastebinUI BuildWastebin(Transform parent)
    {
        var go = QoUi.Node("WastebinUI", parent);
        QoUi.Stretch(go);
        var waste = go.AddComponent<PPE_WastebinUI>();
        var bin = QoUi.Node("wasteBin", go.transform);
        QoUi.Place(bin, new Vector2(0.64f, 0.12f), s_Centre, Vector2.Zero, new Vector2(200, 220));
        if (PPE_FigureArt.BundleSprite(WASTE_BIN_PICTURE) is { } binArt)
        {
            var binImage = QoUi.AddImage(bin, Color.white);
            binImage.sprite = binArt;
            binImage.preserveAspect = true;
        }
        else
        {
            QoUi.AddImage(bin, Color.FromBytes(235, 200, 60), 24);
            PPE_FigureArt.Shape(bin.transform, "Lid", new RectF(-110, 90, 220, 30), Color.FromBytes(200, 160, 40), 10);
            // Stripes centred at -50, 0 and 50: for k = 1 the left edge is 50 - 8 = 42 and the
            // width 16.
            for (int k = -1; k <= 1; k++) PPE_FigureArt.Shape(bin.transform, "Stripe", new RectF(k * 50 - 8, -80, 16, 150), Color.FromBytes(200, 160, 40), 8);
        }
        bin.AddComponent<TouchArea2D>().raycastTarget = false;
        var item = QoUi.Node("WasteItem", go.transform);
        QoUi.Place(item, new Vector2(0.64f, 0.36f), s_Centre, Vector2.Zero, new Vector2(150, 150));
        var image = QoUi.AddImage(item, Color.white, 0, raycast: true);
        // An invisible panel over the item's whole square, so it can be hit whatever picture is
        // shown; as first sibling it lies behind any other child.
        var hit = QoUi.Panel(item.transform, "Hit", Color.clear, 0, raycast: true);
        hit.transform.SetAsFirstSibling();
        waste.m_Sprite = image;
        waste.m_WasteObject = item.AddComponent<PPE_InfectantTissue>();
        waste.m_WasteObject.SetCallback(waste.FinishWaste);
        item.SetActive(false);
        return waste;
    }

    // ---- result page

    private static PPE_ResultUI BuildResultPage(Transform parent, PPE_TipPopup tip)
    {
        // Builds the page with empty counts and an empty list, and leaves it inactive. The page
        // component comes first because the buttons bind to its methods.
        var go = QoUi.Node("ResultUI", parent);
        QoUi.Stretch(go);
        var page = go.AddComponent<PPE_ResultUI>();
        page.m_TipPopup = tip;
        QoUi.Panel(go.transform, "BG", QoStyle.Page, 0, raycast: true);
        var t = go.transform;
        var title = QoUi.Label(t, "Title", LocalizationManager.Localize("PPE.Result.Title"), QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        title.gameObject.AddComponent<LocalizedText>().LocalizationKey = "PPE.Result.Title";
        QoUi.Place(title.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space6, -QoStyle.Space5), new Vector2(1200, 72));

        var summary = QoUi.Card(t, "Summary", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(summary.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(QoStyle.Space6, 40), new Vector2(620, 720));
        // The card grows when the not-saved notice shows below the counts.
        Column(summary.gameObject, 0, Pad(0, 0, 60, 24), fillWidth: false);
        FitHeight(summary.gameObject);
        var s = summary.transform;
        var disc = QoUi.Node("ResultIcon", s);
        Size(disc, 300, 300);
        page.m_ResultIcon = QoUi.AddImage(disc, QoConfig.COLOR_PASS, QoStyle.RadiusPill);
        var inner = QoUi.Panel(disc.transform, "Inner", Color.white, QoStyle.RadiusPill);
        // Leaves an 18 wide ring of the disc visible, which is the part that shows the result's
        // colour.
        QoUi.Stretch(inner.gameObject, 18, 18, 18, 18);
        page.m_ScorePercent = QoUi.Label(inner.transform, "ScorePercent", "", 80, QoStyle.TextStrong, bold: true);
        Gap(s, 20);
        page.m_ResultText = QoUi.Label(s, "ResultText", "", QoStyle.FontDisplay, QoConfig.COLOR_PASS, bold: true);
        Size(page.m_ResultText.gameObject, 560, 100);
        Gap(s, 20);
        var counts = QoUi.Node("Counts", s);
        // Two boxes of 260 and the spacing of 50 make 570.
        Size(counts, 570, 130);
        Row(counts, 50);
        page.m_CollectCount = Count(counts.transform, "Collect", "PPE.Result.Correct", QoStyle.Accent);
        page.m_WrongCount = Count(counts.transform, "Wrong", "PPE.Result.Wrong", QoStyle.Danger);
        Gap(s, 66);

        var notSaved = QoUi.Node("NotSaved", s);
        Size(notSaved, 572, 96);
        QoUi.AddImage(notSaved, QoStyle.Danger.WithAlpha(0.1f), QoStyle.RadiusControl);
        // The padding of 12 above and below leaves 96 - 24 = 72, the height of the retry button.
        Row(notSaved, QoStyle.Space2, Pad(20, 12, 12, 12), fillWidth: true);
        var message = QoUi.Label(notSaved.transform, "Message", LocalizationManager.Localize(PPE_ResultUI.NOT_SAVED_KEY), QoStyle.FontCaption, QoStyle.Danger, TextAnchor.MiddleLeft, bold: true);
        message.gameObject.AddComponent<LocalizedText>().LocalizationKey = PPE_ResultUI.NOT_SAVED_KEY;
        Share(message);
        var retry = Button(notSaved.transform, "RetryUpload", "PPE.Result.RetrySave", QoStyle.Look.Secondary, page.RetryUpload, new Vector2(180, 72));
        // Relies on the Button helper having added a LayoutElement; without one this throws. Zero
        // means the button asks for no share of the spare width.
        retry.gameObject.GetComponent<LayoutElement>()!.flexibleWidth = 0;
        page.m_NotSaved = notSaved;
        // While inactive it takes no room in the column, so the card keeps its shorter height.
        notSaved.SetActive(false);

        var list = QoUi.Card(t, "Rows", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(list.gameObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-QoStyle.Space6, 40), new Vector2(1100, 720));
        var scroll = Scroll(list.transform, "List", horizontal: false, out var content, QoStyle.Space1);
        QoUi.Stretch(scroll.gameObject, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3, QoStyle.Space3);
        page.m_ResultItemContents = content;
        page.m_ResultItemPrefab = RESULT_ITEM;

        // The buttons shown stay centred as a group when one is hidden.
        var buttons = QoUi.Node("Buttons", t);
        // Three buttons of 400 and two gaps of 60 fill the 1320. With one hidden the other two
        // take 860 and sit 230 in from each end.
        QoUi.Place(buttons, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(1320, QoStyle.ControlHeight));
        Row(buttons, 60);
        var size = new Vector2(400, QoStyle.ControlHeight);
        // Leaving and trying again go through the same method; the flag is true for another try.
        Button(buttons.transform, "ExitButton", "PPE.Result.Exit", QoStyle.Look.Secondary, () => page.ClickExit(false), size);
        Button(buttons.transform, "RetryButton", "PPE.Btn.TryAgain", QoStyle.Look.Secondary, () => page.ClickExit(true), size);
        page.m_RemoveBtn = Button(buttons.transform, "GoRemoveButton", "PPE.Btn.GoRemoving", QoStyle.Look.Primary, page.ClickGoRemove, size).gameObject;
        go.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds a pass or fail mark that fills the icon, hidden at first. Both marks lie on the same
    /// spot, so only one should be active at a time. The drawn size of 64 matches the icon node.
    /// </summary>
    private static GameObject Mark(Transform parent, string name, bool pass)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Stretch(go);
        var colour = QoUtil.HexToColor(pass ? PPE_ResultItem.PASS_HEX : PPE_ResultItem.FAIL_HEX);
        if (pass) PPE_FigureArt.Check(go.transform, colour, 64);
        else PPE_FigureArt.Cross(go.transform, colour, 64);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Builds a box with a fixed caption at the top and returns only the number's text below it,
    /// which the page fills in later.
    /// </summary>
    private static Text Count(Transform parent, string name, string key, Color color)
    {
        var box = QoUi.Node(name, parent);
        Size(box, 260, 130);
        QoUi.AddImage(box, QoStyle.SurfaceSunken, QoStyle.RadiusControl);
        var label = QoUi.Label(box.transform, "Label", LocalizationManager.Localize(key), QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.UpperCenter);
        label.gameObject.AddComponent<LocalizedText>().LocalizationKey = key;
        QoUi.Stretch(label.gameObject, 0, 0, 0, 14);
        var value = QoUi.Label(box.transform, "Value", "", QoStyle.FontDisplay, color, TextAnchor.LowerCenter, bold: true);
        QoUi.Stretch(value.gameObject, 0, 10, 0, 0);
        return value;
    }

    /// <summary>
    /// Makes one result row without a parent, laid out from the left: index from 16 to 88,
    /// thumbnail from 100 to 184, title from 210. The title stops 110 from the right, where the
    /// icon takes 24 + 64 = 88.
    /// </summary>
    private static GameObject BuildResultItem()
    {
        var go = QoUi.Node("ResultItem", null);
        Size(go, 1040, 104);
        var item = go.AddComponent<PPE_ResultItem>();
        item.m_BGColor = QoUi.AddImage(go, QoStyle.SurfaceSunken, QoStyle.RadiusControl, raycast: true);
        item.m_IdxText = Place(QoUi.Label(go.transform, "Index", "", QoStyle.FontHeading, Color.white, bold: true), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(72, 80));
        var thumb = QoUi.Node("Thumbnail", go.transform);
        QoUi.Place(thumb, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(84, 84));
        QoUi.AddImage(thumb, Color.white.WithAlpha(0.9f), 12);
        var art = QoUi.Node("Art", thumb.transform);
        QoUi.Stretch(art, 6, 6, 6, 6);
        item.m_Thumbnail = QoUi.AddImage(art, Color.white);
        item.m_Title = QoUi.Label(go.transform, "Title", "", QoStyle.FontBody, QoStyle.TextStrong, TextAnchor.MiddleLeft, bold: true);
        QoUi.Stretch(item.m_Title.gameObject, 210, 0, 110, 0);
        var icon = QoUi.Node("Icon", go.transform);
        QoUi.Place(icon, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(64, 64));
        item.m_Icon = QoUi.AddImage(icon, Color.white, QoStyle.RadiusPill);
        // Both marks start hidden; the row component holds them to show the one that fits.
        item.m_PassMark = Mark(icon.transform, "PassMark", true);
        item.m_FailMark = Mark(icon.transform, "FailMark", false);
        return go;
    }
}
