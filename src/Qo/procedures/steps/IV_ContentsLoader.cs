using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;

namespace Qo.Procedures;

// Loads a procedure catalogue from "iv_assets". Each play reads its own copy, so what a play changes (the
// catheter picture, the fluid lists) never reaches the next one. A catalogue that breaks its invariants is
// refused (null, each fault logged).
public static class IV_ContentsLoader
{
    public static IV_ContentsData? Load(string assetName) => Load(QoResourceBundle.Get(IV_ContentsData.BUNDLE), assetName);

    public static IV_ContentsData? Load(AssetBundle? bundle, string assetName)
    {
        if (ReadText(bundle, assetName) is not { } text) return null;
        var data = Parse(text, assetName);
        if (data == null) return null;
        Resolve(data, bundle!);
        return data;
    }

    // The catalogue's stored text, or null (logged) when the bundle lacks it or cannot read it.
    internal static string? ReadText(AssetBundle? bundle, string assetName)
    {
        if (bundle == null || !bundle.Contains(assetName))
        {
            Log.Warning($"catalogue '{assetName}' is not in the bundle '{IV_ContentsData.BUNDLE}'");
            return null;
        }
        try
        {
            return bundle.LoadText(assetName);
        }
        catch (IOException e)
        {
            Log.Error($"catalogue '{assetName}' cannot be read: {e.Message}");
            return null;
        }
    }

    public static IV_ContentsData? Parse(string text, string assetName)
    {
        var data = QoJson.Deserialize<IV_ContentsData>(text);
        if (data == null)
        {
            Log.Error($"catalogue '{assetName}' is not a catalogue record");
            return null;
        }
        data.name = assetName;
        Link(data);
        var errors = IV_ContentsValidator.Validate(data);
        foreach (string error in errors) Log.Error("catalogue " + error);
        return errors.Count == 0 ? data : null;
    }

    // A stored record repeats its entries: the offered lists, `infusions` and `catheter` become one object per
    // entry again, so the catheter picture set at run time shows in the list row too.
    private static void Link(IV_ContentsData data)
    {
        if (!data.isSelectTools) return;
        var byName = data.selectToolData.Concat(data.noneSelectToolData).Where(e => e != null)
            .GroupBy(e => e.toolName, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        for (int i = 0; i < data.infusions.Count; i++)
        {
            if (data.infusions[i] is { } e && byName.TryGetValue(e.toolName, out var same) && same.itemIndex == e.itemIndex) data.infusions[i] = same;
        }
        if (data.catheter != null && byName.TryGetValue(data.catheter.toolName, out var catheter)) data.catheter = catheter;
    }

    private static void Resolve(IV_ContentsData data, AssetBundle bundle)
    {
        Sprite? S(Sprite? s) => s != null && PPE_AssetName.IsPlaceholder(s.texture) && Picture(bundle, s.name) is { } t ? new Sprite(t, null, s.name) : s;
        foreach (var e in data.infusions.Concat(data.selectToolData).Concat(data.noneSelectToolData).Append(data.catheter).Distinct())
        {
            if (e != null) e.sprite = S(e.sprite);
        }
        for (int i = 0; i < data.catheterSprites.Length; i++) data.catheterSprites[i] = S(data.catheterSprites[i]);
        for (int i = 0; i < data.resultThumbnail.Length; i++) data.resultThumbnail[i] = S(data.resultThumbnail[i]);
        for (int i = 0; i < data.handsanitizerTexture.Length; i++)
        {
            if (data.handsanitizerTexture[i] is { } t && PPE_AssetName.IsPlaceholder(t)) data.handsanitizerTexture[i] = Picture(bundle, t.Name) ?? t;
        }
    }

    internal static Texture? Picture(AssetBundle bundle, string name)
    {
        foreach (string entry in new[] { name, name + ".png" })
        {
            if (bundle.Contains(entry)) return bundle.LoadTexture(entry);
        }
        return null;
    }
}
