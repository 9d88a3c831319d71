using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

/// <summary>
/// The scripted backend's three boards: for each statistic the player's own entry and the top of
/// the board, each answered after its own number of frames.
/// </summary>
public sealed class BoardAnswers
{
    public static readonly string[] Statistics = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];

    public Dictionary<string, PlayerLeaderboardEntry> Own { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, List<PlayerLeaderboardEntry>> Top { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> OwnDelay { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> TopDelay { get; } = new(StringComparer.Ordinal);

    /// <summary>Requests refused by the backend, as "own distance_w" or "top distance".</summary>
    public HashSet<string> Refused { get; } = new(StringComparer.Ordinal);

    /// <summary>Every board holds <paramref name="rows"/> players; the player stands at <paramref name="ownPosition"/> (inside the top or not).</summary>
    public static BoardAnswers Everywhere(int rows, int ownPosition)
    {
        var answers = new BoardAnswers();
        foreach (var statistic in Statistics)
        {
            answers.Set(statistic, rows, ownPosition);
        }
        return answers;
    }

    /// <summary>One board: <paramref name="rows"/> players named after the board, the player at <paramref name="ownPosition"/>.</summary>
    public BoardAnswers Set(string statistic, int rows, int ownPosition)
    {
        Own[statistic] = Entry(statistic, ownPosition, own: true);
        Top[statistic] = Enumerable.Range(0, rows).Select(p => Entry(statistic, p, own: p == ownPosition)).ToList();
        return this;
    }

    public void AttachTo(ScriptedBackendTransport transport)
    {
        transport.SetHandler(ClientOperations.GetLeaderboardAroundPlayer, r =>
        {
            var statistic = r.Read<GetLeaderboardAroundPlayerRequest>().StatisticName!;
            return Refused.Contains("own " + statistic) ? Refusal() : ScriptedAnswer.Success(new GetLeaderboardAroundPlayerResult { Leaderboard = [Own[statistic]] }).AfterFrames(OwnDelay.GetValueOrDefault(statistic));
        });
        transport.SetHandler(ClientOperations.GetLeaderboard, r =>
        {
            var request = r.Read<GetLeaderboardRequest>();
            var top = Top[request.StatisticName!].Take(request.MaxResultsCount ?? int.MaxValue).ToList();
            return Refused.Contains("top " + request.StatisticName) ? Refusal() : ScriptedAnswer.Success(new GetLeaderboardResult { Leaderboard = top }).AfterFrames(TopDelay.GetValueOrDefault(request.StatisticName!));
        });
    }

    private static ScriptedAnswer Refusal() => ScriptedAnswer.Error(ErrorCodes.UnknownError, "The board is resting.", 500);

    /// <summary>Distances fall with the position; names say the board and the rank, so a test sees which board a row comes from.</summary>
    public static PlayerLeaderboardEntry Entry(string statistic, int position, bool own) => new()
    {
        PlayFabId = own ? OnlineFixture.PlayerId : "P" + position.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DisplayName = own ? "Me" : Prefix(statistic) + (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Position = position,
        StatValue = 20000 - (position * 10),
        Profile = new PlayerProfileModel { Locations = [new LocationModel { CountryCode = "US" }] },
    };

    public static string Prefix(string statistic) => statistic switch
    {
        StatisticNames.Distance => "G",
        StatisticNames.DistanceWeekly => "W",
        _ => "D",
    };
}
