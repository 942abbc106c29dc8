using System.Collections;
using Assets.Parlowen;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo.Procedures;

// The scrolling of the choice screens both procedures share: the list's arrows follow its position, and the
// chip strip eases to its end when a chip is added.
public static class ChoiceScroll
{
    public const float SCROLL_SECONDS = 0.2f;

    private static readonly AnimationCurve s_Curve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    // Near the left end only the right arrow shows; the right arrow goes at the right end.
    public static (bool left, bool right) ArrowsAt(float position) => (position > 0.2f, position < 0.98f);

    public static IEnumerator Arrows(ScrollRect? list, GameObject? leftArrow, GameObject? rightArrow)
    {
        while (true)
        {
            var (left, right) = ArrowsAt(list ? list!.horizontalNormalizedPosition : 0f);
            leftArrow?.SetActive(left);
            rightArrow?.SetActive(right);
            yield return null;
        }
    }

    // Eases the strip to a position over 0.2 s, jumping there when the time is up or the step is left.
    public static IEnumerator ScrollTo(ScrollRect? strip, float target, Func<bool> active)
    {
        float from = strip ? strip!.horizontalNormalizedPosition : target;
        float start = QoUtil.GetNowTime();
        while (QoUtil.GetNowTime() - start < SCROLL_SECONDS && active())
        {
            Set(strip, from + (target - from) * s_Curve.Evaluate((QoUtil.GetNowTime() - start) / SCROLL_SECONDS));
            yield return null;
        }
        Set(strip, target);
    }

    // The reset button asks before every choice is dropped.
    public static void ConfirmReset(Action reset) =>
        QoUtil.ShowAlertPopup(LocalizationManager.Localize("PPE.Tool.Ment.AllToolDelete"), AlertPopup.AlertType.YesorNo, "Yes", yes =>
        {
            if (yes) reset();
        });

    // Every chip goes but the one kept; the list scrolls back to its left end.
    public static void ClearChips(Transform? chips, GameObject? keep, ScrollRect? list)
    {
        if (chips != null)
        {
            foreach (var child in chips.Children.ToArray())
            {
                if (child.gameObject != keep) EngineObject.Destroy(child.gameObject);
            }
        }
        Set(list, 0);
    }

    private static void Set(ScrollRect? strip, float value)
    {
        if (strip) strip!.horizontalNormalizedPosition = value;
    }
}
