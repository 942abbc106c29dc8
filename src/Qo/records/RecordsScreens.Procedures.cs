/*
 * Builds the IV and blood-draw pages, which share one layout and differ in component type,
 * scenario type, title and row headings. ProcedurePage starts from the common evaluation page,
 * takes over its single figure as the score, moves the list aside for the patient card and adds
 * the fixed part rows. The texts and images that change are stored on the page component, whose
 * SetEvaluation later fills and colours them.
 */
using System.Numerics;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Records;

// The IV and blood-draw evaluation pages: the patient card on the left, the five graded parts on the right.
public static partial class RecordsScreens
{
    /// <summary>
    /// Also decides where the rows begin, since their left inset is computed from it.
    /// </summary>
    private const float CARD_WIDTH = 520f;
    // Tall enough for two lines of a long tool list under each heading.
    private const float PART_ROW = 196f;

    /// <summary>
    /// Runs parallel to ROW_FLAGS [1, 2, 0, 3, 4]: tools is row 0 but part flag 1, identification
    /// is row 2 but part flag 0. ROW_FLAGS is indexed alongside this list, so an extra heading
    /// needs an extra flag.
    /// </summary>
    private static readonly string[] s_IvRows = ["Eval.Row.Tools", "IV.Eval.Row.Fluid", "Eval.Row.Identification", "IV.Eval.Row.Hemostasis", "IV.Eval.Row.FlowRate"];
    /// <summary>
    /// Identification must stay at index 2 here too, because that row is graded by flag 0.
    /// </summary>
    private static readonly string[] s_BloodRows = ["Eval.Row.Tools", "DT.Eval.Row.Tubes", "Eval.Row.Identification", "DT.Eval.Row.Time", "DT.Eval.Row.Order"];

