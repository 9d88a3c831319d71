/*
 * Tests how RunVerifier limits its load and survives a failing flight, with a flight function that
 * builds its answer from the replay's byte length, so each answer can be matched to its request.
 * Both tests share options of one worker and one waiting place. The first holds the worker at a
 * gate until the queue is full; the second makes one flight throw and then sends another check.
 */
using Orvanta.Backend.Features.Verification;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Tests.Verification;

/// <summary>The verification workers: a bounded queue that refuses at once when full, and a worker that outlives a failed flight.</summary>
public class RunVerifierTests
{
    private static readonly BackendOptions s_oneWorkerOneWaiting = new() { VerificationSlots = 1, VerificationQueueLimit = 1 };

    [Fact]
    public async Task With_the_worker_busy_and_the_queue_full_a_check_is_refused_at_once_with_429()
    {
        // Asynchronous continuations keep the test's own code off the worker thread, which has to
        // go on and block at the gate.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var gate = new ManualResetEventSlim();
        using var verifier = new RunVerifier(s_oneWorkerOneWaiting, () => (replay, _, _) =>
        {
            started.TrySetResult();
            gate.Wait();
            return (0, replay.Length, replay.Length, null, "flown");
        });
        var flying = verifier.CheckAsync([1], CancellationToken.None);
        // Once the flight has started, the first check has left the queue, so the second takes the
        // one waiting place and the third finds none.
        await started.Task;
        var waiting = verifier.CheckAsync([1, 2], CancellationToken.None);

        var refused = await Assert.ThrowsAsync<ApiException>(() => verifier.CheckAsync([1, 2, 3], CancellationToken.None));

        Assert.Equal((429, 1), (refused.HttpStatus, refused.RetryAfterSeconds));
        Assert.False(waiting.IsCompleted);
        gate.Set();
        var answers = await Task.WhenAll(flying, waiting);
        Assert.Equal((1, 2), (answers[0].Flown, answers[1].Flown));
        // A finished check gives its place back, so the count returns to zero.
        Assert.Equal(0, verifier.Admitted);
    }

    [Fact]
    public async Task A_flight_that_throws_fails_its_own_check_and_the_worker_goes_on()
    {
        using var verifier = new RunVerifier(s_oneWorkerOneWaiting, () => (replay, _, _) =>
            replay.Length == 0 ? throw new InvalidOperationException("no replay") : (0, replay.Length, replay.Length, null, "flown"));

        // The empty replay takes the throwing branch; awaiting it here means the worker has
        // already met the failure when the next check arrives.
        await Assert.ThrowsAsync<InvalidOperationException>(() => verifier.CheckAsync([], CancellationToken.None));

        Assert.Equal(RunCheckVerdict.Verified, (await verifier.CheckAsync([7], CancellationToken.None)).Verdict);
    }
}
