/*
 * Lays out a two-column grid of clipped miniature screens and fills each one by running popup code
 * inside a scaled container. BuildBoard sets the place, size and scale of every tile and hands
 * Tile two callbacks: one runs at once to fill the picture, the other is kept for the tap. The
 * Preview helpers put an overlay on the tile's stage, while OnMainCanvas and the QoUtil calls open
 * the live one. The templates and texts must be registered before BuildBoard runs.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The overlay board: every popup open on a small screen of its own, drawn at a reduced scale. Tapping a
// screen opens the real overlay over the gallery.
public sealed partial class UiGallery
{
    private const float TILE_GAP = 20f;
    private const float CAPTION = 34f;
    private const float ROW_GAP = 14f;
    /// <summary>
    /// Passed as the toast's time in its tile, where the live toast gets 2, so the picture stays up
    /// while the gallery is open.
    /// </summary>
    private const float PREVIEW_TIME = 1e6f;
    private const string PREVIEW_LINK = "https://example.org/";

    /// <summary>
    /// Works down the column with y as the top of the current row. Both tiles of a row share a top
    /// and a height, so the left tile's return value serves for the pair: the first row ends at 0 +
    /// 96 + 34 = 130, and ROW_GAP puts the second at 144. Change heights in pairs, or the taller
    /// tile runs into the next row.
    /// </summary>
    private void BuildBoard(Transform column)
    {
        // Read only once, so the column needs its final width by now; a width of 620 would give
        // two tiles of 300.
        float width = QoUi.Rect(column.gameObject).rect.width;
        float half = (width - TILE_GAP) / 2;
        float y = 0;

        y = Tile(column, "Gallery.Tile.Toast", 0, y, half, 96, 0.34f, PreviewToast, OpenToast, bottomOnly: true);
        // The top is a literal 0 because y already holds the bottom of this row.
        Tile(column, "Gallery.Tile.Loading", half + TILE_GAP, 0, half, 96, 0.6f, PreviewLoading, OpenLoading);
        y += ROW_GAP;
        float next = Tile(column, "Gallery.Tile.Yes", 0, y, half, 178, 0.5f, s => PreviewAlert(s, "Gallery.Msg.Yes", AlertPopup.AlertType.Yes),
            () => QoUtil.ShowAlertPopup(T("Gallery.Msg.Yes")));
        Tile(column, "Gallery.Tile.YesNo", half + TILE_GAP, y, half, 178, 0.5f, s => PreviewAlert(s, "Gallery.Msg.YesNo", AlertPopup.AlertType.YesorNo),
            () => QoUtil.ShowAlertPopup(T("Gallery.Msg.YesNo"), AlertPopup.AlertType.YesorNo));
        y = next + ROW_GAP;
        next = Tile(column, "Gallery.Tile.List", 0, y, half, 200, 0.45f, PreviewList, () => ShowList(OnMainCanvas<QoTogglePopup>(QoPopupTemplates.LIST)));
        Tile(column, "Gallery.Tile.Marketing", half + TILE_GAP, y, half, 200, 0.45f, PreviewMarketing, () => QoUtil.ShowMarketingPopup());
        y = next + ROW_GAP;
        Tile(column, "Gallery.Tile.Info", 0, y, half, 246, 0.335f, s => ShowInfo(Preview<InfoPopup>(s, QoPopupTemplates.INFO)),
            () => ShowInfo(OnMainCanvas<InfoPopup>(QoPopupTemplates.INFO)));
        Tile(column, "Gallery.Tile.Advisory", half + TILE_GAP, y, half, 246, 0.335f, s => ShowAdvisory(Preview<AdvisoryPopup>(s, QoPopupTemplates.ADVISORY)),
            () => ShowAdvisory(OnMainCanvas<AdvisoryPopup>(QoPopupTemplates.ADVISORY)));
    }

    // A miniature screen: the page colour under the overlay, clipped to a rounded frame, with a caption.
    // Returns the bottom of the caption.
    private static float Tile(Transform column, string captionKey, float x, float top, float width, float height, float scale,
        Action<Transform> preview, Action open, bool bottomOnly = false)
    {
        // Square like the screen it stands for: clipping is by rectangle, so rounded corners would not hold.
        var frame = QoUi.Panel(column, captionKey, QoStyle.Page, 0, raycast: true);
        QoUi.Place(frame.gameObject, s_TopLeft, s_TopLeft, new Vector2(x, -top), new Vector2(width, height));
        frame.gameObject.AddComponent<RectMask>();
        var mock = QoUi.Node("Mock", frame.transform);
        QoUi.Stretch(mock);
        // Built outside the stage and before it, so the bars lie under the overlay and are not
        // shrunk by the scale.
        MockScreen(mock.transform);

        // Dividing by the scale makes the stage fill the tile once it is shrunk: a height of 178
        // at 0.5 gives 356 units, drawn as 178 again.
        var stage = QoUi.Node("Stage", frame.transform);
        // A toast sits near the bottom of a whole screen: the tile shows that strip of it.
        if (bottomOnly) QoUi.Place(stage, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(width / scale, Canvas.ReferenceHeight));
        else QoUi.Place(stage, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width / scale, height / scale));
        stage.transform.localScale = new Vector3(scale, scale, 1);
        // Popups bring layers that take presses, such as a scrim. With raycasts off for the whole
        // stage, a tap reaches the frame's Button instead of working the controls in the picture.
        stage.AddComponent<CanvasGroup>().blocksRaycasts = false;
        preview(stage.transform);

        // Added after the stage so the outline is drawn over the overlay; its raycasts are off, so
        // it does not stop the tap.
        var edge = QoUi.Panel(frame.transform, "Edge", QoStyle.Outline);
        edge.borderWidth = 2;
        frame.gameObject.AddComponent<Button>().onClick.AddListener(open);
        var caption = QoUi.Label(column, "Caption", T(captionKey), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.MiddleLeft, bold: true);
        QoUi.Place(caption.gameObject, s_TopLeft, s_TopLeft, new Vector2(x + 6, -top - height - 4), new Vector2(width, CAPTION - 4));
        return top + height + CAPTION;
    }

    // Faint bars standing in for the screen under the overlay.
    private static void MockScreen(Transform parent)
    {
        var bar = QoUi.Node("Bar", parent);
        QoUi.TopBand(bar, 0, 26, 0, 0);
        QoUi.AddImage(bar, QoStyle.Surface);
        for (int i = 0; i < 3; i++)
        {
            var line = QoUi.Node("Line", parent);
            // The tops are 44, 70 and 96 and the right insets 120, 180 and 240, so each line ends
            // 60 units sooner than the one above.
            QoUi.TopBand(line, 44 + i * 26, 12, 24, 120 + i * 60);
            QoUi.AddImage(line, QoStyle.Divider, 6);
        }
    }

    private static T Preview<T>(Transform stage, string template) where T : Component =>
        App.Current.Templates.Instantiate<T>(template, stage);

    private static T OnMainCanvas<T>(string template) where T : Component
    {
        var popup = App.Current.Templates.Instantiate<T>(template, QoUtil.GetMainCanvas());
        // The last sibling is drawn on top, so the popup covers whatever the canvas already holds.
        popup.transform.SetAsLastSibling();
        return popup;
    }

    private static void PreviewAlert(Transform stage, string messageKey, AlertPopup.AlertType type) =>
        Preview<AlertPopup>(stage, QoPopupTemplates.ALERT).OpenPopup(T(messageKey), 1f, type);

    private static void PreviewToast(Transform stage) =>
        Preview<AlertPopup>(stage, QoPopupTemplates.TOAST).OpenPopup(T("Gallery.Msg.Toast"), PREVIEW_TIME, AlertPopup.AlertType.Toast);

    // Renamed so that the scene's own loading circle is not mistaken for this picture of one.
    private static void PreviewLoading(Transform stage)
    {
        var circle = Preview<LoadingCircle>(stage, LoadingCircle.TEMPLATE);
        circle.name = "LoadingPreview";
        circle.LoadingOn(true);
    }

    private static void PreviewMarketing(Transform stage) =>
        Preview<AlertPopup>(stage, QoPopupTemplates.MARKETING).OpenPopup(QoUtil.MarketingText(QoUtil.GetCurrentUnixTime()), 1f, AlertPopup.AlertType.Yes);

    private static void PreviewList(Transform stage) => ShowList(Preview<QoTogglePopup>(stage, QoPopupTemplates.LIST));

    private static void ShowList(QoTogglePopup popup)
    {
        // Any language other than Korean preselects index 1, so LANGUAGES needs at least two
        // entries.
        int current = LocalizationManager.Language == "Korean" ? 0 : 1;
        // The callback ignores the chosen text, so picking a row leaves the language alone. It
        // destroys the popup because each tap on the tile creates another, and closing only
        // deactivates it.
        popup.ShowPopup(T("Gallery.List.Title"), QoConfig.LANGUAGES, QoConfig.LANGUAGES[current], false, _ => Destroy(popup.gameObject));
    }

    private static void ShowInfo(InfoPopup popup) =>
        popup.ShowPopup(T("Gallery.Info.Title"), T("Gallery.Info.Body"), T("Gallery.Info.Source"), PREVIEW_LINK);

    private static void ShowAdvisory(AdvisoryPopup popup) => popup.ShowPopup(T("Gallery.Tile.Advisory"), "", "", null);

    private static void OpenToast() => QoUtil.ShowToastPopup(T("Gallery.Msg.Toast"), 2f);

    private void OpenLoading()
    {
        QoUtil.GetLoadingCircle().LoadingOn(true);
        // StopLoading is called by name after the delay, so it has to stay a method without
        // parameters.
        Invoke(nameof(StopLoading), 1.5f);
    }

    private void StopLoading() => QoUtil.GetLoadingCircle().LoadingOn(false);
}
