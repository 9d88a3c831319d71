namespace Orvanta.Backend.Auth;

/// <summary>A stored password: derived key, its salt and the iteration count it was made with.</summary>
internal sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations);
