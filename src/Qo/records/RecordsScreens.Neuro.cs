/*
 * Builds the templates of the GCS, pupil and motor pages. RegisterNeuro ties each template key to
 * its builder; a page is given the key of its row template and the column table from which that
 * row is also built. TableRow lays out what the rows share, and Triple adds one answer cell per
 * graded column. Answer texts and comment buttons start hidden: the row's SetItem later writes the
 * values and, through SetCell, switches on those that apply.
 */
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Records;

// The GCS, pupil and motor evaluation pages: a table of patients whose answer cells show the key when the learner
// was right, and the learner's answer struck through in red beside the key when wrong.
public static partial class RecordsScreens
{
    /// <summary>
    /// The procedure pages open this same popup, so a change to it shows there too.
    /// </summary>
    public const string COMMENT_POPUP = "Eval/CommentPopup";
    public const string COMMENT_LINE = "Eval/CommentLine";
    public const string GCS_ROW = "Eval/GCSRow";
    public const string PUPIL_ROW = "Eval/PupilRow";
    public const string MOTOR_ROW = "Eval/MotorRow";
    private const float TABLE_ROW = 96f;

    /// <summary>
    /// Order matters: TableRow takes the first three columns as name, gender and age and the last
    /// as the comment button, while the row builder reaches those between by index. Moving an entry
    /// means changing its slot number in BuildGcsRow as well.
    /// </summary>
    private static readonly (string Key, float Width)[] s_GcsColumns =
        [("Eval.Col.Name", 320), ("Eval.Col.Gender", 150), ("Eval.Col.Age", 150), ("Eval.Col.Eye", 210), ("Eval.Col.Verbal", 210), ("Eval.Col.Motor", 210), ("Eval.Col.Total", 230), ("", 150)];

    /// <summary>
    /// The graded columns are slots 3 to 8 and the button is slot 9. The left size starts at x 410,
    /// after 210 + 100 + 100.
    /// </summary>
    private static readonly (string Key, float Width)[] s_PupilColumns =
        [("Eval.Col.Name", 210), ("Eval.Col.Gender", 100), ("Eval.Col.Age", 100), ("Eval.Col.LeftSize", 150), ("Eval.Col.LeftReflex", 200), ("Eval.Col.LeftShape", 200),
         ("Eval.Col.RightSize", 150), ("Eval.Col.RightReflex", 200), ("Eval.Col.RightShape", 200), ("", 120)];

    /// <summary>
    /// Both arms come before the legs here, unlike the answer text, where each arm is followed by
    /// the leg of its side.
    /// </summary>
    private static readonly (string Key, float Width)[] s_MotorColumns =
        [("Eval.Col.Name", 320), ("Eval.Col.Gender", 150), ("Eval.Col.Age", 150), ("Eval.Col.LeftArm", 230), ("Eval.Col.RightArm", 230), ("Eval.Col.LeftLeg", 230), ("Eval.Col.RightLeg", 230), ("", 150)];