    private static void RegisterProcedures(App app)
    {
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_IV_INJECTION),
            () => ProcedurePage<Evaluation_iv_injection>(QoConfig.SCENARIO_TYPE_IV_INJECTION, "IV.Eval.Title", s_IvRows));
        app.Templates.Register(EvaluationTemplate(QoConfig.SCENARIO_TYPE_BLOOD_DRAW),
            () => ProcedurePage<Evaluation_blood_draw>(QoConfig.SCENARIO_TYPE_BLOOD_DRAW, "DT.Eval.Title", s_BloodRows));
    }

    private static GameObject ProcedurePage<T>(string type, string titleKey, string[] rowKeys) where T : ProcedureEvaluationUI, new()
    {
        // The row key is empty because the rows are fixed parts built below, not one per patient.
        var page = EvaluationPage<T>(type, "", QoStyle.Space2, figureCount: 1);
        var go = page.gameObject;
        page.m_TopLeftText!.gameObject.AddComponent<LocalizedText>().LocalizationKey = titleKey;
        // Must be taken before the array is emptied below; from then on m_Score is the page's hold
        // on this text.
        page.m_Score = page.m_TopRightTexts[0];
        // SetEvaluation wraps the score in color and size tags, which would otherwise be shown as
        // plain characters.
        page.m_Score!.supportRichText = true;
        page.m_TopRightTexts = [];

        // Looked up by name and used at once, so the common page must keep a direct child called
        // Rows.
        var rows = go.transform.Find("Rows")!.gameObject;
        // The left inset clears the card and a gap; the top inset of HEADER - 40 matches the
        // card's, so their tops line up.
        QoUi.Stretch(rows, SIDE + CARD_WIDTH + QoStyle.Space4, QoStyle.Space4, SIDE, HEADER - 40);
        BuildPatientCard(page, go.transform);
        // The position in m_Evals is the page row, while the comment index is the part flag: the
        // button of row 0 asks for comment 1, that of row 2 for comment 0.
        for (int i = 0; i < rowKeys.Length; i++) page.m_Evals.Add(PartRow(page, page.m_ListContents!, rowKeys[i], ProcedureEvaluationUI.ROW_FLAGS[i]));
        page.m_CommentPopupPrefab = COMMENT_POPUP;
        return go;
    }

    private static void BuildPatientCard(ProcedureEvaluationUI page, Transform parent)
    {
        var card = QoUi.Card(parent, "PatientCard", QoStyle.RadiusCard, QoStyle.CardShadow, QoStyle.Surface);
        QoUi.Place(card.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(SIDE, -(HEADER - 40)), new Vector2(CARD_WIDTH, 560));
        var column = card.gameObject.AddComponent<VerticalLayoutGroup>();
        QoUi.Flow(column, QoStyle.Space1, TextAnchor.UpperLeft, new RectOffset(40, 40, 40, 40), controlWidth: true, expandWidth: true);
        // A minimum height of 1.5 times the font size keeps the line's place even while its text
        // is empty: size 20 reserves 30.
        Text Line(string name, float size, Color colour, bool bold = false)
        {
            var text = QoUi.Label(card.transform, name, "", size, colour, TextAnchor.UpperLeft, bold);
            text.gameObject.AddComponent<LayoutElement>().minHeight = size * 1.5f;
            return text;
        }
        page.m_pName = Line("Name", QoStyle.FontTitle, QoStyle.TextStrong, true);
        // A nested horizontal group puts gender, age and number side by side, while the card's
        // column treats them as one line.
        var facts = QoUi.Node("Facts", card.transform);
        facts.AddComponent<LayoutElement>().minHeight = 44;
        QoUi.Flow(facts.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space3, TextAnchor.MiddleLeft, controlWidth: true);
        page.m_pGender = QoUi.Label(facts.transform, "Gender", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleLeft);
        page.m_pAge = QoUi.Label(facts.transform, "Age", "", QoStyle.FontBody, QoStyle.TextBody, TextAnchor.MiddleLeft);
        page.m_pNo = QoUi.Label(facts.transform, "No", "", QoStyle.FontBody, QoStyle.Accent, TextAnchor.MiddleLeft, true);
        var divider = QoUi.Node("Divider", card.transform);
        divider.AddComponent<LayoutElement>().minHeight = 2;
        QoUi.AddImage(divider, QoStyle.Divider);
        Heading(card.transform, "Eval.Status");
        page.m_pSubText = Line("Status", QoStyle.FontBody, QoStyle.TextBody);
        Heading(card.transform, "Eval.Prescription");
        page.m_pPrescription = Line("Prescription", QoStyle.FontBody, QoStyle.TextStrong, true);
    }

    /// <summary>
    /// The key serves as node name and text key alike. The text is not stored on the page, since
    /// filling a record never changes it.
    /// </summary>
    private static void Heading(Transform parent, string key)
    {
        var text = ShellUi.Localized(parent, key, key, QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.LowerLeft, true);
        text.gameObject.AddComponent<LayoutElement>().minHeight = 44;
    }

    private static ProcedureEvaluationUI.EvalList PartRow(ProcedureEvaluationUI page, Transform list, string titleKey, int comment)
    {
        var go = QoUi.Node("Part", list);
        QoUi.Rect(go).sizeDelta = new Vector2(0, PART_ROW);
        QoUi.AddImage(go, QoStyle.SurfaceSunken, QoStyle.RadiusControl);
        // The parts below are drawn from these fields, so the first look and the one SetEvalInfo
        // restores come from the same values.
        var row = new ProcedureEvaluationUI.EvalList { markColour = QoStyle.Accent, toolsColour = QoStyle.Accent, titleColour = QoStyle.TextMuted, scoreColour = QoStyle.Accent };
        var mark = QoUi.Node("Mark", go.transform);
        QoUi.Place(mark, new Vector2(0, 1), new Vector2(0, 1), new Vector2(QoStyle.Space3, -QoStyle.Space3), new Vector2(16, 40));
        row.img_mark = QoUi.AddImage(mark, row.markColour, 8);
        // Not kept in the row, so this heading holds its colour when a failed part turns red.
        var title = ShellUi.Localized(go.transform, "Title", titleKey, QoStyle.FontHeading, QoStyle.TextStrong, TextAnchor.MiddleLeft, true);
        QoUi.TopBand(title.gameObject, QoStyle.Space3, 40, 56, 360);
        row.top_score = QoUi.Label(go.transform, "Points", "", QoStyle.FontHeading, row.scoreColour, TextAnchor.MiddleRight, true);
        QoUi.TopBand(row.top_score.gameObject, QoStyle.Space3, 40, 800, QoStyle.Space3);

        var key = ShellUi.Localized(go.transform, "KeyTitle", "Eval.RightAnswer", QoStyle.FontCaption, QoStyle.TextMuted, TextAnchor.MiddleLeft, true);
        QoUi.Place(key.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(56, -76), new Vector2(180, 36));
        row.req_list = QoUi.Label(go.transform, "Required", "", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.MiddleLeft);
        // Measured from the top, the key's band runs from 70 to 122 and the answer's from 126 to
        // 178, inside the row's 196.
        QoUi.TopBand(row.req_list.gameObject, 70, 52, 240, QoStyle.Space3);
        row.req_list.shrinkToFit = true;

        var tools = QoUi.Node("SelTools", go.transform);
        QoUi.Place(tools, new Vector2(0, 1), new Vector2(0, 1), new Vector2(56, -138), new Vector2(12, 28));
        row.img_sel_tools = QoUi.AddImage(tools, row.toolsColour, 4);
        row.img_sel_title = ShellUi.Localized(go.transform, "SelTitle", "Eval.YourAnswer", QoStyle.FontCaption, row.titleColour, TextAnchor.MiddleLeft, true);
        QoUi.Place(row.img_sel_title.gameObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(76, -134), new Vector2(160, 36));
        row.sel_list = QoUi.Label(go.transform, "Selected", "", QoStyle.FontCaption, QoStyle.TextStrong, TextAnchor.MiddleLeft);
        // The right inset of 200, wider than the key's, leaves the lower corner to the comment
        // button, which is 160 wide.
        QoUi.TopBand(row.sel_list.gameObject, 126, 52, 240, 200);
        row.sel_list.shrinkToFit = true;

        var button = QoUi.Button(go.transform, "CommentBtn", "", QoStyle.Look.Secondary, QoStyle.FontCaption, QoStyle.RadiusPill);
        ShellUi.Localize(button, "Eval.Comment");
        QoUi.Place(button.gameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-QoStyle.Space3, QoStyle.Space2), new Vector2(160, 56));
        // The index is this call's own parameter, so each button keeps its own although they share
        // the page.
        button.OnClick.AddListener(() => page.OpenCommentPopup(comment));
        // SetEvalInfo shows it for a failed part and hides it again for a right one.
        button.gameObject.SetActive(false);
        row.comment = button.gameObject;
        return row;
    }
}
