/*
 * Holds the texts of the policy and guide pages in Korean and English and turns them into complete
 * HTML documents. All walks the table in file-name order and passes each entry to Render, which
 * writes the head and then calls Section once per language. Titles and paragraphs go through
 * Escape on the way, so the table holds plain text and not markup.
 */
using System.Net;
using System.Text;

namespace Qo.Content;

// The terms, privacy and training pages the sign-up wizard and the settings open. They describe this local
// installation as it is: the training server runs on this computer and nothing leaves it.
public static class PolicyPages
{
    /// <summary>
    /// The two paragraph lists are written out separately, so nothing here makes them match; a
    /// change to one language has to be repeated in the other by hand.
    /// </summary>
    private sealed record Page(string TitleKo, string TitleEn, string[] Ko, string[] En);

    /// <summary>
    /// The key is the file name that All hands out, compared with case. Entries are set through the
    /// indexer, so a repeated key would silently replace the earlier page instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, Page> s_Pages = new(StringComparer.Ordinal)
    {
        ["provision.html"] = new("이용약관", "Terms of Use",
        [
            "이 프로그램은 간호·응급 처치 술기를 연습하기 위한 교육용 시뮬레이션입니다. 실제 환자의 진단이나 치료에 사용할 수 없습니다.",
            "이 설치본은 이 컴퓨터 안에서 실행되는 학습 서버를 사용합니다. 계정과 학습 기록은 이 컴퓨터에만 저장됩니다.",
            "계정은 본인만 사용해 주세요. 설정의 계정 삭제로 언제든지 계정과 기록을 지울 수 있습니다.",
            "시뮬레이션의 점수와 평가는 학습을 돕기 위한 참고 자료이며 자격이나 면허를 증명하지 않습니다.",
        ],
        [
            "This program is a training simulation for practising nursing and emergency-care skills. It must not be used to diagnose or treat real patients.",
            "This installation uses a training server that runs on this computer. Accounts and learning records are stored on this computer only.",
            "Please use your account yourself only. You can delete your account and its records at any time from the settings.",
            "Scores and evaluations are study aids; they do not certify any qualification or licence.",
        ]),
        ["privacy.html"] = new("개인정보 처리방침", "Privacy Policy",
        [
            "수집하는 정보: 이메일 주소, 닉네임, 소속(학교·기관), 직업, 학과, 마케팅 수신 동의 여부와 시각, 학습 기록과 점수.",
            "이용 목적: 로그인, 학습 기록 보관과 평가 화면 표시에만 사용합니다.",
            "보관 위치: 모든 정보는 이 컴퓨터의 로컬 학습 서버 데이터 폴더에 저장되며 외부로 전송되지 않습니다. 비밀번호는 되돌릴 수 없는 형태로만 저장됩니다.",
            "삭제: 설정의 계정 삭제를 누르면 계정 정보가 지워집니다. 데이터 폴더를 지우면 모든 기록이 삭제됩니다.",
        ],
        [
            "What is collected: e-mail address, nickname, school or organisation, job, department, whether and when you agreed to marketing messages, and your learning records and scores.",
            "Why: only to sign you in, keep your learning records and show your evaluations.",
            "Where: everything is stored in the data folder of the local training server on this computer and is not sent anywhere else. Passwords are stored only in a form that cannot be turned back into the password.",
            "Deletion: \"Delete account\" in the settings removes your account. Deleting the data folder removes every record.",
        ]),
        ["training.html"] = new("교육 안내", "Training Guide",
        [
            "중증도 분류: 재난 현장에서 START 또는 SALT 방식으로 환자를 분류하고 처치합니다.",
            "개인보호구: 보호구를 올바른 순서로 입고 벗는 과정을 연습합니다.",
            "신경학적 사정: GCS, 동공 반사, 근력 평가를 환자 5명 단위로 연습합니다.",
            "정맥주사와 채혈: 준비물 선택부터 환자 확인, 시술, 기록까지 단계별로 연습하며 시작 전에 O/X 퀴즈를 풉니다.",
            "모든 훈련이 끝나면 학습 기록 탭에서 평가와 해설을 볼 수 있습니다.",
        ],
        [
            "Triage: sort and treat the casualties of a disaster scene with the START or SALT method.",
            "PPE: practise putting on and taking off protective equipment in the right order.",
            "Neurological assessment: practise GCS, pupil reflex and motor power assessment in blocks of five patients.",
            "IV injection and blood draw: practise each step from choosing the supplies and identifying the patient to the procedure and its record, after a short true/false quiz.",
            "After each training, the records tab shows your evaluation with explanations.",
        ]),
    };

    /// <summary>
    /// Sorting gives a fixed order, privacy, provision, training, which a dictionary does not
    /// promise. The query is lazy, so the pages are rendered again each time the result is
    /// enumerated.
    /// </summary>
    public static IEnumerable<(string file, string html)> All() => s_Pages.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, Render(p.Value)));

    private static string Render(Page page)
    {
        var html = new StringBuilder();
        // The page declares UTF-8 and the Korean letters are written as they are, so the returned
        // string has to be saved or sent in that encoding.
        html.Append("<!DOCTYPE html>\n<html lang=\"ko\">\n<head>\n<meta charset=\"utf-8\">\n");
        html.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n");
        html.Append("<title>").Append(Escape(page.TitleKo)).Append(" / ").Append(Escape(page.TitleEn)).Append("</title>\n");
        html.Append("<style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;line-height:1.6;color:#1f2937}h1{font-size:1.4em}section+section{margin-top:2em;border-top:1px solid #e5e7eb}</style>\n");
        html.Append("</head>\n<body>\n");
        // Korean comes first, matching the language declared on the html element; the style rule
        // draws a dividing line only above a section that follows another.
        Section(html, "ko", page.TitleKo, page.Ko);
        Section(html, "en", page.TitleEn, page.En);
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>
    /// The section's own lang attribute overrides the page's Korean for the English half. It is
    /// written unescaped, so pass only plain language codes, as Render does.
    /// </summary>
    private static void Section(StringBuilder html, string lang, string title, string[] paragraphs)
    {
        html.Append("<section lang=\"").Append(lang).Append("\">\n<h1>").Append(Escape(title)).Append("</h1>\n");
        foreach (var p in paragraphs) html.Append("<p>").Append(Escape(p)).Append("</p>\n");
        html.Append("</section>\n");
    }

    /// <summary>
    /// Keeps characters such as &amp; and &lt; from being read as markup. The quotation marks
    /// around "Delete account" become &amp;quot; in the source and show as quotes again in the
    /// browser.
    /// </summary>
    private static string Escape(string text) => WebUtility.HtmlEncode(text);
}
