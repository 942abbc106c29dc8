/*
 * Builds a page with a header, a row of sample buttons and the TalkUI under test. Build first adds
 * the page's texts to the localization tables, then creates the controls, whose labels are looked
 * up once as they are made. A sample button leads to ShowSample, which fills both bubbles and
 * starts the talk. Choosing another language reloads the scene, so Build runs again and every
 * label is made in that language.
 */
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Scenes;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// A scene for looking at the talk bubbles in either language: short and long lines, a line with markup-like
// characters that must show as typed, and a question the patient does not answer. The answer delay is longer
// than in play so each state can be looked at.
public sealed class TalkCheck : Behaviour
{
    public const string SCENE_NAME = "TalkCheck";
    private const float CHECK_NEXT_TIMER = 3f;
    /// <summary>
    /// Shared by the header band and the stage's inset, so changing it moves both together.
    /// </summary>
    private const float HEADER = 132f;

    /// <summary>
    /// Each name is part of a text key: it needs a "TalkCheck.Sample." entry for its button and a
    /// ".Q" entry for its question. It also needs an ".A" entry unless ShowSample gives it a case
    /// of its own, as for Markup and NoAnswer.
    /// </summary>
    private static readonly string[] s_Samples = ["Short", "Long", "Markup", "NoAnswer"];

    private static readonly (string key, string korean, string english)[] s_Texts =
    [
        ("TalkCheck.Title", "대화 말풍선", "Talk bubbles"),
        ("TalkCheck.Subtitle", "질문과 환자의 대답이 차례로 나타났다가 함께 사라집니다", "The question and the patient's answer appear in turn and fade out together"),
        ("TalkCheck.Sample.Short", "짧은 대화", "Short"),
        ("TalkCheck.Sample.Long", "긴 대화", "Long"),
        ("TalkCheck.Sample.Markup", "기호가 든 이름", "Name with symbols"),
        ("TalkCheck.Sample.NoAnswer", "대답 없음", "No answer"),
        ("TalkCheck.Short.Q", "지금이 몇 월인지 말씀해 주시겠어요?", "Can you tell me what month it is?"),
        ("TalkCheck.Short.A", "12월이에요.", "It's December."),
        ("TalkCheck.Long.Q", "어디가 가장 아프신지, 언제부터 그랬는지 천천히 말씀해 주세요. 숨쉬기가 힘드시면 손으로 가리키셔도 괜찮아요.",
            "Tell me slowly where it hurts the most and since when. If it is hard to breathe, you can just point with your hand."),
        ("TalkCheck.Long.A", "건물이 무너질 때 넘어지면서 왼쪽 다리를 부딪혔어요. 그 뒤로 계속 욱신거리고, 일어서려고 하면 너무 아파서 움직일 수가 없어요.",
            "I hit my left leg when I fell as the building came down. It has been throbbing ever since, and when I try to stand up it hurts so much I can't move."),
        ("TalkCheck.Markup.Q", "<b>김민수</b> [환자] 님, 제 목소리 들리세요?", "<b>Kim Minsu</b> [patient], can you hear me?"),
        ("TalkCheck.NoAnswer.Q", "제 손을 꽉 잡아 보세요.", "Squeeze my hand as hard as you can."),
    ];

    public TalkUI? m_TalkUI;

    public static void Register(App app) => app.Scenes.Register(SCENE_NAME, Build);

    public static void Build(Scene scene)
    {
        // Must run before any label is built, because T reads these tables. Both languages are
        // added now, whichever is selected.
        foreach (var (key, korean, english) in s_Texts)
        {
            AddText("Korean", key, korean);
            AddText("English", key, english);
        }
        var canvas = QoUi.MainCanvas();
        var check = canvas.AddComponent<TalkCheck>();
        QoUi.Panel(canvas.transform, "Page", QoStyle.Page);
        var stage = QoUi.Panel(canvas.transform, "Stage", QoStyle.SurfaceSunken, QoStyle.RadiusCard);
        QoUi.Stretch(stage.gameObject, QoStyle.Space6, 176, QoStyle.Space6, HEADER + 12);
        check.BuildHeader(canvas.transform);
        check.BuildSamples(canvas.transform);
        check.m_TalkUI = TalkUI.Create(canvas.transform);
        // Set after Create, on this instance only, to replace the delay used in play.
        check.m_TalkUI.m_NextTimer = CHECK_NEXT_TIMER;
    }

