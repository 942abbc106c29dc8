using Qo.Engine;
using Qo.Engine.Bundles;
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;

namespace Qo.Procedures;

// Loads a blood-draw catalogue from "iv_assets". Each play reads its own copy, so the offered lists one play
// builds never show in the next. A catalogue that breaks its invariants is refused (null, each fault logged).
public static class BD_ContentsLoader
{
    public static BD_ContentData_Tools? Load(string assetName, ItemType kind) => Load(QoResourceBundle.Get(IV_ContentsData.BUNDLE), assetName, kind);

    public static BD_ContentData_Tools? Load(AssetBundle? bundle, string assetName, ItemType kind)
    {
        if (IV_ContentsLoader.ReadText(bundle, assetName) is not { } text) return null;
        var data = Parse(text, assetName, kind);
        if (data == null) return null;
        foreach (var e in data.itemList)
        {
            if (e.sprite is { } s && PPE_AssetName.IsPlaceholder(s.texture) && IV_ContentsLoader.Picture(bundle!, s.name) is { } t) e.sprite = new Sprite(t, null, s.name);
        }
        return data;
    }

    public static BD_ContentData_Tools? Parse(string text, string assetName, ItemType kind)
    {
        var data = QoJson.Deserialize<BD_ContentData_Tools>(text);
        if (data == null)
        {
            Log.Error($"catalogue '{assetName}' is not a catalogue record");
            return null;
        }
        data.name = assetName;
        var errors = BD_ContentsValidator.Validate(data, kind);
        foreach (string error in errors) Log.Error("catalogue " + error);
        if (errors.Count > 0) return null;
        data.ClearLists();
        return data;
    }
}
