/*
 * Exercises PPEContentLoader against a small bundle built in memory. Bundle packs two JSON records
 * and two pictures, and Load is then asked for a record by name. The tests expect picture names to
 * be swapped for bundle textures where the bundle holds them, and null for a record that cannot be
 * used or a bundle that is null.
 */
using Qo.Engine.Bundles;
using Qo.PPE;

namespace Qo.Tests.Ppe;

public class PPEContentLoaderTests
{
    /// <summary>
    /// Fills only the PNG signature, the IHDR length and type, and the big-endian width at byte 16
    /// and height at byte 20. There is no pixel data and the checksum stays zero, so the result
    /// serves only for reading dimensions.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The argument is stored under the wearing name only; the removing record is the authored
    /// text. One picture name carries the .png ending and the other does not, and the first test
    /// expects both to be found.
    /// </summary>
    private static AssetBundle Bundle(string broken)
    {
        var writer = new BundleWriter(PPE_ContentsData.BUNDLE, 1)
            .AddText("PPE_LevelD_removingdata", BundleEntryKind.Json, PpeContentFiles.Text("PPE_LevelD_removingdata"))
            .AddText("PPE_LevelD_wearingdata", BundleEntryKind.Json, broken)
            .Add("PPE_HandRub_OuterGloves.png", BundleEntryKind.Png, Png(64, 32))
            .Add("PPE_LevelD_removing_Result_03", BundleEntryKind.Png, Png(16, 16));
        return AssetBundle.LoadFromMemory(writer.ToArray());
    }

    [Fact]
    public void A_record_loads_by_name_with_the_bundle_pictures_in_place()
    {
        var data = PPEContentLoader.Load(Bundle("{}"), "PPE_LevelD_removingdata")!;

        Assert.Equal("PPE_LevelD_removingdata", data.name);
        Assert.Equal(64, data.handsanitizerTexture[0]!.Width);
        Assert.False(PPE_AssetName.IsPlaceholder(data.handsanitizerTexture[0]));
        Assert.Equal(16, data.resultThumbnail[3]!.texture.Width);
        Assert.Equal("PPE_LevelD_removing_Result_03", data.resultThumbnail[3]!.name);
        // Pictures the bundle does not hold yet keep their names for the drawing side.
        Assert.True(PPE_AssetName.IsPlaceholder(data.handsanitizerTexture[1]));
        Assert.Equal("PPE_HandRub_InnerGloves", data.handsanitizerTexture[1]!.Name);
    }

    [Theory]
    [InlineData("PPE_LevelD_wearingdata", "{}")]
    [InlineData("PPE_LevelD_wearingdata", """{"isWearing":"yes"}""")]
    [InlineData("PPE_BasicPPE_removingdata", "{}")]
    public void A_missing_unreadable_or_invalid_record_is_refused(string name, string stored)
    {
        // The three cases fail at different points: an empty object has no content, a string
        // cannot fill a boolean, and the last name is not in the bundle at all.
        Assert.Null(PPEContentLoader.Load(Bundle(stored), name));
        Assert.Null(PPEContentLoader.Load((AssetBundle?)null, name));
    }
}
