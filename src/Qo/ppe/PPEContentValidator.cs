/*
 * Checks one content record by its form and then by playing it through. Validate stops early if a
 * list or text is null; otherwise it runs the common checks and then either the wearing or the
 * removing pass, all of them adding to one shared Check. Each of those two passes ends by driving
 * the real flow class with a fresh PPE_ResultManager, and CheckPlay judges the rows it leaves
 * behind. TextKeys stands apart: it lists the text keys of a record and reports no errors.
 */
using System.Globalization;

namespace Qo.PPE;

// The invariants the steps rely on, checked when a content record loads: the steps themselves assume every
// index is valid. Each message names the record and the field.
public static partial class PPEContentValidator
{
    /// <summary>
    /// CheckPlay demands exactly this total, so changing it invalidates content whose scores add up
    /// to the old one.
    /// </summary>
    public const int FULL_SCORE = 100;

    // The figure's touch-area and sprite-layer counts, when the figure template is at hand, bound those indices
    // too; without them only their form is checked.
    public static List<string> Validate(PPE_ContentsData data, string? assetName = null, int colliderCount = -1, int spriteLayerCount = -1)
    {
        // The stored record does not carry its own name, so a caller that has not set data.name
        // should pass assetName, or the messages name no record.
        var v = new Check(string.IsNullOrEmpty(assetName) ? data.name : assetName, colliderCount, spriteLayerCount);
        // A stored null where a list or a text belongs would stop every later check (and the steps) with a crash.
        v.NoNulls("", data);
        // The checks below dereference these lists and texts, so they run only on a record without
        // such nulls. An empty result means that nothing was found.
        if (v.Errors.Count > 0) return v.Errors;
        if (string.IsNullOrEmpty(data.PPEType)) v.Error("PPEType", "is empty");
        if (string.IsNullOrEmpty(data.localizeKey)) v.Error("localizeKey", "is empty");
        v.Asset("modelPrefab", data.modelPrefab);
        // Null pictures get past NoNulls; here their null name is reported with the position in
        // the list.
        for (int i = 0; i < data.handsanitizerTexture.Length; i++) v.Asset($"handsanitizerTexture[{i}]", data.handsanitizerTexture[i]?.Name);
        for (int i = 0; i < data.resultThumbnail.Length; i++) v.Asset($"resultThumbnail[{i}]", data.resultThumbnail[i]?.name);
        CheckOrders(v, data);
        CheckTools(v, data);
        if (data.isWearing) CheckWearing(v, data);
        else CheckRemoving(v, data);
        return v.Errors;
    }

    // Every text key a play of this content shows, for the check that each has its texts.
    public static SortedSet<string> TextKeys(PPE_ContentsData data)
    {
        // The set drops repeated keys, and ordinal comparison keeps the order the same under every
        // culture.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        void Add(string? key)
        {
            if (!string.IsNullOrEmpty(key)) keys.Add(key);
        }
        void Tip(string title, string[] lines)
        {
            Add(title);
            foreach (string line in lines) Add(line);
        }

        string name = "PPE." + data.localizeKey;
        Add(name);
        // Order titles are stored as suffixes: localizeKey "Gown" with title "First" gives
        // "PPE.Gown.First". Tool, action and step keys are added as they stand.
        foreach (var order in data.orderData) Add(name + "." + order.title);
        foreach (var tool in data.selectToolData.Concat(data.noneSelectToolData).Concat(data.socketData)) Add(tool.localizeKey);
        foreach (var a in data.wearingData)
        {
            Add(a.localizeKey);
            Tip(a.tipTitleKey, a.tipLocalizeKey);
        }
        foreach (var step in data.removingData)
        {
            Add(step.localizeKey);
            Tip(step.tipTitleKey, step.tipLocalizeKey);
            foreach (var a in step.actionDatas) Add(a.localizeKey);
            // The hand-hygiene text is needed only if some step scores its hand rub; the set keeps
            // it once.
            if (step.handsanitizerScore > 0) Add(PPE_ResultManager.HANDSANITIZER);
        }
        return keys;
    }

