using System.Security.Cryptography;
using System.Text;

namespace Orvanta.Backend.Auth;

/// <summary>PBKDF2-HMAC-SHA256 with a random 16-byte salt per password.</summary>
internal sealed class PasswordHasher(int iterations)
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Verifying against this when no account matches costs what a real check costs.
    private readonly byte[] _decoySalt = RandomNumberGenerator.GetBytes(SaltBytes);
    private readonly byte[] _decoyHash = RandomNumberGenerator.GetBytes(HashBytes);

    public int Iterations { get; } = iterations;

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Derive(password, salt, Iterations), salt, Iterations);
    }

    public bool Verify(string password, PasswordHash stored) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash);

    /// <summary>Does the work of a check and fails: used when the e-mail address is unknown.</summary>
    public void VerifyDecoy(string password) =>
        _ = CryptographicOperations.FixedTimeEquals(Derive(password, _decoySalt, Iterations), _decoyHash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
