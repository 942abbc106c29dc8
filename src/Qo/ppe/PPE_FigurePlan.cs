namespace Qo.PPE;

// What the drawn figure needs from a content record: how many layers and touch areas it has, what each one
// shows (the name of the action or step that uses it first), which layers a play starts with, and the names
// tool drops aim at.
public sealed class PPE_FigurePlan
{
    public string[] LayerHints { get; private init; } = [];
    public List<int> WearingInit { get; private init; } = [];
    public List<int> RemovingInit { get; private init; } = [];
    // end: -1 the start of a swipe, 1 its end, 0 a whole-region tap target.
    public (string Hint, int End)[] ColliderHints { get; private init; } = [];
    public List<string> DropNames { get; } = [];
    private readonly Dictionary<string, string> m_DropHints = new(StringComparer.Ordinal);

    public string DropHint(string name) => m_DropHints.GetValueOrDefault(name, "");

    public static PPE_FigurePlan Of(PPE_ContentsData data)
    {
        var layers = new SortedDictionary<int, string>();
        var colliders = new SortedDictionary<int, (string, int)>();
        var wearOn = new HashSet<int>();
        var wearOff = new HashSet<int>();
        var removeOn = new HashSet<int>();
        var removeOff = new HashSet<int>();
        var dropNames = new List<string>();
        var dropHints = new Dictionary<string, string>(StringComparer.Ordinal);

        foreach (var a in data.wearingData)
        {
            string tool = a.socketIndex >= 0 && a.socketIndex < data.socketData.Count ? data.socketData[a.socketIndex].toolName : "";
            string hint = a.localizeKey + " " + tool;
            Name(layers, a.onSprite, hint);
            Name(layers, a.offSprite, hint);
            wearOn.UnionWith(a.onSprite);
            wearOff.UnionWith(a.offSprite);
            Targets(colliders, a.targetColliderIdx, hint, a.actionType == PPE_ActionType.Drag, up: true);
            if (a.actionType == PPE_ActionType.SocketDrag && !string.IsNullOrEmpty(a.targetColliderName) && !dropHints.ContainsKey(a.targetColliderName)
                && PPEContentValidator.IsSafeAssetName(a.targetColliderName))
            {
                dropNames.Add(a.targetColliderName);
                dropHints[a.targetColliderName] = hint;
            }
        }
        foreach (var step in data.removingData)
        {
            foreach (var c in step.startColliderIdx)
                if (c >= 0 && !colliders.ContainsKey(c)) colliders[c] = (step.localizeKey, 0);
            foreach (var a in step.actionDatas)
            {
                string hint = step.localizeKey + " " + a.localizeKey;
                Name(layers, a.offSprite, hint);
                Name(layers, a.onSprite, hint);
                removeOn.UnionWith(a.onSprite);
                removeOff.UnionWith(a.offSprite);
                Targets(colliders, a.targetColliderIdx, hint, a.actionType == PPE_RemovingType.Drag, up: false);
            }
        }
        int layerCount = layers.Count == 0 ? 0 : layers.Keys.Max() + 1;
        int colliderCount = colliders.Count == 0 ? 0 : colliders.Keys.Max() + 1;
        var plan = new PPE_FigurePlan
        {
            LayerHints = [.. Enumerable.Range(0, layerCount).Select(i => layers.GetValueOrDefault(i, ""))],
            // A layer only ever switched off was there from the start (bare hands under gloves, a dressed figure).
            WearingInit = [.. wearOff.Where(i => i >= 0 && !wearOn.Contains(i)).Order()],
            RemovingInit = [.. removeOff.Where(i => i >= 0 && !removeOn.Contains(i)).Order()],
            ColliderHints = [.. Enumerable.Range(0, colliderCount).Select(i => colliders.GetValueOrDefault(i, ("", 0)))],
        };
        plan.DropNames.AddRange(dropNames);
        foreach (var (k, v) in dropHints) plan.m_DropHints[k] = v;
        return plan;
    }

    private static void Name(SortedDictionary<int, string> layers, int[] idx, string hint)
    {
        foreach (int i in idx)
            if (i >= 0 && !layers.ContainsKey(i)) layers[i] = hint;
    }

    // A swipe runs upwards while dressing (a zip closed) and downwards while undressing.
    private static void Targets(SortedDictionary<int, (string, int)> colliders, int[] idx, string hint, bool swipe, bool up)
    {
        for (int k = 0; k < idx.Length; k++)
        {
            if (idx[k] < 0 || colliders.ContainsKey(idx[k])) continue;
            int end = !swipe ? 0 : (k == 0) == up ? -1 : 1;
            colliders[idx[k]] = (hint, end);
        }
    }
}