    // Letters, digits, '_' and '-' only: the names become bundle entries and file names.
    public static bool IsSafeAssetName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    private static void CheckOrders(Check v, PPE_ContentsData data)
    {
        if (data.orderData.Count == 0) v.Error("orderData", "is empty");
        for (int i = 0; i < data.orderData.Count; i++)
        {
            var order = data.orderData[i];
            // The stored index must repeat the list position: the third order, at i = 2, must hold
            // 2.
            if (order.orderIdx != i) v.Error($"orderData[{i}].orderIdx", $"is {order.orderIdx}, not its position {i}");
            v.Index($"orderData[{i}].videoIdx", order.videoIdx, data.videoData.Count, "videoData");
            if (string.IsNullOrEmpty(order.title)) v.Error($"orderData[{i}].title", "is empty");
        }
        // Videos are checked once here, whichever orders point at them; an order only has its
        // index checked.
        for (int i = 0; i < data.videoData.Count; i++) v.Video($"videoData[{i}]", data.videoData[i]);
    }

    private static void CheckTools(Check v, PPE_ContentsData data)
    {
        // Shared by the two selection lists, so a tool name may occur only once across both.
        // socketData gets a set of its own and may repeat a name from them.
        var chosen = new HashSet<string>(StringComparer.Ordinal);
        void Tools(string field, List<PPE_ToolData> tools, HashSet<string> names)
        {
            for (int i = 0; i < tools.Count; i++)
            {
                var tool = tools[i];
                if (string.IsNullOrEmpty(tool.toolName)) v.Error($"{field}[{i}].toolName", "is empty");
                else if (!names.Add(tool.toolName)) v.Error($"{field}[{i}].toolName", $"'{tool.toolName}' is not unique");
                if (string.IsNullOrEmpty(tool.localizeKey)) v.Error($"{field}[{i}].localizeKey", "is empty");
                // An enum field can hold a number that has no member, so the value itself is
                // tested.
                if (!Enum.IsDefined(tool.toolType)) v.Error($"{field}[{i}].toolType", $"{(int)tool.toolType} is not a tool type");
                v.Asset($"{field}[{i}].sprite", tool.sprite?.name);
            }
        }
        Tools("selectToolData", data.selectToolData, chosen);
        Tools("noneSelectToolData", data.noneSelectToolData, chosen);
        Tools("socketData", data.socketData, new HashSet<string>(StringComparer.Ordinal));
        if (data.isWearing && data.selectToolData.Count == 0) v.Error("selectToolData", "is empty in a wearing content");
    }

