using System.Globalization;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.Online;

namespace Orvanta.Game.World.Widgets;

/// <summary>One board row: rank, name, distance and flag of an entry, and the player's rank change since the previous load.</summary>
public class ListViewItem : Behaviour
{
    /// <summary>What the player's own row says while the player has no display name yet.</summary>
    public const string OwnRowStandIn = "YOU";

    public Image? flagImage;
    public Image? bgImage;
    public Text? rank;
    public Text? username;
    public Text? score;
    public Text? positiveRankText;
    public Text? negativeRankText;
    public Text? usernameText;

    /// <summary>
    /// Writes the entry's name, 1-based rank and distance, and its country's flag. An entry
    /// without a country still shows its row, with the neutral flag.
    /// </summary>
    public void UpdateContent(PlayerLeaderboardEntry? entry)
    {
        if (entry is null)
        {
            return;
        }
        SetText(usernameText, ShownName(entry));
        SetText(rank, (entry.Position + 1).ToString(CultureInfo.InvariantCulture));
        SetText(score, entry.StatValue.ToString(CultureInfo.InvariantCulture));
        ShowFlag(flagImage, CountryOf(entry));
    }

    public void ShowScore(PlayerLeaderboardEntry? entry)
    {
        var board = LeaderboardManager.Existing;
        if (entry is null || board == null)
        {
            HideScore();
            return;
        }
        var previous = board.type switch
        {
            LeaderboardType.Global => board.previousGlobalRank,
            LeaderboardType.Weekly => board.previousWeekleyRank,
            LeaderboardType.Daily => board.previousDailyRank,
            _ => -1,
        };
        if (previous == -1)
        {
            HideScore();
            return;
        }
        var change = previous - entry.Position;
        Show(positiveRankText, change > 0, change > 0 ? "+" + change.ToString(CultureInfo.InvariantCulture) : null);
        Show(negativeRankText, change < 0, change < 0 ? change.ToString(CultureInfo.InvariantCulture) : null);
    }

    public void HideScore()
    {
        Show(positiveRankText, false, null);
        Show(negativeRankText, false, null);
    }

    /// <summary>The entry's display name; the player's own nameless entry reads <see cref="OwnRowStandIn"/> rather than a blank.</summary>
    public static string ShownName(PlayerLeaderboardEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var name = entry.DisplayName ?? string.Empty;
        var own = entry.PlayFabId.Length > 0 && entry.PlayFabId == PlayFabAuthService.PlayFabId;
        return own && string.IsNullOrWhiteSpace(name) ? OwnRowStandIn : name;
    }

    /// <summary>The first location's country code of the entry's profile, or null.</summary>
    public static string? CountryOf(PlayerLeaderboardEntry entry)
    {
        var locations = entry.Profile?.Locations;
        return locations is { Count: > 0 } && !string.IsNullOrEmpty(locations[0].CountryCode) ? locations[0].CountryCode : null;
    }

    /// <summary>Puts the country's drawn flag on the image, or the neutral one when there is none to draw.</summary>
    public static void ShowFlag(Image? image, string? countryCode)
    {
        if (image == null)
        {
            return;
        }
        var name = countryCode is null ? ArtNames.NeutralFlag : ArtNames.Flag(countryCode);
        image.SpriteName = ArtLibrary.Shared.TryGet(name, out _) ? name : ArtNames.NeutralFlag;
        image.SceneObject.SetActive(true);
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null)
        {
            text.Content = content;
        }
    }

    private static void Show(Text? text, bool shown, string? content)
    {
        if (text == null)
        {
            return;
        }
        if (content is not null)
        {
            text.Content = content;
        }
        text.SceneObject.SetActive(shown);
    }
}
