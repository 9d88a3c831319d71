/*
 * Steps iterator-based routines, each of which yields a Wait saying when to resume it. Start runs
 * the first step inside the call, and RunFrame later resumes the routines that are due. Both go
 * through Advance, which alone moves a body, records the new wait and stops the routine when the
 * body ends or throws. Stopped routines stay in the list until the end of RunFrame, so stopping
 * one never shifts the indices of a pass under way.
 */
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

/// <summary>Runs the world's routines once per frame; each routine resumes at most once per frame.</summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly Action<Behaviour, Exception> _onFailure;
    private readonly List<Routine> _routines = [];

    internal RoutineRunner(GameClock clock, Action<Behaviour, Exception> onFailure)
    {
        _clock = clock;
        _onFailure = onFailure;
    }

    /// <summary>
    /// Includes routines that have stopped since the last RunFrame, as the list is only trimmed
    /// there.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // Refused before the owner's count or the list is touched, so a throw leaves no trace
        // here.
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInTree)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.Name}': its object is inactive or destroyed.");
        }
        owner.RunningRoutines++;
        _routines.Add(routine);
        // The body may finish or fail right here; a failure goes to the callback, and the caller
        // still gets the stopped routine.
        Advance(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.RunningRoutines == 0)
        {
            return;
        }
        foreach (var routine in _routines)
        {
            if (ReferenceEquals(routine.Owner, owner))
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void RunFrame()
    {
        // Fixed before the loop, so routines that a body starts, which are appended, stay out of
        // this pass.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            // The frame stamp holds back a routine that Start already advanced earlier in this
            // frame.
            if (routine.IsRunning && routine.LastRunFrame < _clock.FrameCount && IsDue(routine))
            {
                Advance(routine);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A wait on another routine is over once that one no longer runs, whether it finished, failed
    /// or was stopped; a null one counts as over.
    /// </summary>
    private bool IsDue(Routine routine) => routine.Waiting.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => _clock.ElapsedPrecise >= routine.ResumeAt,
        WaitKind.RealSeconds => _clock.RealTime >= routine.ResumeAt,
        WaitKind.Routine => routine.Waiting.Other is not { IsRunning: true },
        _ => true,
    };

    private void Advance(Routine routine)
    {
        routine.LastRunFrame = _clock.FrameCount;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            // Stopped before the report, so the callback sees a routine that no longer runs.
            routine.Stop();
            _onFailure(routine.Owner, ex);
            return;
        }
        if (!more)
        {
            routine.Stop();
            return;
        }
        var wait = routine.Body.Current;
        routine.Waiting = wait;
        // Timed waits become a due time on their own clock: 2 game seconds yielded at 10.0 are
        // over at 12.0. The other kinds never read this value.
        routine.ResumeAt = wait.Kind switch
        {
            WaitKind.GameSeconds => _clock.ElapsedPrecise + wait.Seconds,
            WaitKind.RealSeconds => _clock.RealTime + wait.Seconds,
            _ => 0d,
        };
    }
}
