using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The widget made in code: a column near the top of its parent holding the two bubbles. Each bubble is as wide as
// its text up to a cap and grows downward when the text wraps, so a long answer or a longer language reflows
// instead of running past the edge.
public sealed partial class TalkUI
{
    public const float MAX_TEXT_WIDTH = 860f;
    private const float COLUMN_TOP = 176f;
    private const float COLUMN_HEIGHT = 640f;
    private const int PAD_X = 40;
    private const int PAD_Y = 24;
    private const float TAIL = 30f;
    private const float FONT = QoStyle.FontBody + 2;

    public static TalkUI Create(Transform parent)
    {
        var root = QoUi.Node("TalkUI", parent);
        QoUi.Stretch(root);
        var talk = root.AddComponent<TalkUI>();

        var column = QoUi.Node("Bubbles", root.transform);
        QoUi.TopBand(column, COLUMN_TOP, COLUMN_HEIGHT, QoStyle.Space6, QoStyle.Space6);
        Flow(column.AddComponent<VerticalLayoutGroup>(), QoStyle.Space3, TextAnchor.UpperCenter);

        (talk.m_YourTalkGroup, talk.m_YourTalk, talk.m_YourTalkLayout, talk.m_YourTextLayout) =
            Bubble(column.transform, "YourTalk", QoStyle.Accent, QoStyle.TextOnAccent, tailRight: true);
        (talk.m_PatientTalkGroup, talk.m_PatientTalk, talk.m_PatientTalkLayout, talk.m_PatientTextLayout) =
            Bubble(column.transform, "PatientTalk", QoStyle.Surface, QoStyle.TextStrong, tailRight: false);

        root.SetActive(false);
        return talk;
    }

    private static (CanvasGroup group, Text text, LayoutElement bubbleLayout, LayoutElement textLayout) Bubble(
        Transform column, string name, Color fill, Color ink, bool tailRight)
    {
        var bubble = QoUi.Card(column, name, QoStyle.RadiusCard, QoStyle.CardShadow, fill);
        bubble.raycastTarget = false;
        var go = bubble.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var bubbleLayout = go.AddComponent<LayoutElement>();
        Flow(go.AddComponent<VerticalLayoutGroup>(), 0, TextAnchor.MiddleLeft).padding = new RectOffset(PAD_X, PAD_X, PAD_Y, PAD_Y + 2);

        // The tail points down toward the speaker: the learner from the lower right, the patient from the lower left.
        var tail = QoUi.Node("Tail", go.transform);
        tail.AddComponent<LayoutElement>().ignoreLayout = true;
        float x = tailRight ? -QoStyle.Space6 : QoStyle.Space6;
        QoUi.Place(tail, new Vector2(tailRight ? 1 : 0, 0), new Vector2(0.5f, 0.5f), new Vector2(x, 6), new Vector2(TAIL, TAIL));
        tail.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        QoUi.AddImage(tail, fill, 4);

        var text = QoUi.Label(go.transform, "Text", "", FONT, ink, TextAnchor.UpperLeft);
        // Patient names and other server strings reach these texts: they are shown as written, never as markup.
        text.supportRichText = false;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.lineSpacing = 1.1f;
        var textLayout = text.gameObject.AddComponent<LayoutElement>();

        go.SetActive(false);
        return (group, text, bubbleLayout, textLayout);
    }

    // A group that sizes its children to what they ask for and lets none of them stretch.
    internal static T Flow<T>(T group, float spacing, TextAnchor alignment, bool expandAcross = false) where T : HorizontalOrVerticalLayoutGroup =>
        QoUi.Flow(group, spacing, alignment, group.padding,
            expandWidth: expandAcross && group is VerticalLayoutGroup, expandHeight: expandAcross && group is HorizontalLayoutGroup);

    // Sizes a bubble's text for what it says now: one line as long as the text when it fits, else wrapped at the cap
    // (or inside the width a caller gave the bubble).
    private static void FitBubble(LayoutElement? bubble, Text? text, LayoutElement? textLayout)
    {
        if (text == null || textLayout == null) return;
        float cap = MAX_TEXT_WIDTH;
        if (bubble is { preferredWidth: >= 0 }) cap = MathF.Max(0, bubble.preferredWidth - 2 * PAD_X);
        float width = MathF.Min(MathF.Ceiling(text.preferredWidth) + 1, cap);
        textLayout.preferredWidth = width;
        textLayout.preferredHeight = MathF.Ceiling(text.GetPreferredHeight(width));
    }
}
