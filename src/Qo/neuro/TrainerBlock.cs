using System.Globalization;
using Assets.Parlowen;
using Qo.Engine.Ui;

namespace Qo.Neuro;

// The block rule the neurological trainers share: patients come in blocks of five, a block passes at 60 % of
// its patients answered entirely right. Counts are compared in integers, so 3 of 5 passes exactly.
public static class TrainerBlock
{
    public const int SIZE = 5;
    public const int PASS_PERCENT = 60;

    public const string ANIM_COLLECT = "GCS_collect";
    public const string ANIM_WRONG = "GCS_wrong";
    public const string EXIT_NOTICE = "GCS.Exit.Notice";
    public const string RETRY_NOTICE = "GCS.Retry.Notice";
    public const string CONFIRM = "Confirm";

    // Whole percent, cut towards zero; 0 when nothing was counted yet.
    public static int Percent(int correct, int total) => total <= 0 ? 0 : (int)((long)correct * 100 / total);

    public static bool Passes(int correct, int total) => total > 0 && (long)correct * 100 >= (long)PASS_PERCENT * total;

    // The rate the analytics events carry.
    public static float Rate(int correct, int total) => total <= 0 ? 0f : (float)correct / total;

    public static bool IsBlockEnd(int current, int blockTotal) => current >= blockTotal;

    public static GCSResultPopup.PopupType PopupOf(int correct, int blockTotal, int patientCount)
    {
        bool pass = Passes(correct, blockTotal);
        if (blockTotal < patientCount) return pass ? GCSResultPopup.PopupType.SuccessMore : GCSResultPopup.PopupType.FailMore;
        return pass ? GCSResultPopup.PopupType.SuccessEnd : GCSResultPopup.PopupType.FailEnd;
    }

    public static string CountText(int current) => current.ToString(CultureInfo.InvariantCulture);

    // "/5" on the GCS bar, "/ 5" on the pupil and motor bars.
    public static string TotalText(int blockTotal, bool spaced) =>
        string.Format(CultureInfo.InvariantCulture, spaced ? "/ {0}" : "/{0}", blockTotal);

    // "80<size=16>%</size>"; the motor bar puts a space in front.
    public static string PercentText(int percent, bool leadingSpace) =>
        string.Format(CultureInfo.InvariantCulture, leadingSpace ? " {0}<size=16>%</size>" : "{0}<size=16>%</size>", percent);

    public static void PlayAnswerFeedback(UiAnimator? feedback, bool right)
    {
        if (feedback) feedback!.Play(right ? ANIM_COLLECT : ANIM_WRONG);
        QoUtil.GetSoundManager().Play(right ? QoConfig.SOUND_COMPLETE : QoConfig.SOUND_ERROR, true, true);
    }

    // Leaving early asks first; "no" does nothing.
    public static void ConfirmLeave(string noticeKey, Action onYes) =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize(noticeKey), AlertPopup.AlertType.YesorNo, CONFIRM, yes =>
        {
            if (yes) onYes();
        });
}
