/*
 * Builds the widgets and 3D hookups of two steps, the blood draw and the tube filling and mixing,
 * and appends them to the procedure's step list. Each builder starts from an inactive full-size
 * node, adds the step component, hangs its controls below it and stores them in the step's fields;
 * the step then drives them at run time. Both use TrayHandle for what the learner drags and tag
 * their drop areas alike. The 3D objects come from an optional bundle, start inactive and are
 * listed in the step's m_Sets, through which BD_MixBlood shows and hides its own.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;
using Qo.Procedures.Rig;
using N = Qo.Procedures.Rig.BDSetNames;

namespace Qo.Procedures;

public static partial class BD_Scene
{
    /// <summary>
    /// Passed to Place as anchor, pivot or both; with both, the offset runs from the parent's
    /// centre to the child's centre.
    /// </summary>
    private static readonly Vector2 s_Mid = new(0.5f, 0.5f);

    /// <summary>The draw's tray in slot order: each item's picture in the catalogue bundle, and the colour of the swatch
    /// shown instead when the bundle lacks it.</summary>
    public static readonly (BD_DrawChances.DragItems item, string key, string picture, Color colour)[] DRAW_TRAY =
    [
        (BD_DrawChances.DragItems.Tourniquet, "DT.DoBloodDraw.Tray.Tourniquet", "BD_Icon_Tourniquet", Color.FromBytes(58, 110, 196)),
        (BD_DrawChances.DragItems.Disinfect, "DT.DoBloodDraw.Tray.Disinfect", "BD_Icon_AlcoholSwab", Color.FromBytes(150, 200, 224)),
        (BD_DrawChances.DragItems.Syringe, "DT.DoBloodDraw.Tray.Syringe", "IV_Icon_Syringe", Color.FromBytes(46, 160, 67)),
        (BD_DrawChances.DragItems.Bandage, "DT.DoBloodDraw.Tray.Bandage", "BD_Icon_Plaster", Color.FromBytes(226, 196, 160)),
    ];

    static partial void AddDrawAndMixSteps(List<IV_StepAction> steps, Transform stepsParent, Transform root, BDCreateObjectManager play)
    {
        // The bundle may be null. Both builders accept that and still make the full 2D interface,
        // leaving the 3D fields of the step null.
        var set = IVSetSource.Set(App.Current.GetService<IVSetSource>());
        var draw = BuildDraw(stepsParent, set);
        var mix = BuildMix(stepsParent, set);
        // Both steps work on the same play object. BD_MixBlood.SetData looks for one with
        // GetScript first and falls back on this reference.
        draw.m_Gdata = mix.m_Gdata = play;
        // The rig exists only when the bundle did, so the play's own reference is left alone
        // otherwise.
        if (mix.m_BloodCultureTubes != null) play.m_BloodCultureTubes = mix.m_BloodCultureTubes.gameObject;
        steps.Add(draw);
        steps.Add(mix);
    }

    /// <summary>
    /// Makes the node a step lives on: as large as its parent and inactive, so nothing built under
    /// it shows before the step is switched on.
    /// </summary>
    private static GameObject StepNode(Transform parent, string name)
    {
        var go = QoUi.Node(name, parent);
        QoUi.Stretch(go);
        go.SetActive(false);
        return go;
    }

    /// <summary>The draw step over its 3D arm (when the set is there): tray, drop area, timer, labels, plunger slider, button and popup.</summary>
    public static BD_DoBloodDraw BuildDraw(Transform parent, AssetBundle? set)
    {
        var go = StepNode(parent, "DoBloodDraw");
        var step = go.AddComponent<BD_DoBloodDraw>();
        step.m_BGIndex = IV_Scene.BG_NONE;
        if (set != null) WireDrawArm(step, IVSet.Instantiate(set, N.DRAW_ARM));

        // Drops are recognised by the tag, so the area needs no picture. It reaches from 220 below
        // the screen's centre to 400 above it.
        var drop = QoUi.Node("ArmDropArea", go.transform);
        QoUi.Place(drop, s_Mid, s_Mid, new Vector2(0, 90), new Vector2(1500, 620));
        drop.tag = BD_DragItem.DROP_TAG;
        drop.AddComponent<TouchArea2D>();

        step.m_BGPlay = QoUi.Node("BGPlay", go.transform);
        step.m_TextContents = ProcedureWidgets.Guide(go.transform, "TextContents", new Vector2(0.5f, 0), new Vector2(0, 250));
        // The text is looked up once, at build time; this line does not tie the label to its key.
        step.m_TextContents.m_Text!.text = LocalizationManager.Localize("DT.DoBloodDraw.Contents");
        step.m_TextContents.m_Time = 0;
        step.m_TextContents.gameObject.SetActive(true);
        step.m_TextGuideTop = ProcedureWidgets.Guide(go.transform, "TextGuideTop", new Vector2(0.5f, 1), new Vector2(0, -140));
        step.m_TextGuideCenter = ProcedureWidgets.Guide(go.transform, "TextGuideCenter", s_Mid, new Vector2(0, 200));

        var tray = QoUi.Card(go.transform, "Tray", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(tray.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(860, 180));
        var pictures = QoResourceBundle.Get(IV_ContentsData.BUNDLE);
        // Slots are 188 wide and 208 apart, centred at 118, 326, 534 and 742. That leaves 24 free
        // at both ends of the 860 wide tray, so a fifth slot needs a wider card or a new pitch.
        for (int i = 0; i < DRAW_TRAY.Length; i++)
        {
            var (item, key, name, colour) = DRAW_TRAY[i];
            var slot = QoUi.Node(item.ToString(), tray.transform);
            QoUi.Place(slot, new Vector2(0, 0.5f), s_Mid, new Vector2(118 + i * 208, 0), new Vector2(188, 150));
            // The background has to be the slot's first child: the next line and TrayHandle both
            // fetch it with GetChild(0). It ignores the pointer so that the handle above it gets
            // the press.
            QoUi.Panel(slot.transform, "BG", QoStyle.SurfaceSunken, QoStyle.RadiusControl).raycastTarget = false;
            QoUi.Stretch(slot.transform.GetChild(0).gameObject);
            var handle = TrayHandle(slot.transform, key, colour, out var picture, out _);
            // With no bundle or no such picture the coloured swatch stays. When there is one, the
            // tint turns white, because the swatch colour would otherwise stain the texture.
            if (pictures != null && IV_ContentsLoader.Picture(pictures, name) is { } texture)
            {
                picture.sprite = new Sprite(texture, null, name);
                picture.color = Color.white;
            }
            handle.m_DragItem = item;
            step.m_DragItems.Add(slot);
        }

        var timerBox = QoUi.Card(go.transform, "TimerBox", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(timerBox.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -140), new Vector2(280, 150));
        var caption = ShellUi.Localized(timerBox.transform, "Caption", "DT.DoBloodDraw.Timer", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleCenter, false);
        QoUi.Stretch(caption.gameObject, 0, 96, 0, 10);
        // Shows the full time from the start, so the box has a valid text before the step first
        // updates it.
        step.m_Timer = QoUi.Label(timerBox.transform, "Timer", BD_DrawTimer.Format(BD_DrawTimer.MAX), QoStyle.FontDisplay, QoStyle.Danger, bold: true);
        QoUi.Stretch(step.m_Timer.gameObject, 0, 8, 0, 44);
        timerBox.gameObject.SetActive(false);

        var button = IV_Scene.Button(go.transform, "BtnRemoveTourniquet", "DT.DoBloodDraw.Btn.RemoveTourniquet", QoStyle.Look.Primary, step.BtnRemoveTourniquet);
        // The button's lower edge at 330 clears the tray, whose top is at 24 + 180 = 204.
        QoUi.Place(button.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(560, QoStyle.ControlHeight));
        step.m_BtnRemoveTourniquet = button.gameObject;
        button.gameObject.SetActive(false);

        step.m_SyringeBloodSlider = PlungerSlider(go.transform, step.DragSyringeBlood);
        step.m_ResultPopup = IV_Scene.BuildPopup<BD_StepResultPopup>(go.transform, "ResultPopup", null, null, out _);
        return step;
    }

    // A tray handle (the slot's second child): swatch, name and the drag behaviour.
    private static BD_DragItem TrayHandle(Transform slot, string key, Color colour, out Image picture, out Text label)
    {
        var handle = QoUi.Node("Handle", slot);
        QoUi.Stretch(handle);
        handle.AddComponent<CanvasGroup>();
        // This surface is what catches the pointer for the whole handle. The picture and label
        // above it have raycasts off, or they would take the press instead.
        QoUi.AddImage(handle, QoStyle.Surface, QoStyle.RadiusControl, raycast: true);
        var swatch = QoUi.Node("Picture", handle.transform);
        QoUi.Place(swatch, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(84, 84));
        picture = QoUi.AddImage(swatch, colour, 42);
        picture.raycastTarget = false;
        label = ShellUi.Localized(handle.transform, "Label", key, QoStyle.FontCaption, QoStyle.Ink, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        // The picture ends 12 + 84 = 96 below the top, so the label starts at 100 and gets the
        // remaining 44 of a 150 high slot, less 6 at the bottom.
        QoUi.Stretch(label.gameObject, 6, 6, 6, 100);
        var drag = handle.AddComponent<BD_DragItem>();
        // Relies on the caller having added the background before calling; otherwise child 0 would
        // be the handle itself.
        drag.m_BG = slot.GetChild(0).GetComponent<Image>();
        return drag;
    }

    // The plunger's bar: a display slider under a pad that takes the drags, so only rightward moves draw.
    private static Slider PlungerSlider(Transform parent, Action drag)
    {
        var go = QoUi.Node("SyringeBloodSlider", parent);
        // Anchored at the parent's lower left corner with a centred pivot, so its anchored
        // position is simply where its middle lies from that corner.
        QoUi.Place(go, Vector2.Zero, s_Mid, Vector2.Zero, new Vector2(460, 84));
        QoUi.AddImage(go, QoStyle.Ink.WithAlpha(0.45f), 42);
        var slider = go.AddComponent<Slider>();
        var fill = QoUi.Node("Fill", go.transform);
        QoUi.Stretch(fill);
        QoUi.AddImage(fill, Color.FromBytes(176, 24, 40, 220), 42);
        var handle = QoUi.Node("Handle", go.transform);
        QoUi.Place(handle, s_Mid, s_Mid, Vector2.Zero, new Vector2(84, 84));
        QoUi.AddImage(handle, Color.white, 42);
        slider.fillRect = QoUi.Rect(fill);
        slider.handleRect = QoUi.Rect(handle);
        slider.minValue = 0;
        slider.maxValue = BD_DoBloodDraw.SYRINGE_FULL;
        // Keeps the slider from answering the pointer itself; drags reach the step through the pad
        // below, and the bar only displays the value.
        slider.interactable = false;
        var label = ShellUi.Localized(go.transform, "Label", "DT.DoBloodDraw.Plunger", QoStyle.FontCaption, Color.white, TextAnchor.MiddleCenter, true);
        label.raycastTarget = false;
        var pad = QoUi.Node("DragPad", go.transform);
        // Negative insets enlarge the pad by 40 on each side, from 460 x 84 to 540 x 164, so a
        // finger slightly off the bar still drags it.
        QoUi.Stretch(pad, -40, -40, -40, -40);
        // Invisible, but an image with raycast on is needed for the pad to be hit. As the last
        // child it lies over the bar and handle.
        QoUi.AddImage(pad, Color.clear, 0, raycast: true);
        pad.AddComponent<IV_ArmCheckScreen.PointerRelay>().Drag = drag;
        go.SetActive(false);
        return slider;
    }

    /// <summary>Wires the draw step to the draw arm's objects, found by name.</summary>
    public static void WireDrawArm(BD_DoBloodDraw step, GameObject set)
    {
        set.transform.position = N.DRAW_AT;
        var find = Names(set);
        // A name missing from the set gives null instead of an exception, so the matching field of
        // the step stays null.
        GameObject? Go(string name) => find.GetValueOrDefault(name)?.gameObject;
        step.m_Arm = Go(N.ARM);
        step.m_ObjTourniquet = Go(N.TOURNIQUET);
        step.m_ObjDisinfectCotton = Go(N.DISINFECT_COTTON);
        step.m_ObjSyringe = Go(N.SYRINGE);
        step.m_ObjSyringeBlood = Go(N.SYRINGE_BLOOD)?.GetComponent<SkinnedMeshRenderer>();
        // The plunger and the pivot are kept as transforms, the other parts as objects or, for the
        // blood, as its renderer.
        step.m_SyringeInjection = find.GetValueOrDefault(N.PLUNGER);
        step.m_SyringePivot = find.GetValueOrDefault(N.SYRINGE_PIVOT);
        step.m_ObjDisinfectArm = Go(N.COTTON_ON_PUNCTURE);
        step.m_ObjBandage = Go(N.BANDAGE);
        // The set shows with its step only.
        set.SetActive(false);
        step.m_Sets.Add(set);
    }

    /// <summary>The objects of a set by name (the first of each name).</summary>
    internal static Dictionary<string, Transform> Names(GameObject root) =>
        root.GetComponentsInChildren<Transform>(true).GroupBy(t => t.name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);

    /// <summary>The filling and mixing step over its tube rig: tray, filling area, labels, mix button, arc slider and popup.</summary>
    public static BD_MixBlood BuildMix(Transform parent, AssetBundle? set)
    {
        var go = StepNode(parent, "MixBlood");
        var step = go.AddComponent<BD_MixBlood>();
        step.m_BGIndex = IV_Scene.BG_NONE;
        // The rig root is a scene object outside the step's node, so hiding the node does not hide
        // it. It must be in m_Sets, which BD_MixBlood switches on in SetData and off in OnDisable.
        var rigRoot = new GameObject("BloodCulture");
        rigRoot.transform.position = N.TUBES_AT;
        // Without the bundle the field stays null: BD_MixBlood still runs its order and gauge
        // rules, but shows no tube and makes no mixing copies.
        if (set != null) step.m_BloodCultureTubes = BloodCultureTubes.Build(set, rigRoot.transform);
        var mixRoots = new GameObject("MixTubeRoots");
        mixRoots.transform.SetParent(rigRoot.transform, false);
        mixRoots.transform.localPosition = MIX_ROOTS;
        // ClickBtnMixBlood hangs one holder per required tube here, and ClearTubes compares
        // against this transform to decide whether to destroy a tube's holder or the tube alone.
        step.m_MixTubeRoots = mixRoots.transform;
        var spot = new GameObject("SpotLight");
        spot.transform.SetParent(rigRoot.transform, false);
        var light = spot.AddComponent<Light>();
        light.type = LightType.Spot;
        spot.transform.localPosition = new Vector3(0, 0.4f, 0.3f);
        step.m_SpotLight = spot;
        spot.SetActive(false);
        step.m_Sets.Add(rigRoot);
        rigRoot.SetActive(false);

        var drop = QoUi.Node("DragArea", go.transform);
        QoUi.Place(drop, s_Mid, s_Mid, new Vector2(0, 10), new Vector2(640, 450));
        QoUi.AddImage(drop, QoStyle.Accent.WithAlpha(0.08f), QoStyle.RadiusCard);
        var ring = QoUi.Panel(drop.transform, "Outline", QoStyle.Accent.WithAlpha(0.55f), QoStyle.RadiusCard);
        ring.borderWidth = 4;
        QoUi.Stretch(ring.gameObject);
        var hint = ShellUi.Localized(drop.transform, "Caption", "DT.MixTube.FillArea", QoStyle.FontCaption, QoStyle.AccentStrong, TextAnchor.MiddleLeft, true);
        QoUi.Place(hint.gameObject, Vector2.Zero, Vector2.Zero, new Vector2(24, 12), new Vector2(260, 48));
        drop.tag = BD_DragItem.DROP_TAG;
        drop.AddComponent<TouchArea2D>();
        // ClickBtnMixBlood hides this area when mixing begins, and DropItem refuses tubes from
        // then on as well.
        step.m_DragArea = drop;

        step.m_TextGuide = ProcedureWidgets.Guide(go.transform, "TextGuide", new Vector2(0.5f, 1), new Vector2(0, -140));
        step.m_TextGuide.m_Time = 0;

        var tray = QoUi.Card(go.transform, "TubeTray", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Place(tray.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(1120, 190));
        var list = QoUi.Node("TubeListContents", tray.transform);
        QoUi.Stretch(list, 20, 14, 20, 14);
        // The group leaves widths alone, so entries keep their own 170. Five of them with gaps of
        // 16 take 914 of the 1080 inside the tray.
        QoUi.Flow(list.AddComponent<HorizontalLayoutGroup>(), 16, TextAnchor.MiddleCenter, default, controlWidth: false, expandWidth: false, expandHeight: false);
        step.m_TubeListContents = list.transform;
        // The template hangs on the step's node, not in the list, so SetData's random sibling
        // index counts real entries only and ClearTubes does not destroy it.
        step.m_DragItemParentPrefab = TubeEntryTemplate(go.transform);

        var mix = IV_Scene.Button(go.transform, "BtnMixBlood", "DT.MixTube.Btn.Mix", QoStyle.Look.Primary, step.ClickBtnMixBlood);
        // The button takes nearly the same place as the arc slider. They take turns: pressing it
        // hides the button and shows the slider.
        QoUi.Place(mix.gameObject, s_Mid, s_Mid, new Vector2(530, 10), new Vector2(380, QoStyle.ControlHeight));
        step.m_BtnMixBlood = mix.gameObject;
        mix.gameObject.SetActive(false);

        var arc = ProcedureWidgets.ArcSlider(go.transform, MIX_RADIUS, 0, 180, 0, 180);
        // The slider turns beside the tubes so that they stay in view.
        QoUi.Rect(arc.gameObject).anchoredPosition = new Vector2(MIX_SLIDER_X, -40);
        var track = QoUi.Panel(arc.transform, "Track", QoStyle.Accent.WithAlpha(0.5f), QoStyle.RadiusPill);
        track.borderWidth = 6;
        track.raycastTarget = false;
        QoUi.Place(track.gameObject, s_Mid, s_Mid, Vector2.Zero, new Vector2(MIX_RADIUS * 2, MIX_RADIUS * 2));
        // First among the siblings, so the ring is drawn beneath the slider's button.
        track.transform.SetAsFirstSibling();
        // The button's place and the angle on the next line are set separately and must agree.
        // DragMixTube turns the tubes to 90 minus the angle, so at 90 they stand upright.
        QoUi.Rect(arc.m_Button!.gameObject).anchoredPosition = new Vector2(0, MIX_RADIUS);
        arc.m_Angle = BD_TubeFilling.MIX_START_ANGLE;
        var relay = arc.m_Button.gameObject.AddComponent<IV_ArmCheckScreen.PointerRelay>();
        // The order matters: OnButtonDrag takes the new angle, then DragMixTube reads it. Swapped,
        // the tubes and gauge would lag one event behind. DragMixTube tests for a full gauge
        // before adding travel, so the result popup comes with the drag event after the one that
        // filled it.
        relay.Drag = () =>
        {
            arc.OnButtonDrag();
            step.DragMixTube(arc);
        };
        // The whole slider is stored, so ring and button show and hide together; SetData hides it
        // when the step starts.
        step.m_ImgArcArrow = arc.gameObject;
        step.m_ResultPopup = IV_Scene.BuildPopup<BD_StepResultPopup>(go.transform, "ResultPopup", null, null, out _);
        return step;
    }

    /// <summary>
    /// Shared by the slider, the ring's diameter and the button's starting height, which keeps the
    /// button on the ring.
    /// </summary>
    public const float MIX_RADIUS = 170f;
    /// <summary>
    /// With the radius of 170 the ring spans 390 to 730 from the centre, clear of the filling area,
    /// whose right edge is at 320.
    /// </summary>
    public const float MIX_SLIDER_X = 560f;
    // The mixing tubes stand beside the filling rig, their holders facing the camera.
    public static readonly Vector3 MIX_ROOTS = new(0.5f, 0.12f, 0f);

    // One tray entry: a card with the tube's picture and name over the drag handle.
    private static BD_DragItemParent TubeEntryTemplate(Transform parent)
    {
        var entry = QoUi.Node("TubeEntry", parent);
        var e = entry.AddComponent<LayoutElement>();
        e.preferredWidth = 170;
        e.preferredHeight = 160;
        // Repeats the layout element's size because the list's group does not control widths;
        // change both together.
        QoUi.Place(entry, s_Mid, s_Mid, Vector2.Zero, new Vector2(170, 160));
        // Must come before TrayHandle, which takes the entry's first child as the background.
        QoUi.Panel(entry.transform, "BG", QoStyle.SurfaceSunken, QoStyle.RadiusControl);
        QoUi.Stretch(entry.transform.GetChild(0).gameObject);
        var parentComp = entry.AddComponent<BD_DragItemParent>();
        var handle = TrayHandle(entry.transform, "", Color.white, out var picture, out var label);
        // Larger than the 84 of the draw's tray. The pivot is at the top, so the picture grows
        // sideways and downwards.
        QoUi.Rect(picture.gameObject).sizeDelta = new Vector2(96, 96);
        picture.color = Color.white;
        // The label shows the tube's name, set for each entry from its data, so the component that
        // binds it to a localisation key is removed.
        EngineObject.Destroy(label.gameObject.GetComponent<LocalizedText>());
        label.supportRichText = false;
        // BD_MixBlood.DropItem goes through this reference to find and disable the handle of the
        // tube it fills after a wrong drop.
        parentComp.m_BD_DragItem = handle;
        parentComp.m_Icon = picture;
        parentComp.m_ItemName = label;
        // Only a pattern to copy, so it stays hidden; SetData activates each copy it makes.
        entry.SetActive(false);
        return parentComp;
    }
}