    private static void CheckWearing(Check v, PPE_ContentsData data)
    {
        var actions = data.wearingData;
        // Returns at once because the next check reads actions[0].
        if (actions.Count == 0)
        {
            v.Error("wearingData", "is empty in a wearing content");
            return;
        }
        // No prompt is shown before the first drop.
        if (actions[0].actionType != PPE_ActionType.SocketDrag)
            v.Error("wearingData[0].actionType", $"is {actions[0].actionType}, the first wearing action must be SocketDrag");
        // Holds the result rows claimed by scoring actions; two actions with the same resultIdx
        // would share a row.
        var rows = new HashSet<int>();
        var sockets = new HashSet<int>();
        for (int i = 0; i < actions.Count; i++)
        {
            var a = actions[i];
            string at = $"wearingData[{i}]";
            switch (a.actionType)
            {
                case PPE_ActionType.SocketDrag:
                    // The index must name a slot here, so the default of -1 is an error for a
                    // SocketDrag.
                    v.Index($"{at}.socketIndex", a.socketIndex, data.socketData.Count, "socketData");
                    if (string.IsNullOrEmpty(a.targetColliderName)) v.Error($"{at}.targetColliderName", "is empty for a SocketDrag");
                    // A slot is greyed out once its action is done, so a second drag of it can never happen.
                    if (a.socketIndex >= 0 && !sockets.Add(a.socketIndex))
                        v.Error($"{at}.socketIndex", $"slot {a.socketIndex} is dragged by an earlier action already");
                    break;
                // A swipe runs between two points, so it needs two touch areas; a tap needs one.
                case PPE_ActionType.Drag:
                    v.Colliders($"{at}.targetColliderIdx", a.targetColliderIdx, 2);
                    break;
                case PPE_ActionType.ColiderClick:
                    v.Colliders($"{at}.targetColliderIdx", a.targetColliderIdx, 1);
                    break;
                default:
                    v.Error($"{at}.actionType", $"{(int)a.actionType} is not a wearing action type");
                    break;
            }
            // Other action types may leave the slot at -1, meaning none, but any other value must
            // exist in socketData.
            if (a.actionType != PPE_ActionType.SocketDrag && a.socketIndex != -1)
                v.Index($"{at}.socketIndex", a.socketIndex, data.socketData.Count, "socketData");
            v.Layers($"{at}.onSprite", a.onSprite);
            v.Layers($"{at}.offSprite", a.offSprite);
            if (string.IsNullOrEmpty(a.localizeKey)) v.Error($"{at}.localizeKey", "is empty");
            // Only a following SocketDrag lets an action do without isPopupOpen and
            // autoNextAction. For SocketDrag, Drag, SocketDrag the first action needs one of them
            // because a swipe follows, the second does not, and the third does because it is last.
            bool nextNeedsPrompt = i + 1 == actions.Count || actions[i + 1].actionType != PPE_ActionType.SocketDrag;
            if (nextNeedsPrompt && !a.isPopupOpen && !a.autoNextAction)
                v.Error($"{at}.isPopupOpen", i + 1 == actions.Count
                    ? "the last action needs isPopupOpen or autoNextAction, or the play never ends"
                    : "an action before a tap or swipe needs isPopupOpen or autoNextAction, or the play stops");
            v.Tip(at, a.isPopupOpen, a.tipTitleKey, a.tipLocalizeKey, a.videoData);
            // An action without a score has no result row to claim, so its resultIdx is not looked
            // at.
            if (a.score > 0)
            {
                v.Index($"{at}.resultIdx", a.resultIdx, data.resultThumbnail.Length, "resultThumbnail");
                if (!rows.Add(a.resultIdx)) v.Error($"{at}.resultIdx", $"{a.resultIdx} is used by another action");
            }
        }
        // Plays the content on a result manager made for this check. This runs even when errors
        // were found above, and the loop ends only once the flow reports IsFinished, so
        // PlayActionData has to keep advancing on faulty content too.
        var manager = new PPE_ResultManager();
        manager.InitResultData(data);
        var flow = new PPE_WearingFlow(data, manager);
        while (!flow.IsFinished) flow.PlayActionData();
        CheckPlay(v, manager);
    }

