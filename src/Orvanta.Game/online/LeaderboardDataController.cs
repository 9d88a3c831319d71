/*
 * Binds the entries of the board being shown to recycled list rows and decides when the player's
 * own entry must be pinned outside the list. LeaderboardManager raises OnLeaderboardLoaded,
 * UpdateData swaps in the entries, and ReloadData makes the list bind its rows through
 * CellViewForIndex. A cell that binds the player's own entry writes itself into activeUserCellView
 * and activeUserCellData, so both are cleared before a rebind and read only after it. Visibility
 * changes then compare the player's rank with the ranks at the edges of the view, and the pinned
 * rows are switched through LeaderboardManager.
 */
using System.Globalization;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Online;

/// <summary>
/// Feeds one board to the recycling list and keeps track of the row that shows the player's own
/// entry: while that row is out of view, a pinned row above or below the list shows the entry on
/// the side where it lies.
/// </summary>
public class LeaderboardDataController : Singleton<LeaderboardDataController>
{
    /// <summary>
    /// Serves both as the list's row height and as the divisor in JumpToOwnRow, so the two stay in
    /// step.
    /// </summary>
    public const float CellSize = 100f;

    /// <summary>
    /// Holds the same list object the board event passed, not a copy; a new board replaces it
    /// whole.
    /// </summary>
    public List<PlayerLeaderboardEntry> _data = [];
    public ScrollList? scroller;
    public SceneObject? cellViewTemplate;
    public LeaderboardCellView? activeUserCellView;
    public PlayerLeaderboardEntry? activeUserCellData;
    public LeaderboardCellView? masterCellView;

    /// <summary>Shown in place of the rows while the board shown has none.</summary>
    public SceneObject? emptyNotice;

    /// <summary>
    /// Kept from creation so that teardown unsubscribes from the same instance that was subscribed
    /// to.
    /// </summary>
    private LeaderboardManager? _board;

    protected override void OnCreated()
    {
        if (scroller != null)
        {
            scroller.ItemTemplate = cellViewTemplate;
            scroller.ItemHeight = CellSize;
            scroller.BindItem = CellViewForIndex;
            scroller.ItemVisibilityChanged += OnItemVisibilityChanged;
        }
        _board = LeaderboardManager.Instance;
        if (_board != null)
        {
            _board.OnLeaderboardLoaded += UpdateData;
        }
    }

    protected override void OnFirstFrame() => _data = [];

    protected override void OnDestroyed()
    {
        if (scroller != null)
        {
            scroller.ItemVisibilityChanged -= OnItemVisibilityChanged;
        }
        if (_board != null)
        {
            _board.OnLeaderboardLoaded -= UpdateData;
        }
        base.OnDestroyed();
    }

    /// <summary>True while the cell shows a row in view.</summary>
    public bool IsInUse(LeaderboardCellView cell) => scroller != null && !cell.IsDestroyed && scroller.IsItemInUse(cell.SceneObject);

    /// <summary>
    /// Handles the board event. A null own entry normally means that a load has just begun
    /// (LoadLeaderboard sends an empty list), so the rows already held stay; only the daily
    /// challenge board accepts entries without one.
    /// </summary>
    public void UpdateData(List<PlayerLeaderboardEntry>? entryData, PlayerLeaderboardEntry? LeaderboardPosition)
    {
        // The day's cave shows its top to everyone, also to a player who has not flown it yet.
        if (entryData is not null && LeaderboardPosition is null && LeaderboardManager.Existing?.type == LeaderboardType.DailyChallenge)
        {
            // Cleared before the reload, because binding the rows may set both again.
            activeUserCellView = null;
            activeUserCellData = null;
            _data = entryData;
            ReloadData();
            return;
        }
        if (entryData is null || LeaderboardPosition is null)
        {
            RefreshActiveCellViews();
            ReloadData();
            return;
        }
        activeUserCellView = null;
        activeUserCellData = null;
        _data = entryData;
        if (_data.Count == 0)
        {
            ReloadData();
            return;
        }
        Log.i(">>>>>>> Updating Leaderboard: " + _data.Count.ToString(CultureInfo.InvariantCulture));
        ReloadData();
        // Queued by name, so the pass works on whatever _data holds when it runs.
        Invoke(nameof(DelayedProcess), 0f);
        var count = LeaderboardManager.Existing?.LeaderboardCount ?? int.MaxValue;
        // Positions count from 0: with 100 entries loaded, position 100 is rank 101 and has no
        // row. A cell still null after the reload means that no bound row shows the player. Either
        // way the entry is pinned below the list.
        if (LeaderboardPosition.Position + 1 > count || activeUserCellView == null)
        {
            LeaderboardManager.Existing?.UpdateMasterPlayerData(true, LeaderboardPosition, false);
        }
        RefreshActiveCellViews();
    }

    /// <summary>Runs through the whole list once (to its end and back to the top) so every row is laid out, then rebuilds the rows in view.</summary>
    public void DelayedProcess()
    {
        // Checked again here because a later board may have emptied the list since this was
        // queued.
        if (scroller == null || _data.Count == 0)
        {
            return;
        }
        JumpToDataIndex(_data.Count - 1);
        JumpToDataIndex(0);
        RefreshActiveCellViews();
        ReloadData();
    }

