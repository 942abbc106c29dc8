using System.Text;

namespace Qo.Engine.Storage;

/// <summary>A protected key store for secrets such as the sign-in token: one file per key, readable only by its owner.</summary>
public sealed class SecureStore
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string m_Folder;

    /// <summary>Opens the store in a folder (created owner-only).</summary>
    public SecureStore(string folder)
    {
        m_Folder = folder;
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Stores a secret.</summary>
    public void Set(string key, string value) => AtomicFile.WriteAllBytes(PathOf(key), Encoding.UTF8.GetBytes(value), OperatingSystem.IsWindows() ? null : OwnerOnly);

    /// <summary>A stored secret, or null.</summary>
    public string? Get(string key)
    {
        var p = PathOf(key);
        return File.Exists(p) ? File.ReadAllText(p, Encoding.UTF8) : null;
    }

    /// <summary>Whether a secret is stored.</summary>
    public bool Has(string key) => File.Exists(PathOf(key));

    /// <summary>Removes a secret.</summary>
    public void Delete(string key)
    {
        var p = PathOf(key);
        if (File.Exists(p)) File.Delete(p);
    }

    private string PathOf(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) || key.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"invalid secure-store key '{key}'", nameof(key));
        return Path.Combine(m_Folder, key + ".secret");
    }
}
