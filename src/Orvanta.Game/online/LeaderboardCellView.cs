using System.Globalization;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Online;

/// <summary>
/// One row of the board list, made from the template by the list and handed a new entry each
/// time it shows another row. The player's own row is highlighted and registers itself with the
/// list's controller.
/// </summary>
public class LeaderboardCellView : Behaviour
{
    public PlayerLeaderboardEntry? _data;
    public PlayerLeaderboardEntry? entry;
    public Image? flagImage;
    public Image? bgImage;
    public int Rank;
    public bool masterCell;
    public Text? rank;
    public Text? score;
    public Text? username;
    public Text? usernameText;

    private ListViewItem? _item;

    public ListViewItem? Item => _item ??= SceneObject.GetComponent<ListViewItem>();

    public virtual void SetData(PlayerLeaderboardEntry item)
    {
        _data = item;
        entry = item;
        UpdateContent(item);
    }

    public void UpdateContent(PlayerLeaderboardEntry item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (usernameText != null)
        {
            usernameText.Content = ListViewItem.ShownName(item);
        }
        Rank = item.Position + 1;
        if (rank != null)
        {
            rank.Content = Rank.ToString(CultureInfo.InvariantCulture);
        }
        if (score != null)
        {
            score.Content = item.StatValue.ToString(CultureInfo.InvariantCulture);
        }
        Item?.HideScore();
        // A recycled row shows another player: without a country of its own it shows the neutral flag, never the last one's.
        ListViewItem.ShowFlag(flagImage, ListViewItem.CountryOf(item));
        var controller = LeaderboardDataController.Existing;
        if (item.PlayFabId.Length > 0 && item.PlayFabId == PlayFabAuthService.PlayFabId)
        {
            bgImage?.SceneObject.SetActive(true);
            masterCell = true;
            if (controller != null)
            {
                controller.activeUserCellView = this;
                controller.activeUserCellData = item;
                LeaderboardManager.Existing?.UpdateMasterPlayerData(!controller.IsInUse(this), item, false);
            }
            Item?.UpdateContent(item);
            Item?.ShowScore(item);
            return;
        }
        bgImage?.SceneObject.SetActive(false);
        masterCell = false;
    }
}
