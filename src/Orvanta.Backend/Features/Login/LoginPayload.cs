/*
 * Gathers the optional extras of a login result from the database. LoginService calls Build once
 * the login has been written and passes the updated player row, so profile and account parts
 * reflect this login. Each part is read only if its flag is set and is otherwise null. The reads
 * share one connection, opened here and closed on return.
 */
using System.Data.Common;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Profiles;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Features.TitleData;
using Orvanta.Backend.Features.UserData;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Login;

/// <summary>What a login result carries besides the ticket: the parts its <c>InfoRequestParameters</c> ask for.</summary>
internal sealed class LoginPayload(Database database, StatisticVersions versions)
{
    public GetPlayerCombinedInfoResultPayload Build(PlayerRow player, GetPlayerCombinedInfoRequestParams info)
    {
        using var connection = database.Open();
        // Data and version come from one call, so they are taken together. When user data is not
        // asked for, the result carries null data and version 0.
        var (userData, userDataVersion) = info.GetUserData
            ? UserDataStore.Read(connection, player.Id, own: true, info.UserDataKeys)
            : (null, 0L);
        // Profile fields come from the row passed in, without another query; a request without
        // constraints gets the display name only. Read-only data is an empty dictionary when asked
        // for and null otherwise, so a client can tell the two apart.
        return new GetPlayerCombinedInfoResultPayload
        {
            PlayerProfile = info.GetPlayerProfile
                ? ProfileBuilder.Build(player.PlayFabId, player.DisplayName, player.CountryCode, player.CreatedAt,
                    player.LastLoginAt, info.ProfileConstraints ?? ProfileBuilder.DisplayNameOnly)
                : null,
            TitleData = info.GetTitleData ? TitleDataStore.Get(connection, info.TitleDataKeys) : null,
            PlayerStatistics = info.GetPlayerStatistics ? StatisticsStore.Read(connection, player.Id, info.PlayerStatisticNames, versions) : null,
            UserData = userData,
            UserDataVersion = userDataVersion,
            UserReadOnlyData = info.GetUserReadOnlyData ? new Dictionary<string, UserDataRecord>(StringComparer.Ordinal) : null,
            AccountInfo = info.GetUserAccountInfo ? AccountInfo(connection, player) : null,
        };
    }

    /// <summary>
    /// Combines the row in hand with a query for user name and e-mail. Both stay null if the
    /// columns are null or no row is found.
    /// </summary>
    private static UserAccountInfo AccountInfo(DbConnection connection, PlayerRow player)
    {
        string? username = null, email = null;
        using (var command = connection.Command(null, "SELECT username, email FROM players WHERE id = @id", ("@id", player.Id)))
        using (var reader = command.ExecuteReader())
        {
            if (reader.Read())
            {
                username = reader.GetNullableString(0);
                email = reader.GetNullableString(1);
            }
        }
        // The account and its title info share this one creation time.
        var created = UnixTime.FromMilliseconds(player.CreatedAt);
        return new UserAccountInfo
        {
            PlayFabId = player.PlayFabId,
            Created = created,
            Username = username,
            TitleInfo = new UserTitleInfo
            {
                DisplayName = player.DisplayName,
                Created = created,
                LastLogin = player.LastLoginAt is { } last ? UnixTime.FromMilliseconds(last) : null,
            },
            PrivateInfo = new UserPrivateAccountInfo { Email = email },
        };
    }
}
