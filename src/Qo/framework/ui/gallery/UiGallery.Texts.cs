/*
 * Supplies the gallery's wording by merging a built-in table into the localization dictionary,
 * from which T reads it back by key. AddTexts has to run before anything calls T for these keys,
 * because the builders turn keys into plain strings while they create their labels. Merging only
 * fills gaps, so an entry already present for a language keeps its wording, and running it again
 * changes nothing.
 */
using Assets.Parlowen;

namespace Qo;

// The gallery's own texts in both languages. Keys the real text sheets also carry (button words, the
// advisory list, the consent line) are only filled in when the sheets have not given them.
public sealed partial class UiGallery
{
    /// <summary>
    /// Each row is key, Korean, English; swapping the last two still compiles but shows the wrong
    /// language. If a key is repeated, its first row wins. Placeholders may change order between
    /// languages: in the consent line argument 0 is the year, so Korean prints 0, 1, 2 while
    /// English prints 1/2/0. A new text must keep the argument numbers, not their positions.
    /// </summary>
    private static readonly (string key, string korean, string english)[] s_Texts =
    [
        ("Gallery.Title", "UI 갤러리", "UI Gallery"),
        ("Gallery.Subtitle", "모든 화면이 함께 쓰는 버튼, 토글, 팝업", "The buttons, toggles and popups every screen shares"),
        ("Gallery.Buttons", "버튼", "Buttons"),
        ("Gallery.States", "상태", "States"),
        ("Gallery.Roles", "역할", "Roles"),
        ("Gallery.State.Normal", "기본", "Normal"),
        ("Gallery.State.Over", "포인터 올림", "Pointer over"),
        ("Gallery.State.Pressed", "누름", "Pressed"),
        ("Gallery.State.Disabled", "사용 불가", "Disabled"),
        ("Gallery.Button.Sample", "확인", "Confirm"),
        ("Gallery.Role.Primary", "훈련 시작", "Start training"),
        ("Gallery.Role.Secondary", "나중에", "Later"),
        ("Gallery.Toggles", "토글", "Toggles"),
        ("Gallery.Group.Strict", "하나는 항상 선택 (개안 반응)", "One always chosen (eye opening)"),
        ("Gallery.Group.AllowOff", "선택 해제 허용 (분류 태그)", "May be cleared (triage tag)"),
        ("Gallery.Eye.4", "4 자발적", "4 Spontaneous"),
        ("Gallery.Eye.3", "3 소리에", "3 To sound"),
        ("Gallery.Eye.2", "2 통증에", "2 To pain"),
        ("Gallery.Eye.1", "1 없음", "1 None"),
        ("Gallery.Tag.R", "긴급", "Immediate"),
        ("Gallery.Tag.Y", "응급", "Delayed"),
        ("Gallery.Tag.G", "비응급", "Minor"),
        ("Gallery.Tag.B", "지연", "Expectant"),
        ("Gallery.Slider", "슬라이더", "Slider"),
        ("Gallery.Volume", "효과음 볼륨", "Effect volume"),
        ("Gallery.Try", "직접 열어 보기", "Try them"),
        ("Gallery.Popups", "팝업과 오버레이", "Popups and overlays"),
        ("Gallery.Tile.Yes", "알림 · 확인", "Alert · Yes"),
        ("Gallery.Tile.YesNo", "알림 · 예/아니오", "Alert · Yes or no"),
        ("Gallery.Tile.Toast", "토스트", "Toast"),
        ("Gallery.Tile.Loading", "로딩", "Loading"),
        ("Gallery.Tile.Info", "정보", "Information"),
        ("Gallery.Tile.Advisory", "자문 · 출처", "Advisory"),
        ("Gallery.Tile.List", "목록 선택", "List"),
        ("Gallery.Tile.Marketing", "마케팅 동의", "Marketing consent"),
        ("Gallery.Msg.Yes", "네트워크 연결을 확인해 주세요.", "Please check your network connection."),
        ("Gallery.Msg.YesNo", "훈련을 종료할까요?\n진행 내용은 저장되지 않습니다.", "End the training?\nYour progress will not be saved."),
        ("Gallery.Msg.Toast", "결과를 저장했습니다", "Result saved"),
        ("Gallery.Info.Title", "START 분류법", "START triage"),
        ("Gallery.Info.Body", "걸을 수 있는 환자는 비응급(녹색)으로 분류합니다. 그 밖의 환자는 호흡, 순환, 의식 순서로 평가하여 긴급, 응급, 지연으로 나눕니다.",
            "Patients who can walk are tagged Minor (green). Everyone else is assessed for breathing, circulation and mental status, in that order, and tagged Immediate, Delayed or Expectant."),
        ("Gallery.Info.Source", "출처: 재난응급의료 현장 지침", "Source: disaster medical care field guideline"),
        ("Gallery.List.Title", "언어 선택", "Choose a language"),
        (QoConfig.CONFIRM, "확인", "OK"),
        (QoPopupTemplates.CANCEL_KEY, "취소", "Cancel"),
        (InfoPopup.VIEW_ON_CLICK_KEY, "자세히 보기", "View"),
        (QoUtil.MARKETING_DESC_KEY, "{0}년 {1}월 {2}일, 마케팅 정보 수신에 동의하셨습니다.", "On {1}/{2}/{0} you agreed to receive marketing information."),
        ("AdvisoryPartners", "자문 기관", "Advisory partners"),
        ("AdvisoryPartners.1", "대한응급간호학회", "Emergency nursing society"),
        ("AdvisoryPartners.2", "재난의료지원센터", "Disaster medical support centre"),
        ("AdvisoryPartners.2.Link", "https://example.org/", "https://example.org/"),
        ("DataSource", "자료 출처", "Data sources"),
        ("DataSource.1", "국가 재난응급의료 지침", "National disaster medical care guideline"),
        ("Caution", "주의 사항", "Caution"),
        ("Caution.1", "이 훈련은 실제 진료를 대신하지 않습니다.", "This training does not replace clinical care."),
    ];

    private static void AddTexts()
    {
        foreach (var (key, korean, english) in s_Texts)
        {
            // The names here are dictionary keys and must match the language names used by
            // LocalizationManager; "Korean" is also what ShowList compares with the current
            // language.
            Add("Korean", key, korean);
            Add("English", key, english);
        }
    }

    private static void Add(string language, string key, string text)
    {
        // A language with no table yet gets one. The chained assignment stores the new table and
        // also sets the local variable, so the entry below goes into the table that the dictionary
        // holds.
        if (!LocalizationManager.Dictionary.TryGetValue(language, out var table))
            LocalizationManager.Dictionary[language] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        // TryAdd leaves an existing entry untouched and does not throw, unlike Add; assigning
        // through the indexer would overwrite the sheets' wording.
        table.TryAdd(key, text);
    }

    /// <summary>
    /// The language is settled at the moment of the call. Captions keep the string they were built
    /// with, while the lambdas that open overlays call this again on each tap.
    /// </summary>
    private static string T(string key) => LocalizationManager.Localize(key);
}
