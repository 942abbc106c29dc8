using Qo.Engine;
using Qo.Engine.Animation;
using Qo.Engine.Ui;

namespace Qo;

// The open and close states every popup plays: the whole popup fades (its dimmed layer with it) while the
// card grows into place or settles back. They run on real time so popups still move while a play is paused.
public static class QoPopupMotion
{
    public const string OPEN = "Open";
    public const string CLOSE = "Close";
    public const float DURATION = 0.2f;

    public static UiAnimator Attach(GameObject root, string cardPath)
    {
        if (root.GetComponent<CanvasGroup>() is null) root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<UiAnimator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        var grow = new AnimationCurve(new Keyframe(0, 0.92f), new Keyframe(DURATION * 0.7f, 1.015f), new Keyframe(DURATION, 1f));
        animator.AddState(OPEN, new UiAnimationClip(OPEN)
            .With(UiTracks.Alpha("", 0, 1, DURATION * 0.75f, EaseType.Linear))
            .With(new UiPropertyTrack(cardPath, UiProperty.ScaleX, grow), new UiPropertyTrack(cardPath, UiProperty.ScaleY, grow)));
        animator.AddState(CLOSE, new UiAnimationClip(CLOSE)
            .With(UiTracks.Alpha("", 1, 0, DURATION))
            .With(UiTracks.Scale(cardPath, 1, 0.96f, DURATION)));
        return animator;
    }

    // The toast rises a little while it fades in and sinks while it fades out.
    public static UiAnimator AttachToast(GameObject root, string cardPath, float restY)
    {
        if (root.GetComponent<CanvasGroup>() is null) root.AddComponent<CanvasGroup>();
        var animator = root.AddComponent<UiAnimator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState(OPEN, new UiAnimationClip(OPEN)
            .With(UiTracks.Alpha("", 0, 1, DURATION))
            .With(new UiPropertyTrack(cardPath, UiProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0, restY - 28, DURATION, restY))));
        animator.AddState(CLOSE, new UiAnimationClip(CLOSE)
            .With(UiTracks.Alpha("", 1, 0, DURATION))
            .With(new UiPropertyTrack(cardPath, UiProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0, restY, DURATION, restY - 20))));
        return animator;
    }
}
