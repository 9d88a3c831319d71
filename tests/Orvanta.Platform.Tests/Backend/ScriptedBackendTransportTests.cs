/*
 * Pins down which answer the scripted transport picks for an operation and when it releases it.
 * One test awaits each send in turn and compares the bodies; the other keeps its tasks pending and
 * moves time by calling AdvanceFrame.
 */
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Platform.Tests.Backend;

public sealed class ScriptedBackendTransportTests
{
    [Fact]
    public async Task Queued_answers_go_first_in_order_then_the_handler_then_the_fallback()
    {
        var transport = new ScriptedBackendTransport()
            .Enqueue("GetLeaderboard", ScriptedAnswer.Raw(200, "first"))
            .Enqueue("GetLeaderboard", ScriptedAnswer.Raw(200, "second"))
            .SetHandler("GetLeaderboard", r => ScriptedAnswer.Raw(200, "handler " + r.Body))
            .SetFallback(r => ScriptedAnswer.Error(ErrorCodes.InvalidParams, "fallback " + r.Operation));

        var bodies = new List<string>();
        // The first two sends use up the queue, the third reaches the handler, and UpdateUserData
        // has neither, so it falls through to the fallback.
        foreach (var operation in new[] { "GetLeaderboard", "GetLeaderboard", "GetLeaderboard", "UpdateUserData" })
        {
            bodies.Add((await transport.SendAsync(operation, "{}", "t", CancellationToken.None)).Body);
        }

        Assert.Equal(["first", "second", "handler {}"], bodies[..3]);
        Assert.Contains("fallback UpdateUserData", bodies[3], StringComparison.Ordinal);
        Assert.Equal(4, transport.Requests.Count);
        Assert.Equal(3, transport.RequestsFor("GetLeaderboard").Count);
    }

    [Fact]
    public async Task Held_answers_are_released_by_frames_and_a_cancelled_one_says_so()
    {
        var transport = new ScriptedBackendTransport()
            .Enqueue("A", ScriptedAnswer.Raw(200, "a").AfterFrames(2))
            .Enqueue("B", ScriptedAnswer.Raw(200, "b").AfterFrames(1));
        using var cancel = new CancellationTokenSource();

        // Neither task is awaited yet: the answers are held until frames advance, so awaiting here
        // would hang.
        var a = transport.SendAsync("A", "{}", null, CancellationToken.None);
        var b = transport.SendAsync("B", "{}", null, cancel.Token);
        // Cancelled before any frame passes, so B's answer is still held. After one frame A has
        // one of its two left.
        await cancel.CancelAsync();
        transport.AdvanceFrame();
        Assert.False(a.IsCompleted);
        transport.AdvanceFrame();

        Assert.Equal("a", (await a).Body);
        Assert.Equal(TransportOutcome.Cancelled, (await b).Outcome);
        // The cancelled send must leave the held set too, not just the delivered one.
        Assert.Equal(0, transport.HeldCount);
    }
}
