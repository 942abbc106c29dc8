/*
 * Tests the bundle file format from both ends: BundleWriter builds files, BundleReader and
 * AssetBundle read them back. Sample supplies a valid bundle with mixed kinds of entries, while
 * Assemble takes a small valid file apart and puts it together again with one part broken. The
 * checks follow the stages at which a fault shows: when an entry is added, when the file is
 * opened, when an entry is read and when it is turned into an asset. The mesh codec is also tested
 * on its own.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Qo.Engine.Audio;
using Qo.Engine.Bundles;
using Qo.Engine.Rendering;

namespace Qo.Engine.Tests.Bundles;

public sealed class BundleFileTests : IDisposable
{
    /// <summary>
    /// Each test case runs in a new instance of the class and so writes its bundles into a folder
    /// of its own.
    /// </summary>
    private readonly string m_Dir = Directory.CreateTempSubdirectory("qo-bundle-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, true);

    // The smallest header the texture reads: signature, then an IHDR chunk with width and height.
    internal static byte[] Png(int width, int height)
    {
        // 8 signature bytes, 4 for the chunk length, 4 for its type, 13 for the IHDR data and 4
        // for the checksum make 33. Width sits at 16 and height at 20, both big-endian as PNG
        // demands. The rest stays zero, which is enough because only the size is read.
        var png = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// Half a second gives 4000 silent samples, so the length read back can be compared with the
    /// one asked for.
    /// </summary>
    internal static byte[] Wav(float seconds) => WavFile.Encode16(new float[(int)(seconds * 8000)], 8000);

    private static Mesh Triangle() => new()
    {
        Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        Indices = [0, 1, 2],
    };

    /// <summary>
    /// The version here is that of the bundle's content, not of the file format. The entries are
    /// deliberately not in name order, so the sorting can be seen, and the payloads of the checked
    /// kinds must be real because Add refuses bad ones.
    /// </summary>
    private static BundleWriter Sample(int version = 3) => new BundleWriter("common", version)
        .AddText("Data/list.json", BundleEntryKind.Json, "{\"items\":[1,2]}")
        .Add("Textures/logo.png", BundleEntryKind.Png, Png(4, 2))
        .Add("Meshes/tri.mesh", BundleEntryKind.Mesh, MeshCodec.Encode(Triangle()))
        .Add("Anims/wave.anim", BundleEntryKind.Anim, [1, 2, 3])
        .AddText("Scenes/9_IntravenousInjection", BundleEntryKind.Scene, "{\"roots\":[]}")
        .AddText("Scenes/10_BloodDraw", BundleEntryKind.Scene, "{\"roots\":[]}")
        .AddText("CourseItem_triage", BundleEntryKind.Template, "{\"name\":\"CourseItem_triage\"}")
        .Add("Sounds/tab.wav", BundleEntryKind.Wav, Wav(0.5f))
        .Add("blob", BundleEntryKind.Bytes, []);

    [Fact]
    public void AWrittenBundleReadsBackEntryByEntry()
    {
        string path = Path.Combine(m_Dir, "common");
        Sample().WriteTo(path);

        using (var reader = BundleReader.Open(path))
        {
            Assert.Equal("common", reader.BundleName);
            Assert.Equal(3, reader.BundleVersion);
            // The entries come back sorted by ordinal name, although Sample added them in another
            // order.
            Assert.Equal(reader.Entries.Select(e => e.Name).Order(StringComparer.Ordinal), reader.Entries.Select(e => e.Name));
            Assert.Equal(BundleEntryKind.Anim, reader.Find("Anims/wave.anim")!.Kind);
            Assert.Equal([1, 2, 3], reader.ReadEntry("Anims/wave.anim"));
            // An entry of length zero is valid and reads back as an empty array.
            Assert.Empty(reader.ReadEntry("blob"));
        }

        var bundle = AssetBundle.LoadFromFile(path);
        Assert.Equal("{\"items\":[1,2]}", bundle.LoadText("Data/list.json"));
        var texture = bundle.LoadTexture("Textures/logo.png");
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // Loading takes only the size from the PNG header; no pixels are decoded at this point.
        Assert.Null(texture.Pixels);
        // A second load returns the same object, so callers share one texture for each entry.
        Assert.Same(texture, bundle.LoadTexture("Textures/logo.png"));
        Assert.Equal(0.5f, bundle.LoadAudioClip("Sounds/tab.wav").Length, 3);
        var mesh = bundle.LoadMesh("Meshes/tri.mesh");
        Assert.Equal(Triangle().Vertices, mesh.Vertices);
        Assert.Equal(Triangle().Indices, mesh.Indices);
        // Ordinal order compares character by character, so "10" comes before "9".
        Assert.Equal(["Scenes/10_BloodDraw", "Scenes/9_IntravenousInjection"], bundle.GetAllScenePaths());
        // The texture, the clip and the mesh. The text does not count, and neither does the second
        // load of the same texture.
        Assert.Equal(3, bundle.LoadedCount);

        // An entry of another kind and a missing name fail with different exceptions, so a caller
        // can tell them apart.
        Assert.Throws<InvalidOperationException>(() => bundle.LoadTexture("Sounds/tab.wav"));
        Assert.Throws<KeyNotFoundException>(() => bundle.LoadBytes("missing"));

        // Unloading empties the cache, and a later load throws even for a texture that was loaded
        // before.
        bundle.Unload(true);
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(0, bundle.LoadedCount);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadTexture("Textures/logo.png"));
    }

    [Fact]
    public void TheSameEntriesGiveTheSameBytesInAnyOrder()
    {
        // A Sample bundle as a byte array, against which the others are compared byte for byte.
        var forward = Sample().ToArray();
        var reversed = new BundleWriter("common", 3);
        // The entries are taken over in reverse, so the second writer sees the same content in a
        // different order.
        using (var reader = BundleReader.FromBytes(forward))
            foreach (var e in reader.Entries.Reverse()) reversed.Add(e.Name, e.Kind, reader.ReadEntry(e.Name));

        Assert.Equal(forward, reversed.ToArray());
        // A fresh build gives the same bytes again, so nothing that changes from one build to the
        // next may get into the file.
        Assert.Equal(forward, Sample().ToArray());
        // Equal entries with another bundle version must still give a different file.
        Assert.NotEqual(forward, Sample(version: 4).ToArray());
    }

    [Theory]
    [InlineData("", BundleEntryKind.Bytes, "empty")]
    [InlineData("bad.png", BundleEntryKind.Png, "not valid png")]
    [InlineData("bad.wav", BundleEntryKind.Wav, "not valid wav")]
    [InlineData("bad.json", BundleEntryKind.Json, "not valid json")]
    [InlineData("bad.mesh", BundleEntryKind.Mesh, "not valid mesh")]
    public void TheWriterRefusesEntriesThatCouldNotBeLoaded(string name, BundleEntryKind kind, string message)
    {
        var writer = new BundleWriter("common", 1);
        // The same broken bytes serve all cases. The kind Bytes takes any content, so in the first
        // row only the empty name can be at fault. Throws demands exactly ArgumentException, not a
        // derived type.
        var e = Assert.Throws<ArgumentException>(() => writer.Add(name, kind, Encoding.UTF8.GetBytes("{oops")));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheWriterRefusesARepeatedName()
    {
        var writer = new BundleWriter("common", 1).Add("a", BundleEntryKind.Bytes, [1]);
        // The content differs on purpose: the name alone decides what counts as a repeat.
        Assert.Throws<ArgumentException>(() => writer.Add("a", BundleEntryKind.Bytes, [2]));
    }

    // A valid file taken apart: header fields, manifest text and data, so that each case breaks one of them.
    private static byte[] Assemble(string? magic = null, uint? version = null, string? manifest = null, int? manifestLength = null, int cut = 0)
    {
        var good = new BundleWriter("ppe", 1).Add("a", BundleEntryKind.Bytes, [1, 2, 3, 4]).ToArray();
        // Layout of the file: 8 bytes of magic, the format version at 8, the manifest length at
        // 12, the manifest text from 16 and the data right after it. Both numbers are
        // little-endian.
        int goodLength = BinaryPrimitives.ReadInt32LittleEndian(good.AsSpan(12));
        var text = manifest ?? Encoding.UTF8.GetString(good, 16, goodLength);
        var data = good.AsSpan(16 + goodLength).ToArray();
        var body = Encoding.UTF8.GetBytes(text);
        // The size follows the manifest really used. A manifestLength passed in changes only the
        // header field, so the header can lie about a file that is otherwise whole.
        var file = new byte[16 + body.Length + data.Length];
        Encoding.ASCII.GetBytes(magic ?? "QOBUNDLE").CopyTo(file, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), version ?? BundleFormat.VERSION);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), manifestLength ?? body.Length);
        body.CopyTo(file, 16);
        data.CopyTo(file, 16 + body.Length);
        // With cut 0 the whole file is returned. With cut 1 the last of the 4 data bytes is
        // missing, and the entry reaches past the 3 that are left.
        return file[..^cut];
    }

    /// <summary>
    /// A well-formed hash of 64 lower-case hex digits, so the manifests that use it fail because of
    /// the field their case breaks and not because of the hash format.
    /// </summary>
    private const string SHA = "9f64a747e1b97f131fabb6b447296c9b6f0201e79fb3c5356e6c77e89b6a806a";

    /// <summary>
    /// Each row holds a label, the bytes of the file and a part of the expected message. A row
    /// breaks one thing, so a matching message shows that the right check caught it. The version
    /// set here is the file format's, while the "version" in a manifest belongs to the bundle.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "empty file", [], "shorter than the 16-byte header" },
        { "cut inside the header", Assemble()[..10], "shorter than the 16-byte header" },
        { "other magic", Assemble(magic: "PKZIPXXX"), "is not a bundle" },
        { "newer format", Assemble(version: 2), "format version 2" },
        { "manifest longer than the file", Assemble(manifestLength: 100_000), "is truncated: its manifest needs 100000 bytes" },
        { "absurd manifest length", Assemble(manifestLength: -1), "more than any bundle needs" },
        { "cut in the data", Assemble(cut: 1), "lies beyond the 3 data bytes" },
        { "manifest not JSON", Assemble(manifest: "{\"bundle\":"), "unreadable manifest" },
        { "manifest without entries", Assemble(manifest: "{\"bundle\":\"ppe\",\"version\":1}"), "without an \"entries\" array" },
        { "unknown kind", Assemble(manifest: $"{{\"bundle\":\"ppe\",\"version\":1,\"entries\":[{{\"name\":\"a\",\"kind\":\"dll\",\"offset\":0,\"length\":4,\"sha256\":\"{SHA}\"}}]}}"), "unknown kind \"dll\"" },
        { "negative offset", Assemble(manifest: $"{{\"bundle\":\"ppe\",\"version\":1,\"entries\":[{{\"name\":\"a\",\"kind\":\"bytes\",\"offset\":-1,\"length\":4,\"sha256\":\"{SHA}\"}}]}}"), "negative" },
        { "name twice", Assemble(manifest: $"{{\"bundle\":\"ppe\",\"version\":1,\"entries\":[{{\"name\":\"a\",\"kind\":\"bytes\",\"offset\":0,\"length\":2,\"sha256\":\"{SHA}\"}},{{\"name\":\"a\",\"kind\":\"bytes\",\"offset\":2,\"length\":2,\"sha256\":\"{SHA}\"}}]}}"), "twice" },
        { "malformed hash", Assemble(manifest: "{\"bundle\":\"ppe\",\"version\":1,\"entries\":[{\"name\":\"a\",\"kind\":\"bytes\",\"offset\":0,\"length\":4,\"sha256\":\"ABC\"}]}"), "64 lower-case hex" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileFailsOnOpenWithItsReason(string what, byte[] file, string reason)
    {
        string path = Path.Combine(m_Dir, "ppe");
        File.WriteAllBytes(path, file);
        var e = Assert.Throws<BundleFormatException>(() => BundleReader.Open(path));
        // The label and the real message go into the failure text, because the byte array says
        // little about which row failed.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        // The message must also name the file, so that whoever reads it knows which bundle to
        // replace.
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        // The file is closed again, so the next download can replace it.
        File.Delete(path);
    }

    [Fact]
    public void ADamagedEntryFailsWhenItIsRead()
    {
        var file = Assemble();
        // Flips the third of the 4 data bytes, 3 becoming 0xFC. Length and manifest stay valid, so
        // opening succeeds and only the hash check on reading can notice.
        file[^2] ^= 0xFF;
        // The second argument is the name under which the file appears in error messages, as the
        // exact text below shows.
        using var reader = BundleReader.FromBytes(file, "bundle 'ppe'");
        var e = Assert.Throws<BundleFormatException>(() => reader.ReadEntry("a"));
        Assert.Equal("bundle 'ppe' is corrupt: entry 'a' does not match its SHA-256", e.Message);
    }

    [Fact]
    public void ADamagedImageFailsAsABundleErrorNamingTheEntry()
    {
        // Bytes that match their hash but are not what their kind says (a hand-edited manifest).
        var bytes = "not a png"u8.ToArray();
        // Written by hand because BundleWriter.Add would refuse these bytes as png. The hash is
        // computed from them, so the SHA-256 check passes and the failure has to come from the
        // kind.
        var manifest = $"{{\"bundle\":\"ppe\",\"version\":1,\"entries\":[{{\"name\":\"img\",\"kind\":\"png\",\"offset\":0,\"length\":{bytes.Length},\"sha256\":\"{BundleFormat.Sha256Hex(bytes)}\"}}]}}";
        var m = Encoding.UTF8.GetBytes(manifest);
        var file = new byte[16 + m.Length + bytes.Length];
        "QOBUNDLE"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), m.Length);
        m.CopyTo(file, 16);
        bytes.CopyTo(file, 16 + m.Length);

        // Loading the bundle succeeds; the bad image is only noticed when the texture is asked
        // for.
        var bundle = AssetBundle.LoadFromMemory(file);
        var e = Assert.Throws<BundleFormatException>(() => bundle.LoadTexture("img"));
        Assert.Contains("entry 'img' of bundle 'ppe' is not valid png", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMeshWithAnIndexPastItsVerticesIsRefused()
    {
        var mesh = Triangle();
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range.
        mesh.Indices = [0, 1, 3];
        // The call covers both Encode and Decode, so the test leaves open which of them refuses
        // the mesh.
        var e = Assert.Throws<InvalidDataException>(() => MeshCodec.Decode(MeshCodec.Encode(mesh)));
        Assert.Contains("index 3", e.Message, StringComparison.Ordinal);
    }
}
