using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Qo.Content;

// Names everything generation reads: the code that draws and packs (this assembly and the ones it builds on,
// by their module version ids, which a deterministic build derives from their source) and the embedded sources.
// Two starts with the same key generate the same bytes, so a cache can skip generation when it finds the key.
public static class ContentInputs
{
    private static readonly Lazy<string> s_Key = new(Compute);

    public static string Key => s_Key.Value;

    private static string Compute()
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var content = typeof(ContentGenerator).Assembly;
        foreach (var assembly in new[] { content, typeof(Engine.Bundles.BundleWriter).Assembly, typeof(Model.QoJson).Assembly, typeof(QoComposition).Assembly, typeof(SkiaSharp.SKCanvas).Assembly })
        {
            var name = assembly.GetName();
            hash.AppendData(Encoding.UTF8.GetBytes($"{name.Name} {name.Version} {assembly.ManifestModule.ModuleVersionId:N} {InformationalVersion(assembly)}\n"));
        }
        // The native drawing library is versioned apart from its managed wrapper.
        hash.AppendData(Encoding.UTF8.GetBytes($"skia {SkiaSharp.SkiaSharpVersion.Native}\n"));
        foreach (var resource in content.GetManifestResourceNames().Order(StringComparer.Ordinal))
        {
            using var stream = content.GetManifestResourceStream(resource) ?? throw new ContentException($"{resource}: cannot be read");
            hash.AppendData(Encoding.UTF8.GetBytes($"{resource} {stream.Length}\n"));
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            hash.AppendData(bytes);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static string InformationalVersion(Assembly assembly) =>
        assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
}
