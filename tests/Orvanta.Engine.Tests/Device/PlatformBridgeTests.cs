/*
 * Checks the toast queue: one toast is on screen, later ones wait, and Update moves time forward
 * by the seconds given. ToastShown is recorded in _shown from the constructor on, so tests can
 * tell when a toast appears from when it was requested.
 */
using Orvanta.Engine.Device;

namespace Orvanta.Engine.Tests.Device;

public sealed class PlatformBridgeTests
{
    private readonly PlatformBridge _bridge = new();
    private readonly List<string> _shown = [];

    public PlatformBridgeTests()
    {
        _bridge.ToastShown += _shown.Add;
    }

    [Fact]
    public void A_toast_shows_at_once_counts_down_and_goes()
    {
        _bridge.ShowToast("Welcome back");

        Assert.Equal(new Toast("Welcome back", 2f), _bridge.CurrentToast);
        Assert.Equal(["Welcome back"], _shown);

        _bridge.Update(0.5f);
        Assert.Equal(new Toast("Welcome back", 1.5f), _bridge.CurrentToast);

        // 0.5 + 1.5 uses up the default 2 s exactly, and a toast with no time left is already
        // gone.
        _bridge.Update(1.5f);
        Assert.Null(_bridge.CurrentToast);
    }

    [Fact]
    public void Toasts_shown_meanwhile_follow_in_order_each_with_its_full_time()
    {
        _bridge.ShowToast("first");
        _bridge.ShowToast("second", 3f);
        _bridge.ShowToast("third");
        // The event is raised when a toast reaches the screen, not when it is queued, so the two
        // waiting toasts are not listed yet.
        Assert.Equal(["first"], _shown);
        Assert.Equal(2, _bridge.WaitingCount);

        _bridge.Update(2f);
        Assert.Equal(new Toast("second", 3f), _bridge.CurrentToast);

        _bridge.Update(3f);
        Assert.Equal(new Toast("third", 2f), _bridge.CurrentToast);
        Assert.Equal(["first", "second", "third"], _shown);
    }

    [Fact]
    public void A_burst_keeps_only_the_newest_waiting_toasts()
    {
        _bridge.ShowToast("on screen");
        // Three more than may wait, so messages 0, 1 and 2 are dropped as the oldest. Once the
        // shown toast expires, message 3 takes its place and leaves one fewer than the maximum
        // waiting.
        for (var i = 0; i < PlatformBridge.MaxWaitingToasts + 3; i++)
        {
            _bridge.ShowToast($"message {i}");
        }

        _bridge.Update(2f);

        Assert.Equal(PlatformBridge.MaxWaitingToasts - 1, _bridge.WaitingCount);
        Assert.Equal("message 3", _bridge.CurrentToast?.Text);
    }

    [Fact]
    public void Bad_arguments_are_refused_and_change_nothing()
    {
        _bridge.ShowToast("kept");

        Assert.Throws<ArgumentNullException>(() => _bridge.ShowToast(null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => _bridge.ShowToast("x", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _bridge.Update(-1f));

        // The refused toasts were not queued, and the negative update did not lengthen the time
        // left.
        Assert.Equal(new Toast("kept", 2f), _bridge.CurrentToast);
        Assert.Equal(0, _bridge.WaitingCount);
    }
}
