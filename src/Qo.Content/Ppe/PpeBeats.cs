using Qo.PPE;

namespace Qo.Content.Ppe;

// A record read as what a learner sees happen, one beat per scored step: the figure's layers before and after,
// the part of the figure it concerns, and the piece of equipment involved. Thumbnails and videos are drawn
// from these beats, so they always show what the record does.
internal sealed record PpeBeat(int Entry, string Key, int Row, bool[] Before, bool[] After, PpeRegion Region, string? Tool, string? Waste, string? HandRub, bool Removing);

internal enum PpeRegion
{
    Full,
    Head,
    Body,
    Hands,
    Feet,
}

internal static class PpeBeats
{
    public static PpeRegion RegionOf(string name)
    {
        bool Has(params string[] words) => words.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));
        if (Has("Room", "Full", "Completion")) return PpeRegion.Full;
        if (Has("Glove", "Hand", "Thumb", "Infectant", "Wipe")) return PpeRegion.Hands;
        if (Has("Mask", "N95", "Goggle", "Haircap", "Hood", "Shield", "Mouth", "Eyes", "Head", "Nose", "Face")) return PpeRegion.Head;
        if (Has("Shoe", "Feet", "Knot")) return PpeRegion.Feet;
        return PpeRegion.Body;
    }

    private static string? ToolOf(string? spriteName) =>
        spriteName != null && spriteName.StartsWith(PpeBundle.ICON, StringComparison.Ordinal) ? spriteName[PpeBundle.ICON.Length..] : null;

    private static string? WasteOf(string? spriteName) =>
        spriteName != null && spriteName.StartsWith(PpeBundle.WASTE, StringComparison.Ordinal) ? spriteName[PpeBundle.WASTE.Length..] : null;

    public static bool[] Start(PPE_ContentsData data, PpeSources.Figure figure)
    {
        var layers = new bool[figure.spriteLayers.Length];
        foreach (int i in data.isWearing ? figure.wearingInitIdxs : figure.removingInitIdxs) layers[i] = true;
        return layers;
    }

    private static bool[] Apply(bool[] layers, int[] on, int[] off)
    {
        var next = (bool[])layers.Clone();
        foreach (int i in off) next[i] = false;
        foreach (int i in on) next[i] = true;
        return next;
    }

    // The beats of a record in play order: every wearing action (scored or not, so that ties and fits show),
    // or every removal step followed by its hand rub.
    public static List<PpeBeat> Of(PPE_ContentsData data, PpeSources.Figure figure)
    {
        var beats = new List<PpeBeat>();
        var layers = Start(data, figure);
        if (data.isWearing)
        {
            for (int n = 0; n < data.wearingData.Count; n++)
            {
                var a = data.wearingData[n];
                var after = Apply(layers, a.onSprite, a.offSprite);
                string focus = a.onSprite.Concat(a.offSprite).Select(i => figure.spriteLayers[i]).FirstOrDefault()
                               ?? (a.targetColliderIdx.Length > 0 ? figure.colliders[a.targetColliderIdx[0]] : a.localizeKey);
                string? tool = a.socketIndex >= 0 && a.socketIndex < data.socketData.Count ? ToolOf(data.socketData[a.socketIndex].sprite?.name) : null;
                beats.Add(new PpeBeat(n, a.localizeKey, a.score > 0 ? a.resultIdx : -1, layers, after, RegionOf(focus), tool, null, null, false));
                layers = after;
            }
            return beats;
        }
        for (int n = 0; n < data.removingData.Count; n++)
        {
            var step = data.removingData[n];
            var before = layers;
            string? waste = null;
            string? focus = null;
            foreach (var a in step.actionDatas)
            {
                layers = Apply(layers, a.onSprite, a.offSprite);
                waste ??= WasteOf(a.wasteSprite?.name);
                // Leaving the room changes the backdrop: the piece taken off is what the step is about.
                focus ??= a.offSprite.Select(i => figure.spriteLayers[i]).FirstOrDefault(l => RegionOf(l) != PpeRegion.Full);
            }
            string? tool = step.localizeKey.Contains("Infectant", StringComparison.Ordinal)
                ? data.socketData.Select(s => ToolOf(s.sprite?.name)).FirstOrDefault(t => t != null && t.Contains("Wipe", StringComparison.Ordinal)) ?? "DisinfectantWipe"
                : null;
            beats.Add(new PpeBeat(n, step.localizeKey, step.resultIndex, before, layers, RegionOf(focus ?? step.localizeKey), tool, waste, null, true));
            if (step.handsanitizerScore > 0)
            {
                string? rub = step.afterHandsanitizerIdx < data.handsanitizerTexture.Length ? data.handsanitizerTexture[step.afterHandsanitizerIdx]?.Name : null;
                beats.Add(new PpeBeat(n, PPE_ResultManager.HANDSANITIZER, step.resultIndex + 1, layers, layers, PpeRegion.Hands, "HandSanitizer", null, rub, true));
            }
        }
        return beats;
    }
}
