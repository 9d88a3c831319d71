using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

public class FramePacerTests
{
    [Theory]
    [InlineData(144, -1, 144)]
    [InlineData(0, -1, 60)] // the display does not say
    [InlineData(60, 300, 60)] // the game asks for more than the display shows
    [InlineData(240, 120, 120)]
    [InlineData(0, 30, 30)]
    public void The_cap_is_the_refresh_rate_or_the_games_lower_request(int refresh, int requested, int expected) =>
        Assert.Equal(expected, FramePacer.CapFor(refresh, requested));

    [Fact]
    public void Frames_that_end_early_wait_for_their_slot_so_the_rate_stays_at_the_cap()
    {
        var pacer = new FramePacer();
        var now = 0.0;
        for (var frame = 0; frame < 600; frame++)
        {
            // A frame that takes a millisecond of work, as an idle menu does.
            now += 0.001;
            now += pacer.WaitAfterFrame(now, 60);
        }
        Assert.InRange(now, 9.97, 10.0);
    }

    [Fact]
    public void A_late_frame_moves_the_slots_on_instead_of_rushing_the_next_frames()
    {
        var pacer = new FramePacer();
        Assert.Equal(0.0, pacer.WaitAfterFrame(0.0, 60));
        Assert.Equal(1.0 / 60 - 0.004, pacer.WaitAfterFrame(0.004, 60), 9);
        // Half a second stuck: no catching up afterwards, the next frame gets a whole slot again.
        Assert.Equal(0.0, pacer.WaitAfterFrame(0.5, 60));
        Assert.Equal(1.0 / 60 - 0.002, pacer.WaitAfterFrame(0.502, 60), 9);
    }
}