    private static void CheckRemoving(Check v, PPE_ContentsData data)
    {
        var steps = data.removingData;
        if (steps.Count == 0)
        {
            v.Error("removingData", "is empty in a removing content");
            return;
        }
        if (data.handsanitizerTexture.Length == 0) v.Error("handsanitizerTexture", "has no picture 0 for the first hand rub");
        // Counts the unbroken run of ifWrongRemoved steps at the start: for true, true, false,
        // true it is 2, and the step at index 3 is reported below.
        int leading = steps.TakeWhile(s => s.ifWrongRemoved).Count();
        for (int k = 0; k < steps.Count; k++)
        {
            var s = steps[k];
            string at = $"removingData[{k}]";
            if (string.IsNullOrEmpty(s.localizeKey)) v.Error($"{at}.localizeKey", "is empty");
            if (s.actionDatas.Count == 0) v.Error($"{at}.actionDatas", "is empty");
            for (int j = 0; j < s.actionDatas.Count; j++) CheckRemovingAction(v, $"{at}.actionDatas[{j}]", s.actionDatas[j]);
            // Passing 0 tests only the form of the indices; whether the list may be empty depends
            // on the infectant step and is settled in the second loop.
            v.Colliders($"{at}.startColliderIdx", s.startColliderIdx, 0);
            v.Index($"{at}.afterHandsanitizerIdx", s.afterHandsanitizerIdx, data.handsanitizerTexture.Length, "handsanitizerTexture");
            // Every step writes a row when it is done or skipped, scored or not.
            v.Index($"{at}.resultIndex", s.resultIndex, data.resultThumbnail.Length, "resultThumbnail");
            // A scored hand rub takes the row after the step's own: with 3 thumbnails, resultIndex
            // 2 fits the step but its hand rub would need index 3 and is reported.
            if (s.handsanitizerScore > 0)
                v.Index($"{at}.resultIndex", s.resultIndex + 1, data.resultThumbnail.Length, "resultThumbnail (its hand-hygiene row)");
            // Zero and negative values are passed over; only a positive index is tested against
            // socketData.
            if (s.ifWrongRemoveSocketIdx > 0)
                v.Index($"{at}.ifWrongRemoveSocketIdx", s.ifWrongRemoveSocketIdx, data.socketData.Count, "socketData");
            // These indices point back into removingData, so inserting or moving a step means
            // renumbering them.
            foreach (int auto in s.AutoRmovingDataIdx)
            {
                v.Index($"{at}.AutoRmovingDataIdx", auto, steps.Count, "removingData");
                if (auto == k) v.Error($"{at}.AutoRmovingDataIdx", "lists the step itself");
            }
            if (s.ifWrongRemoved && k >= leading)
                v.Error($"{at}.ifWrongRemoved", "is set outside the leading run of first-only steps and counts for nothing");
            v.Tip(at, s.isPopupOpen, s.tipTitleKey, s.tipLocalizeKey, s.videoData);
        }
        // The first step whose localizeKey contains the marker is the wiping step, which may have
        // no start area. Without one this is -1, and every step must have a start area.
        int infectantIdx = steps.FindIndex(s => s.localizeKey.Contains(PPE_RemovingFlow.INFECTANT, StringComparison.Ordinal));
        // Maps each touch area to the first step it starts. A tap must lead to a single step, so
        // if steps 1 and 3 both list area 4, step 3 is reported and step 1 keeps it.
        var starts = new Dictionary<int, int>();
        for (int k = 0; k < steps.Count; k++)
        {
            if (k != infectantIdx && steps[k].startColliderIdx.Length == 0)
                v.Error($"removingData[{k}].startColliderIdx", "is empty: nothing on the figure starts this step");
            foreach (int c in steps[k].startColliderIdx)
            {
                if (!starts.TryAdd(c, k)) v.Error($"removingData[{k}].startColliderIdx", $"touch area {c} already starts removingData[{starts[c]}]");
            }
        }
        // The play ends only after a scored hand rub.
        if (!data.socketData.Exists(t => t.toolType == PPE_ToolType.Handsanitizer))
            v.Error("socketData", "has no hand rub tool, so a removing play can never end");
        int infectant = steps.FindIndex(s => s.localizeKey.Contains(PPE_RemovingFlow.INFECTANT, StringComparison.Ordinal));
        // Step and tool depend on each other: a wiping step needs a disinfectant tool, and such a
        // tool without the step is reported as well.
        if (infectant >= 0)
        {
            if (infectant >= leading)
                v.Error($"removingData[{infectant}].ifWrongRemoved", "the wiping step must belong to the leading run of first-only steps");
            if (steps[infectant].score <= 0) v.Error($"removingData[{infectant}].score", "the wiping step must score above 0");
            if (!data.socketData.Exists(t => t.toolType == PPE_ToolType.InfectantRemoval))
                v.Error("socketData", $"has no disinfectant tool for the wiping step removingData[{infectant}]");
        }
        else if (data.socketData.Exists(t => t.toolType == PPE_ToolType.InfectantRemoval))
        {
            v.Error("removingData", "offers a disinfectant tool but has no step whose localizeKey contains 'Infectant'");
        }
        // A step without actions has been reported already and is not played, so the trial run is
        // left out.
        if (steps.Any(s => s.actionDatas.Count == 0)) return;

        var manager = new PPE_ResultManager();
        manager.InitResultData(data);
        var flow = new PPE_RemovingFlow(data, manager);
        // The flow is reset once, before the first step starts.
        flow.StepReset();
        bool ended = false;
        for (int k = 0; k < steps.Count && !ended; k++)
        {
            // The wiping step goes through its own pair of calls, with the disinfectant's position
            // in socketData. Outside the leading run, which was reported above, it is played like
            // any other step.
            if (k < leading && k == infectant)
            {
                flow.StartInfectantRemove();
                flow.FinishInfectantRemove(data.socketData.FindIndex(t => t.toolType == PPE_ToolType.InfectantRemoval));
            }
            else
            {
                flow.StartStep(steps[k]);
                flow.FinishStep();
            }
            // A hand rub follows every step, and its return value tells whether the play has
            // ended. The loop stops there, so later steps are not played.
            ended = flow.FinishHandsanitizer();
        }
        if (!ended) v.Error("removingData", "a play in content order with every hand rub does not reach its end");
        CheckPlay(v, manager);
    }

