using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;
using Qo.Model;

namespace Qo.PPE;

// Loads a content record from the "ppe" bundle by name, puts the bundle's pictures in place of the named
// stand-ins and checks the record. A record that breaks an invariant is refused like a missing one: the steps
// assume valid indices, and a learner sent home is better than a play that stops halfway.
public static class PPEContentLoader
{
    public static PPE_ContentsData? Load(string clothType, string playType) =>
        Load(QoResourceBundle.Get(PPE_ContentsData.BUNDLE), PPE_ContentsData.GetAssetName(clothType, playType));

    public static PPE_ContentsData? Load(AssetBundle? bundle, string assetName)
    {
        if (bundle == null || !bundle.Contains(assetName))
        {
            Log.Warning($"PPE content '{assetName}' is not in the bundle '{PPE_ContentsData.BUNDLE}'");
            return null;
        }
        string text;
        try
        {
            text = bundle.LoadText(assetName);
        }
        catch (IOException e)
        {
            Log.Error($"PPE content '{assetName}' cannot be read: {e.Message}");
            return null;
        }
        var data = Parse(text, assetName);
        if (data == null) return null;
        ResolveAssets(data, bundle);
        return data;
    }

    // The record of a JSON text, checked; null (with every fault logged) when it is unreadable or invalid.
    public static PPE_ContentsData? Parse(string text, string assetName)
    {
        var data = QoJson.Deserialize<PPE_ContentsData>(text);
        if (data == null)
        {
            Log.Error($"PPE content '{assetName}' is not a content record");
            return null;
        }
        data.name = assetName;
        var errors = PPEContentValidator.Validate(data);
        foreach (string error in errors) Log.Error("PPE content " + error);
        return errors.Count == 0 ? data : null;
    }

    public static void ResolveAssets(PPE_ContentsData data, AssetBundle bundle)
    {
        Texture? T(Texture? t) => t != null && PPE_AssetName.IsPlaceholder(t) ? LoadTexture(bundle, t.Name) ?? t : t;
        Sprite? S(Sprite? s) => s != null && PPE_AssetName.IsPlaceholder(s.texture) && LoadTexture(bundle, s.name) is { } t ? new Sprite(t, null, s.name) : s;
        void V(PPE_VideoData? v)
        {
            if (v != null) v.thumbnail = T(v.thumbnail);
        }

        foreach (var v in data.videoData) V(v);
        foreach (var tool in data.selectToolData.Concat(data.noneSelectToolData).Concat(data.socketData)) tool.sprite = S(tool.sprite);
        foreach (var a in data.wearingData) V(a.videoData);
        foreach (var step in data.removingData)
        {
            V(step.videoData);
            foreach (var a in step.actionDatas) a.wasteSprite = S(a.wasteSprite);
        }
        for (int i = 0; i < data.handsanitizerTexture.Length; i++) data.handsanitizerTexture[i] = T(data.handsanitizerTexture[i]);
        for (int i = 0; i < data.resultThumbnail.Length; i++) data.resultThumbnail[i] = S(data.resultThumbnail[i]);
    }

    // Pictures are stored under their name, with or without the file ending.
    private static Texture? LoadTexture(AssetBundle bundle, string name)
    {
        foreach (string entry in new[] { name, name + ".png" })
        {
            if (bundle.Contains(entry)) return bundle.LoadTexture(entry);
        }
        return null;
    }
}