    private static void RegisterNeuro(App app)
    {
        app.Templates.Register(COMMENT_POPUP, BuildCommentPopup);
        app.Templates.Register(COMMENT_LINE, BuildCommentLine);
        app.Templates.Register(GCS_ROW, BuildGcsRow);
        app.Templates.Register(PUPIL_ROW, BuildPupilRow);
        app.Templates.Register(MOTOR_ROW, BuildMotorRow);
        // The page gets the same column table as its row builder, so both work from one set of
        // widths.
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_GCS),
            () => EvaluationPage<Evaluation_GCS>(QoConfig.SCENARIO_TYPE_GCS, GCS_ROW, QoStyle.Space1, 4, s_GcsColumns).gameObject);
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX),
            () => EvaluationPage<Evaluation_PupilReflex>(QoConfig.SCENARIO_TYPE_PUPIL_REFLEX, PUPIL_ROW, QoStyle.Space1, 4, s_PupilColumns).gameObject);
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_MOTOR_POWER),
            () => EvaluationPage<Evaluation_motor_power>(QoConfig.SCENARIO_TYPE_MOTOR_POWER, MOTOR_ROW, QoStyle.Space1, 4, s_MotorColumns).gameObject);
    }

    // A row of the table: the patient's three columns, then one slot per further column, returned by x and width.
    private static (GameObject Row, T Item, List<(float X, float Width)> Slots) TableRow<T>(string name, (string Key, float Width)[] columns) where T : NeuroEvaluationItem, new()
    {
        var go = QoUi.Node(name, null);
        QoUi.Rect(go).sizeDelta = new Vector2(0, TABLE_ROW);
        var bg = QoUi.AddImage(go, QoStyle.SurfaceSunken, QoStyle.RadiusControl);
        var item = go.AddComponent<T>();
        // Pupil rows have no m_BG field, so their background is drawn but not kept on the item.
        if (item is GCSEvaluationItem gcs) gcs.m_BG = bg;
        if (item is MotorPowerEvaluationItem motor) motor.m_BG = bg;
        var slots = new List<(float, float)>();
        float x = 0;
        foreach (var (_, width) in columns)
        {
            // Each column starts where the widths before it end: the GCS slots start at 0, 320,
            // 470, 620, 830, 1040, 1250 and 1480.
            slots.Add((x, width));
            x += width;
        }
        item.m_NameText = Cell(go.transform, "Name", slots[0], QoStyle.FontBody, QoStyle.TextStrong, true);
        item.m_GenderText = Cell(go.transform, "Gender", slots[1], QoStyle.FontBody, QoStyle.TextBody, false);
        item.m_AgeText = Cell(go.transform, "Age", slots[2], QoStyle.FontBody, QoStyle.TextBody, false);
        // The last column holds the button, inset by 8 on each side: a column of 150 gives a
        // button 134 wide.
        var (cx, cw) = slots[^1];
        var comment = QoUi.Button(go.transform, "CommentBtn", "", QoStyle.Look.Secondary, QoStyle.FontCaption, QoStyle.RadiusPill);
        ShellUi.Localize(comment, "Eval.Comment");
        QoUi.Place(comment.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(cx + 8, 0), new Vector2(cw - 16, 60));
        // Bound before the row has a patient; OpenCommentPopup reads m_Feedback at the click,
        // after SetItem has stored it.
        comment.OnClick.AddListener(item.OpenCommentPopup);
        // Stays hidden unless the base SetItem finds at least one comment.
        comment.gameObject.SetActive(false);
        item.m_CommentBtn = comment.gameObject;
        item.m_CommentPopupPrefab = COMMENT_POPUP;
        return (go, item, slots);
    }

    /// <summary>
    /// Anchored at the row's left middle, so slot.X counts from the left edge. Text too long for
    /// the slot is shrunk, not left to run into the next column.
    /// </summary>
    private static Text Cell(Transform row, string name, (float X, float Width) slot, float size, Color colour, bool bold)
    {
        var text = QoUi.Label(row, name, "", size, colour, TextAnchor.MiddleCenter, bold);
        QoUi.Place(text.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(slot.X, 0), new Vector2(slot.Width, TABLE_ROW));
        text.shrinkToFit = true;
        return text;
    }

    // [0] the key in the right style; [1] the learner's answer, struck in red, with [2] the key after an arrow. The pair
    // sits in a holder the width of its column, so filling the cell can centre it and shrink it to fit there.
    private static Text?[] Triple(Transform row, string name, (float X, float Width) slot)
    {
        // The lone key and the struck pair occupy the same column, so both start hidden and
        // SetCell switches on just one of them.
        var right = Cell(row, name + "Right", slot, QoStyle.FontHeading, QoStyle.Accent, true);
        right.gameObject.SetActive(false);
        // FitBeside reaches this holder as the parent of the wrong text and reads the column width
        // from it. A column of 210 leaves 162 for text (210 - 16 padding - 32 for the arrow), so
        // texts 120 and 96 wide are scaled by 162 / 216 = 0.75.
        var holder = QoUi.Node(name + "Cell", row);
        QoUi.Place(holder, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(slot.X, 0), new Vector2(slot.Width, TABLE_ROW));
        var wrong = QoUi.Label(holder.transform, name + "Wrong", "", QoStyle.FontBody, QoStyle.Danger, TextAnchor.MiddleLeft, true);
        // Half the column is only a starting width; FitBeside replaces it with the measured width
        // of the answer.
        QoUi.Place(wrong.gameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(slot.Width / 2, TABLE_ROW));
        // FitBeside finds this line by its name directly under the wrong text and cuts it to the
        // answer's length. Renamed or moved elsewhere, it would keep its starting length.
        var strike = QoUi.Node(NeuroEvaluationItem.STRIKE, wrong.transform);
        QoUi.Place(strike, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(slot.Width / 2, 3));
        QoUi.AddImage(strike, QoStyle.Danger.WithAlpha(0.7f), 1.5f);
        // Arrow and key hang on the right edge of the wrong text as its children, so they appear
        // with it and follow when it is resized. The key starts 32 past that edge: gap 4, arrow
        // 24, gap 4.
        var arrow = QoUi.Label(wrong.transform, "Arrow", "→", QoStyle.FontCaption, QoStyle.TextMuted);
        QoUi.Place(arrow.gameObject, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(NeuroEvaluationItem.ARROW_GAP, 0), new Vector2(NeuroEvaluationItem.ARROW_WIDTH, TABLE_ROW));
        var good = QoUi.Label(wrong.transform, "Answer", "", QoStyle.FontBody, QoStyle.Accent, TextAnchor.MiddleLeft, true);
        QoUi.Place(good.gameObject, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(NeuroEvaluationItem.BESIDE, 0), new Vector2(slot.Width / 2, TABLE_ROW));
        wrong.gameObject.SetActive(false);
        // SetCell addresses the texts by these positions, so the order must not change.
        return [right, wrong, good];
    }

    private static GameObject BuildGcsRow()
    {
        var (go, item, slots) = TableRow<GCSEvaluationItem>("GCSEvaluationItem", s_GcsColumns);
        // TableRow has already used slots 0 to 2 and the last one; 3 to 6 are the graded columns.
        item.m_EyesText = Triple(go.transform, "Eye", slots[3]);
        item.m_VerbalText = Triple(go.transform, "Verbal", slots[4]);
        item.m_MotorText = Triple(go.transform, "Motor", slots[5]);
        item.m_TotalText = Triple(go.transform, "Total", slots[6]);
        return go;
    }

    private static GameObject BuildPupilRow()
    {
        var (go, item, slots) = TableRow<PupilReflexEvaluationItem>("PupilReflexEvaluationItem", s_PupilColumns);
        // The left eye takes slots 3 to 5 and the right eye 6 to 8, as in s_PupilColumns.
        item.m_LeftSize = Triple(go.transform, "LeftSize", slots[3]);
        item.m_LeftReflex = Triple(go.transform, "LeftReflex", slots[4]);
        item.m_LeftShape = Triple(go.transform, "LeftShape", slots[5]);
        item.m_RightSize = Triple(go.transform, "RightSize", slots[6]);
        item.m_RightReflex = Triple(go.transform, "RightReflex", slots[7]);
        item.m_RightShape = Triple(go.transform, "RightShape", slots[8]);
        return go;
    }

    private static GameObject BuildMotorRow()
    {
        var (go, item, slots) = TableRow<MotorPowerEvaluationItem>("MotorPowerEvaluationItem", s_MotorColumns);
        // Slots follow the column table, not the character positions in the answer; SetItem
        // matches each field to its own position.
        item.m_LeftArmText = Triple(go.transform, "LeftArm", slots[3]);
        item.m_RightArmText = Triple(go.transform, "RightArm", slots[4]);
        item.m_LeftLegText = Triple(go.transform, "LeftLeg", slots[5]);
        item.m_RightLegText = Triple(go.transform, "RightLeg", slots[6]);
        return go;
    }

    private static GameObject BuildCommentPopup()
    {
        var go = QoUi.Node("CommentPopup", null);
        QoUi.Stretch(go);
        QoUi.Scrim(go.transform);
        var popup = go.AddComponent<GCSCommentPopup>();
        var card = QoUi.Card(go.transform, "Card", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.Surface);
        QoUi.Place(card.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 640));
        var title = ShellUi.Localized(card.transform, "Title", "Eval.Comments", QoStyle.FontTitle, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space4, 64, QoStyle.Space5, 120);
        var close = QoUi.CloseButton(card.transform);
        QoUi.Place(close.gameObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-QoStyle.Space3, -QoStyle.Space3), new Vector2(72, 72));
        close.OnClick.AddListener(popup.Close);
        var scroll = QoUi.Scroll(card.transform, "Lines", horizontal: false, out var content, QoStyle.Space2);
        QoUi.Stretch(scroll.gameObject, QoStyle.Space5, QoStyle.Space5, QoStyle.Space5, 130);
        // The layout group sets the height of each line, so a comment that wraps pushes the next
        // one down instead of overlapping it.
        content.gameObject.GetComponent<VerticalLayoutGroup>()!.childControlHeight = true;
        // The popup creates its lines itself, so it needs both the parent for them and the key of
        // the line template.
        popup.m_CommetParent = content;
        popup.m_CommentsPrefab = COMMENT_LINE;
        return go;
    }

    private static GameObject BuildCommentLine()
    {
        // Built without a parent because it is the root of a template. Rich text lets markup
        // inside a comment take effect.
        var text = QoUi.Label(null!, "Comment", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.UpperLeft);
        text.supportRichText = true;
        return text.gameObject;
    }
}
