/*
 * Shows a block's result and runs the trainer's action for the button pressed. ShowPopup looks the
 * type up in s_Looks, stores the callbacks that apply, and sets sound, texts and icons before
 * opening. The clicks then go through Answer, which runs the stored callback and closes the popup.
 * Callbacks last for one opening, as the next one replaces them.
 */
using System.Globalization;
using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// The end-of-block message of the neurological trainers: the block's percentage, passed or not, and up to
// two buttons whose actions the trainer hands over when it opens the popup.
public class GCSResultPopup : QoResultPopup
{
    /// <summary>
    /// A new member needs a row in s_Looks and, if it means a pass, a place in IsSuccess. The two
    /// LessLeftButton members show the texts of SuccessEnd and FailEnd without the left button.
    /// </summary>
    public enum PopupType
    {
        SuccessMore = 0,
        SuccessEnd = 1,
        FailMore = 2,
        FailEnd = 3,
        SuccessEndLessLeftButton = 4,
        FailEndLessLeftButton = 5,
    }

    // Sound, title, result text, message, right label and left label (null: the left button is hidden).
    private readonly record struct Look(string Sound, string Title, string Result, string Ment, string Right, string? Left);

    private static readonly Dictionary<PopupType, Look> s_Looks = new()
    {
        [PopupType.SuccessMore] = new(QoConfig.SOUND_FINISHPOPUP, "GCS.Success.Title", "GCS.Success.Result", "GCS.Success.MoreMent", "GCS.More", "GCS.Exit"),
        [PopupType.SuccessEnd] = new(QoConfig.SOUND_FINISHPOPUP, "GCS.Success.Title", "GCS.Success.EndResult", "GCS.Success.EndMent", "GCS.Results", "GCS.Again"),
        [PopupType.FailMore] = new(QoConfig.SOUND_FAIL, "GCS.Fail.Title", "GCS.Fail.Result", "GCS.Fail.MoreMent", "GCS.Continue", null),
        [PopupType.FailEnd] = new(QoConfig.SOUND_FAIL, "GCS.Fail.Title", "GCS.Fail.Result2", "GCS.Fail.MoreMent", "GCS.Retry", "GCS.Study"),
        [PopupType.SuccessEndLessLeftButton] = new(QoConfig.SOUND_FINISHPOPUP, "GCS.Success.Title", "GCS.Success.EndResult", "GCS.Success.EndMent", "GCS.Results", null),
        [PopupType.FailEndLessLeftButton] = new(QoConfig.SOUND_FAIL, "GCS.Fail.Title", "GCS.Fail.Result2", "GCS.Fail.MoreMent", "GCS.Retry", null),
    };

    public Text? m_Title;
    public Text? m_ResultText;
    public Text? m_Ment;

    public static bool IsSuccess(PopupType type) =>
        type is PopupType.SuccessMore or PopupType.SuccessEnd or PopupType.SuccessEndLessLeftButton;

    public void ShowPopup(PopupType type, int percent, OnClick? right, OnClick? left)
    {
        CancelClose();
        // Cleared first, so a type without a row opens with no action behind either button, though
        // with the texts already there.
        onRightClick = null;
        onLeftClick = null;
        if (s_Looks.TryGetValue(type, out var look))
        {
            onRightClick = right;
            // A look without a left label drops the left action even if the caller passes one.
            // FailMore at 40 percent puts 40 in the result text and keeps only the right action.
            if (look.Left != null) onLeftClick = left;
            Fill(look, percent.ToString(CultureInfo.InvariantCulture));
            bool success = IsSuccess(type);
            SetIcons(success, !success);
        }
        ShowOpened();
    }

    private void Fill(Look look, string percent)
    {
        QoUtil.GetSoundManager().Play(look.Sound, true, true);
        if (m_Title) m_Title!.text = LocalizationManager.Localize(look.Title);
        if (m_ResultText) m_ResultText!.text = LocalizationManager.Localize(look.Result, percent);
        if (m_Ment) m_Ment!.text = LocalizationManager.Localize(look.Ment);
        if (m_RIghtBtnText) m_RIghtBtnText!.text = LocalizationManager.Localize(look.Right);
        LeftButton?.SetActive(look.Left != null);
        if (look.Left != null && m_LeftBtnText) m_LeftBtnText!.text = LocalizationManager.Localize(look.Left);
    }

    public void RightClick() => Answer(onRightClick);

    public void LeftClick() => Answer(onLeftClick);

    private void Answer(OnClick? action)
    {
        // The action runs before the popup closes; a null action just closes it.
        action?.Invoke();
        CloseAfterAnswer();
    }
}