    /// <summary>
    /// Turns a sample name into its texts: "Long" shows TalkCheck.Long.Q and TalkCheck.Long.A. Both
    /// text fields of TalkUI must exist by then, as they are used without a null check.
    /// </summary>
    public void ShowSample(string sample)
    {
        if (m_TalkUI == null) return;
        m_TalkUI.m_YourTalk!.text = T("TalkCheck." + sample + ".Q");
        // These two samples have no ".A" text: Markup takes TalkUI's silent answer, and NoAnswer
        // passes an empty string.
        m_TalkUI.m_PatientTalk!.text = sample switch
        {
            "Markup" => TalkUI.SILENT_ANSWER,
            "NoAnswer" => "",
            _ => T("TalkCheck." + sample + ".A"),
        };
        m_TalkUI.ShowTalk(null);
    }

    private void BuildHeader(Transform canvas)
    {
        var header = QoUi.Node("Header", canvas);
        QoUi.TopBand(header, 20, HEADER - 20, QoStyle.Space6, QoStyle.Space6);
        var title = QoUi.Label(header.transform, "Title", T("TalkCheck.Title"), QoStyle.FontTitle + 4, QoStyle.TextStrong, TextAnchor.LowerLeft, bold: true);
        QoUi.Stretch(title.gameObject, 0, 52, 400, 0);
        var subtitle = QoUi.Label(header.transform, "Subtitle", T("TalkCheck.Subtitle"), QoStyle.FontCaption + 2, QoStyle.TextBody, TextAnchor.UpperLeft);
        QoUi.Stretch(subtitle.gameObject, 2, 0, 400, 66);

        UiGallery.LanguageChips(header, SwitchLanguage);
    }

    private void BuildSamples(Transform canvas)
    {
        var row = QoUi.Node("Samples", canvas);
        QoUi.BottomBand(row, QoStyle.Space5, QoStyle.ControlHeight, QoStyle.Space6, QoStyle.Space6);
        TalkUI.Flow(row.AddComponent<HorizontalLayoutGroup>(), QoStyle.Space2, TextAnchor.MiddleCenter, expandAcross: true);
        foreach (string sample in s_Samples)
        {
            var button = QoUi.Button(row.transform, sample, T("TalkCheck.Sample." + sample), QoStyle.Look.Secondary);
            button.gameObject.AddComponent<LayoutElement>().preferredWidth = 300;
            // The loop variable is new in each pass, so each button keeps its own sample name.
            button.OnClick.AddListener(() => ShowSample(sample));
        }
    }

    private void SwitchLanguage(bool on, string language)
    {
        // Ignores the chip being switched off and the language already in use, so the scene
        // reloads only on a real change.
        if (!on || LocalizationManager.Language == language) return;
        LocalizationManager.Language = language;
        gameObject.App.Scenes.LoadScene(SCENE_NAME);
    }

    /// <summary>
    /// Creates the language's table if it is missing. TryAdd keeps a text already stored under the
    /// key, so repeating this on every reload does no harm, but an entry loaded earlier wins over
    /// the one in s_Texts.
    /// </summary>
    private static void AddText(string language, string key, string text)
    {
        if (!LocalizationManager.Dictionary.TryGetValue(language, out var table))
            LocalizationManager.Dictionary[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        table.TryAdd(key, text);
    }

    private static string T(string key) => LocalizationManager.Localize(key);
}
