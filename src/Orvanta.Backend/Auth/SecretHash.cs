using System.Security.Cryptography;
using System.Text;

namespace Orvanta.Backend.Auth;

/// <summary>SHA-256 of an id or ticket: what the database keeps instead of the value itself.</summary>
internal static class SecretHash
{
    public static byte[] Of(string value) => SHA256.HashData(Encoding.UTF8.GetBytes(value));

    /// <summary>Compares two secrets in time independent of where they differ.</summary>
    public static bool SameSecret(string a, string b) => CryptographicOperations.FixedTimeEquals(Of(a), Of(b));
}
