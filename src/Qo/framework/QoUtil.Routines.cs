using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Scene3D;
using Qo.Engine.Ui;

namespace Qo;

// Short interface moves, one step per frame on the real-time clock. Each loop tests the time measured at its
// previous step, so the last step may overshoot; the end state is always set exactly afterwards.
public static partial class QoUtil
{
    public static IEnumerator FadeInOut(float seconds, bool forward, CanvasGroup group, bool scaleToo)
    {
        if (forward) group.gameObject.SetActive(true);
        float start = GetNowTime();
        float elapsed = 0f;
        while (elapsed < seconds && group.gameObject.activeInHierarchy)
        {
            elapsed = GetNowTime() - start;
            float a = MathF.Sqrt(Math.Clamp(elapsed / seconds, 0f, 1f));
            float b = forward ? a : 1f - a;
            group.alpha = b;
            if (scaleToo) SetScale2D(group.transform, b);
            yield return null;
        }
        float end = forward ? 1f : 0.1f;
        group.alpha = end;
        // The scale is left alone unless the fade scales: a hidden group kept at 0.1 would show tiny on its next plain fade-in.
        if (scaleToo) SetScale2D(group.transform, end);
        group.gameObject.SetActive(forward);
    }

    public static IEnumerator CameraWalking(Camera camera, float seconds, Vector3 startPosition, Vector3 endPosition, Quaternion startRotation, Quaternion endRotation) =>
        BlockPage.RunBlocked(blocker => Walk(blocker, camera, seconds, startPosition, endPosition, startRotation, endRotation));

    private static IEnumerator Walk(BlockPage blocker, Camera camera, float seconds, Vector3 startPosition, Vector3 endPosition, Quaternion startRotation, Quaternion endRotation)
    {
        var t = camera.transform;
        float start = GetNowTime();
        float elapsed = 0f;
        while (elapsed < seconds && camera.gameObject.activeInHierarchy)
        {
            elapsed = GetNowTime() - start;
            float k = Math.Clamp(elapsed / seconds, 0f, 1f);
            t.position = MathUtil.Slerp(startPosition, endPosition, k);
            t.rotation = Quaternion.Slerp(startRotation, endRotation, k);
            yield return null;
        }
        t.position = endPosition;
        t.rotation = endRotation;
        EngineObject.Destroy(blocker.gameObject);
    }

    public static IEnumerator OverNextPageAnim(float seconds, bool forward, RectTransform fromPage, RectTransform toPage, bool fromStaysOn) =>
        BlockPage.RunBlocked(blocker => Over(blocker, seconds, forward, fromPage, toPage, fromStaysOn));

    private static IEnumerator Over(BlockPage blocker, float seconds, bool forward, RectTransform fromPage, RectTransform toPage, bool fromStaysOn)
    {
        QoPage.SetAnchorsX(fromPage, 0f, 1f);
        if (forward) QoPage.SetAnchorsX(toPage, 1f, 2f);
        else QoPage.SetAnchorsX(toPage, 0f, 1f);
        fromPage.gameObject.SetActive(true);
        toPage.gameObject.SetActive(true);
        float start = GetNowTime();
        float elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed = GetNowTime() - start;
            float a = MathF.Sqrt(Math.Clamp(elapsed / seconds, 0f, 1f));
            float b = forward ? a : 1f - a;
            QoPage.SetAnchorsX(toPage, MathUtil.LerpUnclamped(1f, 0f, b), MathUtil.LerpUnclamped(2f, 1f, b));
            yield return null;
        }
        toPage.gameObject.SetActive(forward);
        QoPage.SetAnchorsX(toPage, 0f, 1f);
        fromPage.gameObject.SetActive(fromStaysOn);
        EngineObject.Destroy(blocker.gameObject);
    }

    // The two-page slide of the pages in static form: the new page pushes the old one out to the left (forward) or
    // the old one comes back from the left (backward). At the end both span the screen again, the page moved away
    // from is hidden, and the callback runs.
    public static IEnumerator SlideNextPageAnim(float seconds, bool forward, RectTransform fromPage, RectTransform toPage, AnimationCurve curve, Action? callback) =>
        BlockPage.RunBlocked(blocker => Slide(blocker, seconds, forward, fromPage, toPage, curve, callback));

    private static IEnumerator Slide(BlockPage blocker, float seconds, bool forward, RectTransform fromPage, RectTransform toPage, AnimationCurve curve, Action? callback)
    {
        PlaceSlide(fromPage, toPage, forward ? 0f : 1f);
        fromPage.gameObject.SetActive(true);
        toPage.gameObject.SetActive(true);
        float start = GetNowTime();
        float elapsed = 0f;
        while (elapsed < seconds && fromPage.gameObject.activeInHierarchy)
        {
            elapsed = GetNowTime() - start;
            float a = curve.Evaluate(elapsed / seconds);
            PlaceSlide(fromPage, toPage, forward ? a : 1f - a);
            yield return null;
        }
        QoPage.SetAnchorsX(fromPage, 0f, 1f);
        QoPage.SetAnchorsX(toPage, 0f, 1f);
        EngineObject.Destroy(blocker.gameObject);
        if (forward) fromPage.gameObject.SetActive(false);
        else toPage.gameObject.SetActive(false);
        callback?.Invoke();
    }

    private static void PlaceSlide(RectTransform fromPage, RectTransform toPage, float a)
    {
        QoPage.SetAnchorsX(fromPage, MathUtil.LerpUnclamped(0f, -1f, a), MathUtil.LerpUnclamped(1f, 0f, a));
        QoPage.SetAnchorsX(toPage, MathUtil.LerpUnclamped(1f, 0f, a), MathUtil.LerpUnclamped(2f, 1f, a));
    }

    private static void SetScale2D(Transform t, float s) => t.localScale = new Vector3(s, s, t.localScale.Z);
}
