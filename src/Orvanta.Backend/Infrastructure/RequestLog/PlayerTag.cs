using System.Security.Cryptography;
using System.Text;

namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>
/// The player as the request log shows it: the first 16 hex digits of SHA-256 over
/// "orvanta-player:" and the PlayFabId, never the id itself. An operator looking for one player's
/// lines computes the same tag from the id.
/// </summary>
internal static class PlayerTag
{
    private const string Prefix = "orvanta-player:";

    public static string Of(string playFabId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Prefix + playFabId)), 0, 8);
}
