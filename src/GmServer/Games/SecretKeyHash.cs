using System.Security.Cryptography;
using System.Text;

namespace ConvoyRush.GmServer.Games;

/// <summary>
/// A game's secret key as the server keeps it: a random salt and the SHA-256 of salt and key, so
/// the database never holds the key. Checked on every request, in time that does not depend on
/// how much of a wrong key matches.
/// </summary>
internal sealed class SecretKeyHash
{
    private const int SaltBytes = 16;

    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private SecretKeyHash(byte[] salt, byte[] hash)
    {
        _salt = salt;
        _hash = hash;
    }

    public string SaltHex => Convert.ToHexString(_salt);

    public string HashHex => Convert.ToHexString(_hash);

    public static SecretKeyHash Create(string secretKey)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new SecretKeyHash(salt, Hash(salt, secretKey));
    }

    /// <summary>The stored form back; throws <see cref="FormatException"/> on text that is not hexadecimal.</summary>
    public static SecretKeyHash FromStored(string saltHex, string hashHex) =>
        new(Convert.FromHexString(saltHex), Convert.FromHexString(hashHex));

    public bool Matches(string secretKey) => CryptographicOperations.FixedTimeEquals(Hash(_salt, secretKey), _hash);

    private static byte[] Hash(byte[] salt, string secretKey)
    {
        var key = Encoding.UTF8.GetBytes(secretKey);
        var salted = new byte[salt.Length + key.Length];
        salt.CopyTo(salted, 0);
        key.CopyTo(salted, salt.Length);
        return SHA256.HashData(salted);
    }
}
