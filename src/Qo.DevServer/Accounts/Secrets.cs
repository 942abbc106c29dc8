using System;
using System.Security.Cryptography;
using System.Text;

namespace Qo.DevServer.Accounts;

// Passwords are kept only as salted PBKDF2 hashes; tokens and mailed codes only as SHA-256 hashes, so a
// copied database file lets nobody sign in.
public static class Secrets
{
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;
    private const int ITERATIONS = 100_000;
    private const int TOKEN_BYTES = 32;

    public static (byte[] Salt, byte[] Hash) HashPassword(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SALT_BYTES);
        return (salt, Pbkdf2(password, salt));
    }

    public static bool VerifyPassword(string password, byte[] salt, byte[] hash) =>
        CryptographicOperations.FixedTimeEquals(Pbkdf2(password, salt), hash);

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(TOKEN_BYTES));

    public static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));

    public static bool DigestMatches(string text, byte[]? digest) =>
        digest != null && CryptographicOperations.FixedTimeEquals(Digest(text), digest);

    // Mailed certification links carry a long random code; the temporary password is the 4 digits the
    // sign-in page asks for, made safe by its expiry and attempt limit instead.
    public static string NewLinkCode() => Base64Url(RandomNumberGenerator.GetBytes(18));

    public static string NewDigits(int count)
    {
        var text = new StringBuilder(count);
        for (var i = 0; i < count; i++) text.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return text.ToString();
    }

    // Passwords arrive as the Base64 text of their UTF-8 bytes; null when the text is not that.
    public static string? DecodePassword(string? base64)
    {
        if (base64 == null) return null;
        try
        {
            var bytes = Convert.FromBase64String(base64);
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return null;
        }
    }

    private static byte[] Pbkdf2(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, ITERATIONS, HashAlgorithmName.SHA256, HASH_BYTES);

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
