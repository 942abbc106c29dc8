/*
 * Builds the injury chart in code: a card with a front and a back panel, a figure drawn on each
 * from rounded shapes, and three hidden markers. Build calls DrawFigure once per side, then
 * creates the markers and hands each of them both panels, so that a marker can sit on either
 * figure. Nothing is kept between calls; the caller owns the returned card and spots.
 */
using System.Globalization;
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The body chart with front and back figures and the three injury markers, for every page that shows where a
// patient was hurt.
public static class InjuryChart
{
    /// <summary>
    /// Shrinks each 200 by 340 panel with all its children to 180 by 306, so figure and marker
    /// positions can stay in chart units.
    /// </summary>
    private const float CHART_SCALE = 0.9f;
    private static readonly Color s_Figure = Color.FromBytes(226, 231, 238);
    private static readonly Color s_FigureLine = Color.FromBytes(168, 178, 192);

    /// <summary>The chart card (560 by 420, placed by the caller) with its three spots, hidden until set.</summary>
    public static (Image Chart, InjurySpotUI[] Spots) Build(Transform parent)
    {
        var chart = QoUi.Card(parent, "InjuryUI", QoStyle.RadiusCard, QoStyle.CardShadow);
        QoUi.Rect(chart.gameObject).sizeDelta = new Vector2(560, 420);
        var title = QoUi.Label(chart.transform, "Title", T("Detail.Chart.Title"), QoStyle.FontCaption, QoStyle.TextBody, TextAnchor.UpperLeft, bold: true);
        QoUi.Stretch(title.gameObject, 24, 360, 24, 18);
        // Index 0 is the front panel and index 1 the back; all the spots share this one array.
        var anchors = new RectTransform[2];
        for (int side = 0; side < 2; side++)
        {
            var panel = QoUi.Node(side == 0 ? "Front" : "Back", chart.transform);
            // At 0.27 and 0.73 of 560 the centres lie about 258 apart, which clears the scaled
            // width of 180. The shift of -22 leaves 79 units above the panel for the title and 35
            // below for the caption.
            QoUi.Place(panel, new Vector2(side == 0 ? 0.27f : 0.73f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(200, 340));
            panel.transform.localScale = new Vector3(CHART_SCALE);
            DrawFigure(panel.transform, back: side == 1);
            var label = QoUi.Label(panel.transform, "Caption", T(side == 0 ? "Detail.Chart.Front" : "Detail.Chart.Back"), QoStyle.FontCaption - 2, QoStyle.TextMuted, TextAnchor.LowerCenter);
            // Hangs from the panel's bottom edge; scaled, its gap and height take about 32 of the
            // 35 units left there.
            QoUi.Place(label.gameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(220, 30));
            anchors[side] = panel.rectTransform!;
        }
        var spots = new InjurySpotUI[3];
        for (int j = 0; j < spots.Length; j++)
        {
            // Starts on the front panel, after the figure has been drawn, so the marker lies on
            // top of the body.
            var spot = QoUi.Node("Spot" + I(j), anchors[0]);
            QoUi.Place(spot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
            var ring = QoUi.AddImage(spot, new Color(0.86f, 0.2f, 0.2f, 0.35f), 15);
            // The ring and the name card let touches through to whatever lies under them.
            ring.raycastTarget = false;
            var dot = QoUi.Node("Dot", spot.transform);
            QoUi.Place(dot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16));
            QoUi.AddImage(dot, QoStyle.Danger, 8);
            var detail = QoUi.Card(spot.transform, "Detail", 10, QoStyle.CardShadow, s_Ink);
            // Its bottom edge is pinned 4 units above the marker's top, so the name does not cover
            // the dot.
            QoUi.Place(detail.gameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(170, 38));
            detail.raycastTarget = false;
            var name = QoUi.Label(detail.transform, "Name", "", QoStyle.FontCaption - 4, Color.white, TextAnchor.MiddleCenter);
            // The label has 158 units of width inside the card, so longer injury names are made
            // smaller.
            name.shrinkToFit = true;
            QoUi.Stretch(name.gameObject, 6, 0, 6, 0);
            var ui = spot.AddComponent<InjurySpotUI>();
            ui.m_Parent = anchors;
            ui.m_nameText = name;
            ui.m_DetailObject = detail.gameObject;
            spot.SetActive(false);
            spots[j] = ui;
        }
        return (chart, spots);
    }

    // The body chart's figure in chart units (the spot table's units: head top at 160, soles at -160), seen from
    // the front or the back; the patient's left is on the viewer's right from the front and on the left from behind.
    private static void DrawFigure(Transform panel, bool back)
    {
        // Places one body shape, centred at the given point and turned by an angle in degrees. A
        // negative radius means half the shorter side, which gives round ends: the 24 by 170 leg
        // gets 12.
        void Part(string name, Vector2 at, Vector2 size, float angle = 0, float radius = -1)
        {
            var go = QoUi.Node(name, panel);
            QoUi.Place(go, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
            if (angle != 0) go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
            var image = QoUi.AddImage(go, s_Figure, radius < 0 ? MathF.Min(size.X, size.Y) / 2 : radius);
            image.borderWidth = 2;
            var line = QoUi.Node("Line", go.transform);
            QoUi.Stretch(line);
            var outline = QoUi.AddImage(line, s_FigureLine, radius < 0 ? MathF.Min(size.X, size.Y) / 2 : radius);
            outline.borderWidth = 2;
            image.borderWidth = 0;
        }
        // Mirrors the limbs by flipping both x and the angle. For s = 1 the leg sits at x = 16 and
        // turns by 2 degrees, which moves its lower end outward, away from the body.
        foreach (int s in new[] { -1, 1 })
        {
            Part("Leg", new Vector2(s * 16, -78), new Vector2(24, 170), s * 2);
            Part("Foot", new Vector2(s * 20, -160), new Vector2(28, 14));
            Part("UpperArm", new Vector2(s * 42, 72), new Vector2(20, 66), s * 12);
            Part("Forearm", new Vector2(s * 52, 20), new Vector2(18, 62), s * 8);
            Part("Hand", new Vector2(s * 60, -16), new Vector2(20, 28));
        }
        // Drawn after the limbs so that it covers the shoulder ends, as the pelvis covers the leg
        // tops: the legs reach up to about 7 and the pelvis spans -11 to 19. The head likewise
        // comes after the neck and hides its upper end.
        Part("Torso", new Vector2(0, 58), new Vector2(70, 118), 0, 22);
        Part("Pelvis", new Vector2(0, 4), new Vector2(66, 30), 0, 12);
        Part("Neck", new Vector2(0, 120), new Vector2(20, 18), 0, 6);
        Part("Head", new Vector2(0, 142), new Vector2(40, 44));
        if (back)
        {
            // A spine line tells the back from the front at a glance.
            var spine = QoUi.Node("Spine", panel);
            // Spans 8 to 112, which keeps it within the torso's -1 to 117.
            QoUi.Place(spine, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(3, 104));
            QoUi.AddImage(spine, s_FigureLine, 1.5f);
        }
        else
        {
            var face = QoUi.Node("Face", panel);
            // A short line low on the head, which marks this figure as the front.
            QoUi.Place(face, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 132), new Vector2(14, 3));
            QoUi.AddImage(face, s_FigureLine, 1.5f);
        }
    }

    private static readonly Color s_Ink = Color.FromBytes(28, 36, 48);

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
}
