/*
 * Checks the rules PPEContentValidator enforces on content records and the JSON form those records
 * are stored in. Authored files must validate without errors and survive a round trip through
 * QoJson. The negative tests start from stored nulls or from an authored record damaged by Break,
 * then expect a message naming the record and the field. The same damaged content is also passed
 * to PPEContentLoader.Parse, which must return null, so validator and loader are held to the same
 * verdict.
 */
using Qo.Engine.Ui;
using Qo.Model;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public class PPEContentValidatorTests
{
    public static TheoryData<string> Contents => [.. PpeContentFiles.Names];

    [Theory]
    [MemberData(nameof(Contents))]
    public void Authored_content_keeps_every_invariant(string name)
    {
        var data = PpeContentFiles.Read(name);

        Assert.Empty(PPEContentValidator.Validate(data));
        // The file name must be derivable from the record's own PPEType and isWearing, because
        // GetAssetName builds the lookup name from those two values. A record saved under another
        // name would validate and still not be found.
        Assert.Equal(name, PPE_ContentsData.GetAssetName(data.PPEType, data.isWearing ? "wearing" : "removing"));
    }

    [Theory]
    [MemberData(nameof(Contents))]
    public void Content_reads_back_as_it_was_written(string name)
    {
        var data = PpeContentFiles.Read(name);

        string json = QoJson.Serialize(data);
        var again = QoJson.Deserialize<PPE_ContentsData>(json)!;

        // The two texts are compared rather than the objects, so a field that changes on reading
        // or writing shows up. A field dropped on the first read would be missing from both texts,
        // which is why the thumbnail is also compared with the raw file below.
        Assert.Equal(json, QoJson.Serialize(again));
        // The name comes from the file or bundle entry and must not be written into the record.
        // The next check keeps actionType from being written as a string.
        Assert.DoesNotContain("\"name\"", json);
        Assert.DoesNotContain("\"actionType\":\"", json);
        var stored = System.Text.Json.JsonDocument.Parse(PpeContentFiles.Text(name)).RootElement;
        Assert.Equal(stored.GetProperty("resultThumbnail")[0].GetString(), data.resultThumbnail[0]!.name);
    }

    [Fact]
    public void Enumerations_and_asset_names_use_the_stored_form()
    {
        // Enumerations are stored as numbers and pictures as bare asset names. The same number
        // depends on its field: actionType 2 in wearingData is ColiderClick, while actionType 4 in
        // a removal action is Waste.
        const string json = """
            {"isWearing":true,"socketData":[{"toolType":2,"toolName":"Wipe","localizeKey":"K","sprite":"PPE_Icon_Wipe"}],
             "wearingData":[{"actionType":2,"socketIndex":-1}],"removingData":[{"actionDatas":[{"actionType":4,"wasteSprite":null}]}],
             "videoData":[{"thumbnail":"PPE_Thumb"}],"handsanitizerTexture":["PPE_HandRub_A",null]}
            """;

        var data = QoJson.Deserialize<PPE_ContentsData>(json)!;

        Assert.Equal(PPE_ToolType.InfectantRemoval, data.socketData[0].toolType);
        Assert.Equal("PPE_Icon_Wipe", data.socketData[0].sprite!.name);
        Assert.Equal(PPE_ActionType.ColiderClick, data.wearingData[0].actionType);
        Assert.Equal(PPE_RemovingType.Waste, data.removingData[0].actionDatas[0].actionType);
        Assert.Null(data.removingData[0].actionDatas[0].wasteSprite);
        Assert.Equal("PPE_Thumb", data.videoData[0].thumbnail!.Name);
        // A null picture keeps its slot instead of being dropped, because other fields refer to
        // these pictures by index and a shorter array would shift the later ones.
        Assert.Equal(["PPE_HandRub_A", null], data.handsanitizerTexture.Select(t => t?.Name));
        string back = QoJson.Serialize(data);
        Assert.Contains("\"toolType\":2", back);
        Assert.Contains("\"handsanitizerTexture\":[\"PPE_HandRub_A\",null]", back);
    }

    /// <summary>
    /// An explicit null in the JSON overwrites whatever default the property has, so the validator
    /// must check for null before it walks lists. The cases cover a null list, a null inside a
    /// nested step, a null element, and a null scalar field.
    /// </summary>
    [Theory]
    [InlineData("""{"isWearing":false,"removingData":null}""", "removingData: is null")]
    [InlineData("""{"removingData":[{"actionDatas":[{"targetColliderIdx":null}]}]}""", "removingData[0].actionDatas[0].targetColliderIdx: is null")]
    [InlineData("""{"isWearing":true,"wearingData":[{"tipLocalizeKey":["a",null]}]}""", "wearingData[0].tipLocalizeKey[1]: is null")]
    [InlineData("""{"orderData":[null]}""", "orderData[0]: is null")]
    [InlineData("""{"PPEType":null}""", "PPEType: is null")]
    public void Stored_nulls_are_reported_instead_of_crashing_the_checks(string json, string expected)
    {
        // The second argument becomes the prefix of each message, so the full text for the first
        // case is "X: removingData: is null".
        Assert.Contains("X: " + expected, PPEContentValidator.Validate(QoJson.Deserialize<PPE_ContentsData>(json)!, "X"));
        Assert.Null(PPEContentLoader.Parse(json, "X"));
    }

    /// <summary>
    /// Each row holds the authored record to start from, the fault key that Break understands, and
    /// a fragment the resulting message must contain. The indices in the fragments are positions in
    /// the authored files, so inserting or reordering steps there means updating both this table
    /// and Break.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRecords => new()
    {
        { "PPE_BasicPPE_wearingdata", "order-index", "orderData[1].orderIdx" },
        { "PPE_BasicPPE_wearingdata", "video-index", "orderData[0].videoIdx" },
        { "PPE_BasicPPE_wearingdata", "first-is-tap", "wearingData[0].actionType" },
        { "PPE_BasicPPE_wearingdata", "socket-out-of-range", "wearingData[1].socketIndex" },
        { "PPE_BasicPPE_wearingdata", "stuck-before-tap", "wearingData[2].isPopupOpen" },
        { "PPE_BasicPPE_wearingdata", "last-never-ends", "wearingData[11].isPopupOpen" },
        { "PPE_BasicPPE_wearingdata", "drag-one-point", "wearingData[6].targetColliderIdx" },
        { "PPE_BasicPPE_wearingdata", "thumbnail-missing", "wearingData[11].resultIdx" },
        { "PPE_BasicPPE_wearingdata", "score-not-100", "a play in content order totals 95" },
        { "PPE_BasicPPE_wearingdata", "unsafe-sprite", "socketData[2].sprite" },
        { "PPE_BasicPPE_wearingdata", "unsafe-video", "videoData[0].streamingUrl" },
        { "PPE_BasicPPE_wearingdata", "unsafe-model", "modelPrefab" },
        { "PPE_LevelD_removingdata", "socket-drag-removal", "removingData[2].actionDatas[0].actionType" },
        { "PPE_LevelD_removingdata", "no-actions", "removingData[3].actionDatas" },
        { "PPE_LevelD_removingdata", "wipe-outside-leading-run", "removingData[0].ifWrongRemoved" },
        { "PPE_LevelD_removingdata", "wipe-without-score", "removingData[0].score" },
        { "PPE_LevelD_removingdata", "handrub-picture-missing", "removingData[6].afterHandsanitizerIdx" },
        { "PPE_LevelD_removingdata", "no-handrub-pictures", "handsanitizerTexture" },
        { "PPE_LevelD_removingdata", "hygiene-thumbnail-missing", "its hand-hygiene row" },
        { "PPE_LevelD_removingdata", "auto-out-of-range", "removingData[3].AutoRmovingDataIdx" },
        { "PPE_LevelD_removingdata", "wrong-row-position", "row 5 (PPE.LevelD.RemoveOuterGloves) is not passed" },
        { "PPE_LevelD_removingdata", "unsafe-waste", "removingData[2].actionDatas[1].wasteSprite" },
        { "PPE_LevelD_removingdata", "empty-removal", "removingData: is empty" },
        { "PPE_BasicPPE_wearingdata", "socket-twice", "wearingData[10].socketIndex: slot 1" },
        { "PPE_LevelD_removingdata", "unreachable-step", "removingData[4].startColliderIdx: is empty" },
        { "PPE_LevelD_removingdata", "shared-start", "removingData[5].startColliderIdx: touch area 17 already starts removingData[4]" },
        { "PPE_LevelD_removingdata", "no-hand-rub-tool", "socketData: has no hand rub tool" },
        { "PPE_LevelD_removingdata", "no-wipe-tool", "socketData: has no disinfectant tool" },
        { "PPE_LevelD_removingdata", "unscored-row-thumbnail", "removingData[6].resultIndex: 14 is outside resultThumbnail" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_broken_rule_is_reported_with_the_record_and_the_field(string name, string fault, string expected)
    {
        // Read deserializes a new object on each call, so the damage done here cannot leak into
        // another case. Load would not do, since it hands out only records the loader accepts.
        var data = PpeContentFiles.Read(name);
        Break(data, fault);

        var errors = PPEContentValidator.Validate(data);

        // One fault may trigger several messages, so the test looks for a matching one and does
        // not demand that it is the only one.
        Assert.Contains(errors, e => e.StartsWith(name + ": ", StringComparison.Ordinal) && e.Contains(expected, StringComparison.Ordinal));
        // Writing the damaged record back to JSON shows that the fault survives storage and that
        // the loader refuses it too.
        Assert.Null(PPEContentLoader.Parse(QoJson.Serialize(data), name));
    }

    /// <summary>
    /// Applies one fault to the record in place. Faults that need an index out of range use the
    /// list's Count or Length, the first invalid index, so they stay valid when content grows.
    /// </summary>
    private static void Break(PPE_ContentsData data, string fault)
    {
        var w = data.wearingData;
        var r = data.removingData;
        switch (fault)
        {
            case "order-index": data.orderData[1].orderIdx = 0; break;
            case "video-index": data.orderData[0].videoIdx = data.videoData.Count; break;
            case "first-is-tap":
                w[0].actionType = PPE_ActionType.ColiderClick;
                // The tap is given a touch area so that being first is what is wrong with it, not
                // a missing target.
                w[0].targetColliderIdx = [0];
                break;
            case "socket-out-of-range": w[1].socketIndex = data.socketData.Count; break;
            // Both flags are cleared because either could carry the play onward. With neither set,
            // nothing leads from this action to the tap that follows.
            case "stuck-before-tap": w[2].autoNextAction = w[2].isPopupOpen = false; break;
            case "last-never-ends": w[^1].autoNextAction = w[^1].isPopupOpen = false; break;
            case "drag-one-point": w[6].targetColliderIdx = [7]; break;
            // Dropping the last thumbnail leaves the highest resultIdx pointing one past the end.
            case "thumbnail-missing": data.resultThumbnail = data.resultThumbnail[..^1]; break;
            // An authored record totals 100, so taking 5 from the first action gives the 95 quoted
            // in the expected message.
            case "score-not-100": w[0].score -= 5; break;
            case "unsafe-sprite": data.socketData[2].sprite = new Sprite(PPE_AssetName.Placeholder("../gown")); break;
            case "unsafe-video": data.videoData[0].streamingUrl = "a b"; break;
            case "unsafe-model": data.modelPrefab = ""; break;
            case "socket-drag-removal": r[2].actionDatas[0].actionType = PPE_RemovingType.SocketDrag; break;
            case "no-actions": r[3].actionDatas.Clear(); break;
            case "wipe-outside-leading-run": r[0].ifWrongRemoved = false; break;
            case "wipe-without-score": r[0].score = 0; break;
            case "handrub-picture-missing": r[6].afterHandsanitizerIdx = data.handsanitizerTexture.Length; break;
            case "no-handrub-pictures": data.handsanitizerTexture = []; break;
            case "hygiene-thumbnail-missing": data.resultThumbnail = data.resultThumbnail[..^1]; break;
            case "auto-out-of-range": r[3].AutoRmovingDataIdx = [r.Count]; break;
            // RemoveOuterGloves is the third step, and the two steps before it fill rows 0 to 3
            // with their hand rubs. Its zero-based place is therefore 4, and 5 no longer matches;
            // the expected message counts the row from one.
            case "wrong-row-position": r[2].resultIndex = 5; break;
            case "unsafe-waste": r[2].actionDatas[1].wasteSprite = new Sprite(PPE_AssetName.Placeholder("waste.png")); break;
            case "empty-removal": r.Clear(); break;
            case "socket-twice": w[10].socketIndex = 1; break;
            case "unreachable-step": r[4].startColliderIdx = []; break;
            // Touch area 17 already starts step 4, so a touch there could no longer tell the two
            // steps apart.
            case "shared-start": r[5].startColliderIdx = [17]; break;
            case "no-hand-rub-tool": data.socketData.RemoveAll(t => t.toolType == PPE_ToolType.Handsanitizer); break;
            case "no-wipe-tool": data.socketData.RemoveAll(t => t.toolType == PPE_ToolType.InfectantRemoval); break;
            case "unscored-row-thumbnail":
                // The thumbnails cover rows 0 to 13, so 14 is the first index outside. Both scores
                // are zeroed to show that the thumbnail index is checked even for a row that earns
                // nothing.
                r[6].resultIndex = 14;
                r[6].score = r[6].handsanitizerScore = 0;
                break;
            // A mistyped key stops here with its name instead of failing later on a record that
            // was never damaged.
            default: throw new ArgumentException("unknown fault " + fault);
        }
    }
}