    /// <summary>The scroller's visibility notification: a row copy started or stopped showing a row.</summary>
    public void CellViewVisibilityChanged(LeaderboardCellView cell, bool visible)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (scroller == null)
        {
            return;
        }
        var first = scroller.FirstVisibleIndex;
        var last = scroller.LastVisibleIndex;
        // The view's indices can be negative or outlast a longer board: last index 9 means nothing
        // once _data holds 4 entries.
        if (first < 0 || last < 0 || first >= _data.Count || last >= _data.Count)
        {
            return;
        }
        var firstRank = _data[first].Position + 1;
        var lastRank = _data[last].Position + 1;
        var board = LeaderboardManager.Existing;
        // masterCell reflects the cell's latest binding, so a recycled copy counts as the player's
        // row only while it holds that entry.
        if (cell.masterCell)
        {
            if (visible)
            {
                masterCellView = cell;
                board?.UpdateMasterPlayerData(false, null, false);
                return;
            }
            ShowPinnedFor(cell.Rank, firstRank, lastRank);
            return;
        }
        var pinnedShown = board != null && board.IsPinnedRowShown;
        // The null tests must precede IsInUse, which dereferences the cell.
        if ((visible && pinnedShown) || activeUserCellData is null || activeUserCellView == null || IsInUse(activeUserCellView))
        {
            return;
        }
        ShowPinnedFor(activeUserCellData.Position + 1, firstRank, lastRank);
    }

    /// <summary>
    /// Re-evaluates the pinned row on request, outside any scrolling. Missing references are logged
    /// first; a null masterCellView alone does not stop it.
    /// </summary>
    public void RefreshMasterData()
    {
        if (masterCellView == null)
        {
            EngineConsole.Info("masterCellView is null");
        }
        if (activeUserCellData is null)
        {
            EngineConsole.Info("activeUserCellData is null");
        }
        if (activeUserCellView == null)
        {
            EngineConsole.Info("activeUserCellView is null");
        }
        if (activeUserCellData is null || activeUserCellView == null || scroller == null)
        {
            return;
        }
        var board = LeaderboardManager.Existing;
        if (IsInUse(activeUserCellView) && board != null && board.IsPinnedRowShown)
        {
            EngineConsole.Info("activeUserCellView is active");
            return;
        }
        var first = scroller.FirstVisibleIndex;
        var last = scroller.LastVisibleIndex;
        if (first < 0 || last < 0 || first >= _data.Count || last >= _data.Count)
        {
            return;
        }
        ShowPinnedFor(activeUserCellData.Position + 1, _data[first].Position + 1, _data[last].Position + 1);
    }

    /// <summary>Scrolls the list so the player's own row is in view, when the board holds it.</summary>
    public void JumpToOwnRow()
    {
        var own = PlayFabAuthService.PlayFabId;
        if (scroller == null || own.Length == 0)
        {
            return;
        }
        for (var i = 0; i < _data.Count; i++)
        {
            if (_data[i].PlayFabId == own)
            {
                // Aims half a view above the row to bring it near the middle: a height of 750
                // gives 7 rows, so index 20 scrolls to 17, and index 2 is held at 0.
                var rows = Math.Max(1, (int)(scroller.ViewportHeight / CellSize));
                JumpToDataIndex(Math.Max(0, i - (rows / 2)));
                return;
            }
        }
    }

    /// <summary>
    /// With ranks 11 to 18 in view, rank 5 pins above and rank 40 below; an edge rank counts as
    /// outside, and one strictly between changes nothing.
    /// </summary>
    private void ShowPinnedFor(int ownRank, int firstRank, int lastRank)
    {
        var board = LeaderboardManager.Existing;
        if (board == null)
        {
            return;
        }
        if (ownRank <= firstRank)
        {
            board.UpdateMasterPlayerData(true, activeUserCellData, true);
        }
        else if (ownRank >= lastRank)
        {
            board.UpdateMasterPlayerData(true, activeUserCellData, false);
        }
    }

    private void JumpToDataIndex(int index)
    {
        if (scroller != null && index >= 0 && index < _data.Count)
        {
            scroller.ScrollToIndex(index);
        }
    }

    /// <summary>
    /// Needs _data assigned beforehand, since the refresh binds rows from it; the count is set
    /// first so the list asks for the new range.
    /// </summary>
    private void ReloadData()
    {
        if (scroller == null)
        {
            return;
        }
        scroller.ItemCount = _data.Count;
        scroller.RefreshItems();
        emptyNotice?.SetActive(_data.Count == 0);
    }

    /// <summary>
    /// Rebinds the rows but leaves the item count alone, unlike ReloadData.
    /// </summary>
    private void RefreshActiveCellViews() => scroller?.RefreshItems();

    private void CellViewForIndex(int index, SceneObject item)
    {
        // The list keeps its old count until ReloadData runs, so an index may lie beyond a _data
        // just replaced.
        if (index < 0 || index >= _data.Count)
        {
            return;
        }
        item.Name = "Cell " + index.ToString(CultureInfo.InvariantCulture);
        item.GetComponent<LeaderboardCellView>()?.SetData(_data[index]);
    }

    private void OnItemVisibilityChanged(int index, SceneObject item, bool visible)
    {
        if (item.IsDestroyed || item.GetComponent<LeaderboardCellView>() is not { } cell)
        {
            return;
        }
        CellViewVisibilityChanged(cell, visible);
    }
}
