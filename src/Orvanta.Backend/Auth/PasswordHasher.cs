using System.Security.Cryptography;
using System.Text;

namespace Orvanta.Backend.Auth;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a random 16-byte salt per password. A hash costs a large share of a
/// second on purpose, so hashes run on a few slots of a bounded queue (<see cref="HashingQueue"/>)
/// and a burst of logins or registrations cannot occupy every thread of the server.
/// </summary>
internal sealed class PasswordHasher(int iterations, HashingQueue queue)
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Verifying against this when no account matches costs what a real check costs.
    private readonly byte[] _decoySalt = RandomNumberGenerator.GetBytes(SaltBytes);
    private readonly byte[] _decoyHash = RandomNumberGenerator.GetBytes(HashBytes);

    public int Iterations { get; } = iterations;

    public async Task<PasswordHash> HashAsync(string password, CancellationToken cancellationToken)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(await DeriveAsync(password, salt, Iterations, cancellationToken), salt, Iterations);
    }

    public async Task<bool> VerifyAsync(string password, PasswordHash stored, CancellationToken cancellationToken) =>
        CryptographicOperations.FixedTimeEquals(await DeriveAsync(password, stored.Salt, stored.Iterations, cancellationToken), stored.Hash);

    /// <summary>Does the work of a check and fails: used when the e-mail address is unknown.</summary>
    public async Task VerifyDecoyAsync(string password, CancellationToken cancellationToken) =>
        _ = CryptographicOperations.FixedTimeEquals(await DeriveAsync(password, _decoySalt, Iterations, cancellationToken), _decoyHash);

    private Task<byte[]> DeriveAsync(string password, byte[] salt, int iterations, CancellationToken cancellationToken) =>
        queue.RunAsync(() => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes),
            cancellationToken);
}
