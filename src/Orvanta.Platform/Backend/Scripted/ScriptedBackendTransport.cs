using Orvanta.Engine.Hosting;

namespace Orvanta.Platform.Backend.Scripted;

/// <summary>
/// An in-memory backend for tests: answers each operation from a queue of canned answers, else
/// from a handler, and records every request. Answers with a delay wait for that many calls of
/// <see cref="AdvanceFrame"/>; added to a world (<see cref="AttachTo"/>) it advances once per frame,
/// just before the main-thread callbacks run, so an answer delayed by n frames is delivered at the
/// end of the n-th frame after the call. Without any script for an operation it answers with a
/// connection failure naming the operation.
/// </summary>
public sealed class ScriptedBackendTransport : IBackendTransport, IFrameSystem
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Queue<ScriptedAnswer>> _queued = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ScriptedRequest, ScriptedAnswer>> _handlers = new(StringComparer.Ordinal);
    private readonly List<ScriptedRequest> _requests = [];
    private readonly List<(TaskCompletionSource<TransportResponse> Answer, TransportResponse Response, int DueFrame)> _held = [];
    private Func<ScriptedRequest, ScriptedAnswer>? _fallback;
    private int _frame;

    /// <summary>Every request received so far, oldest first.</summary>
    public IReadOnlyList<ScriptedRequest> Requests
    {
        get
        {
            lock (_lock)
            {
                return _requests.ToArray();
            }
        }
    }

    /// <summary>Answers held back by a delay.</summary>
    public int HeldCount
    {
        get
        {
            lock (_lock)
            {
                return _held.Count;
            }
        }
    }

    /// <summary>Adds an answer to the operation's queue; queued answers are used once each, in order.</summary>
    public ScriptedBackendTransport Enqueue(string operation, ScriptedAnswer answer)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentNullException.ThrowIfNull(answer);
        lock (_lock)
        {
            if (!_queued.TryGetValue(operation, out var queue))
            {
                queue = new Queue<ScriptedAnswer>();
                _queued[operation] = queue;
            }
            queue.Enqueue(answer);
        }
        return this;
    }

    /// <summary>Answers the operation whenever its queue is empty.</summary>
    public ScriptedBackendTransport SetHandler(string operation, Func<ScriptedRequest, ScriptedAnswer> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_lock)
        {
            _handlers[operation] = handler;
        }
        return this;
    }

    /// <summary>Answers every operation that has neither a queued answer nor a handler.</summary>
    public ScriptedBackendTransport SetFallback(Func<ScriptedRequest, ScriptedAnswer> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_lock)
        {
            _fallback = handler;
        }
        return this;
    }

    /// <summary>The requests received for one operation, oldest first.</summary>
    public IReadOnlyList<ScriptedRequest> RequestsFor(string operation)
    {
        lock (_lock)
        {
            return _requests.FindAll(r => r.Operation == operation);
        }
    }

    /// <summary>Advances the transport once per frame from the world's late phase.</summary>
    public void AttachTo(Runtime world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.AddSystem(FramePhase.AfterLateFrame, this);
    }

    void IFrameSystem.RunPhase(Runtime world) => AdvanceFrame();

    /// <summary>One frame has passed: releases the held answers that are due, in the order they were sent.</summary>
    public void AdvanceFrame()
    {
        List<(TaskCompletionSource<TransportResponse>, TransportResponse)>? due = null;
        lock (_lock)
        {
            _frame++;
            for (var i = 0; i < _held.Count; i++)
            {
                var held = _held[i];
                if (held.DueFrame <= _frame)
                {
                    (due ??= []).Add((held.Answer, held.Response));
                    _held.RemoveAt(i--);
                }
            }
        }
        if (due is null)
        {
            return;
        }
        // Released outside the lock: the client's continuation runs inline and may send again.
        foreach (var (answer, response) in due)
        {
            answer.TrySetResult(response);
        }
    }

    public Task<TransportResponse> SendAsync(string operation, string jsonBody, string? sessionTicket,
        CancellationToken cancellationToken)
    {
        ScriptedRequest request;
        Func<ScriptedRequest, ScriptedAnswer>? handler = null;
        ScriptedAnswer? answer = null;
        lock (_lock)
        {
            request = new ScriptedRequest(operation, jsonBody, sessionTicket, _frame);
            _requests.Add(request);
            if (_queued.TryGetValue(operation, out var queue) && queue.Count > 0)
            {
                answer = queue.Dequeue();
            }
            else if (!_handlers.TryGetValue(operation, out handler))
            {
                handler = _fallback;
            }
        }
        answer ??= handler?.Invoke(request) ?? ScriptedAnswer.ConnectionFailure($"No scripted answer for {operation}.");
        if (answer.DelayFrames == 0)
        {
            return Task.FromResult(answer.Response);
        }

        // No asynchronous continuations: the answer is read inline when the frame releases it, so delivery is deterministic.
        var pending = new TaskCompletionSource<TransportResponse>();
        lock (_lock)
        {
            _held.Add((pending, answer.Response, _frame + answer.DelayFrames));
        }
        if (cancellationToken.CanBeCanceled)
        {
            var registration = cancellationToken.Register(() => pending.TrySetResult(
                TransportResponse.Failed(TransportOutcome.Cancelled, $"The {operation} request was cancelled.")));
            pending.Task.ContinueWith(_ => registration.Dispose(), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        return pending.Task;
    }
}
