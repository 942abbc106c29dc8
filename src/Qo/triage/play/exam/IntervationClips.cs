using System.Globalization;
using Qo.Engine.Ui;

namespace Qo.TriageSim.Play;

// The intervention popup's clips: one per intervention, three steps with their texts, a bar that fills as the
// work goes on, and at the end the number the page records (the menu item + 1).
public static class IntervationClips
{
    public const string MENU_FLAG = "Intervation";
    public const string BREATH_FLAG = "Breath";
    public const string BAR_PATH = "Bar/Fill";
    public const int STEPS = 3;
    public const float STEP_SECONDS = 1.1f;

    /// <summary>Menu items on the page (0-based) and, for the breathing panel, its two airway items.</summary>
    public const int MENU_ITEMS = 7, BREATH_ITEMS = 2;

    /// <summary>Length of every intervention clip.</summary>
    public static float Length => STEPS * STEP_SECONDS;

    /// <summary>The progress text number of a step (1-based) of a menu item: the item + 1, then the step.</summary>
    public static int ProgressNumber(int item, int step) => (item + 1) * 10 + step;

    public static void AddTo(UiAnimator animator)
    {
        for (int i = 0; i < MENU_ITEMS; i++) animator.AddState(Clip(MENU_FLAG, i));
        for (int i = 0; i < BREATH_ITEMS; i++) animator.AddState(Clip(BREATH_FLAG, i));
        animator.AddState(new UiAnimationClip(IntervationPopup.IDLE) { length = 0 });
    }

    private static UiAnimationClip Clip(string flag, int item)
    {
        var clip = new UiAnimationClip(IntervationPopup.StateName(flag, item));
        clip.With(new UiPropertyTrack(BAR_PATH, UiProperty.ScaleX, AnimationCurve.Linear(0, 0, Length, 1)));
        for (int s = 1; s <= STEPS; s++)
            clip.On((s - 1) * STEP_SECONDS, nameof(IntervationPopup.SetProgressText), I(ProgressNumber(item, s)));
        clip.On(Length, nameof(IntervationPopup.EndProgressing), I(item + 1));
        return clip;
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);
}
