using System.Collections;
using System.Numerics;
using Qo.Engine;
using Qo.Engine.Ui;

namespace Qo;

// The input blocker of page moves and camera walks: a canvas of its own above every other, hit everywhere on the
// screen. The animated moves run on the blocker itself, so a caller hidden halfway cannot leave the screen blocked
// or a page stranded between two places.
public sealed class BlockPage : Behaviour, IUiRaycastTarget
{
    public const string TEMPLATE = "UI/BlockPage";
    public const int SORTING_ORDER = 30000;

    public bool raycastTarget => true;

    public bool HitTest(Vector2 screenYUp) => isActiveAndEnabled;

    public static void Register(App app) => app.Templates.Register(TEMPLATE, Build);

    public static BlockPage Create()
    {
        var blocker = App.Current.Templates.Instantiate<BlockPage>(TEMPLATE);
        blocker.gameObject.SetActive(true);
        return blocker;
    }

    // Creates a blocker and runs a move on it; the caller's routine waits for the move to end.
    public static IEnumerator RunBlocked(Func<BlockPage, IEnumerator> move)
    {
        var blocker = Create();
        yield return blocker.StartCoroutine(move(blocker));
    }

    private static GameObject Build()
    {
        var go = new GameObject("BlockPage", true);
        go.AddComponent<Canvas>().sortingOrder = SORTING_ORDER;
        go.rectTransform!.Stretch();
        go.AddComponent<BlockPage>();
        return go;
    }
}