    /// <summary>
    /// Tests one action inside a removal step: which fields must be filled depends on actionType,
    /// while sprite layers are checked for all types.
    /// </summary>
    private static void CheckRemovingAction(Check v, string at, PPE_RemovingActionData a)
    {
        switch (a.actionType)
        {
            case PPE_RemovingType.StartAction:
                break;
            case PPE_RemovingType.Drag:
                v.Colliders($"{at}.targetColliderIdx", a.targetColliderIdx, 2);
                break;
            case PPE_RemovingType.ColiderClick:
                v.Colliders($"{at}.targetColliderIdx", a.targetColliderIdx, 1);
                break;
            case PPE_RemovingType.Waste:
                // Waste must have a picture: a null sprite gives a null name, which Asset rejects.
                v.Asset($"{at}.wasteSprite", a.wasteSprite?.name);
                break;
            case PPE_RemovingType.SocketDrag:
                v.Error($"{at}.actionType", "SocketDrag does nothing in a removal step and stops the play");
                break;
            default:
                v.Error($"{at}.actionType", $"{(int)a.actionType} is not a removal action type");
                break;
        }
        // For the other types the picture is optional, but one that is present still needs a valid
        // name.
        if (a.actionType != PPE_RemovingType.Waste && a.wasteSprite != null) v.Asset($"{at}.wasteSprite", a.wasteSprite.name);
        v.Layers($"{at}.onSprite", a.onSprite);
        v.Layers($"{at}.offSprite", a.offSprite);
    }

    // A play in content order must pass every row, at the row positions the content gives, for exactly 100 points.
    private static void CheckPlay(Check v, PPE_ResultManager manager)
    {
        // Reads the rows the trial play left in the manager, so it must be called after the flow
        // has run.
        var rows = manager.m_ResultDatas;
        int sum = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            sum += row.score;
            // A row passes with result 1 and a score above 0, so a row worth nothing is reported
            // too.
            if (row.result != 1 || row.score <= 0)
                v.Error("score", $"row {i + 1} ({row.localizeKey}) is not passed in a play in content order");
            // Row indices count from 1: the row at list position 0 must hold index 1.
            if (row.index != i + 1)
                v.Error("resultIdx", $"row {i + 1} ({row.localizeKey}) lands at position {i + 1} but names index {row.index}");
        }
        // Rows of 60 and 40 pass; 60 and 30 are reported as 90. Without any rows the total is 0
        // and is reported as well.
        if (sum != FULL_SCORE)
            v.Error("score", string.Format(CultureInfo.InvariantCulture, "a play in content order totals {0}, not {1}", sum, FULL_SCORE));
    }
}
