/*
 * Pins down the order in which the frame loop calls behaviour hooks, and what happens when
 * behaviours are switched, created or destroyed between or inside phases. Add makes a
 * PhaseRecorder that writes "label:hook" entries into the one journal of the test, so the order
 * across behaviours can be compared as a list. Tests usually set up, clear the journal, step the
 * host and compare. The last test uses HookCounter in place of a journal, because it measures
 * allocations and journal entries would allocate.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

public sealed class FrameHookTests : IDisposable
{
    // One physics step a frame, so every frame journals each kind of hook.
    private const float Frame = 0.02f;

    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachPhaseCallsItsHooksInRegistrationOrderWhateverOrderTheBehavioursStartedIn()
    {
        // Registered first but switched off before any frame, c must keep its place: once enabled
        // it runs ahead of a in each phase.
        var late = Add("c");
        late.Enabled = false;
        Add("a");
        // Only the frame hook is overridden here, so b must show up in the frame phase and in no
        // other.
        new SceneObject("b").AddComponent<FrameOnly>().Journal = _journal;
        _journal.Clear();
        _host.Step(Frame);
        Assert.Equal(["a:first", "a:step", "a:frame", "b:frame", "a:late"], _journal);

        _journal.Clear();
        late.Enabled = true;
        _host.Step(Frame);

        Assert.Equal(["c:enabled", "c:first", "c:step", "a:step", "c:frame", "a:frame", "b:frame", "c:late", "a:late"], _journal);
    }

    /// <summary>
    /// Disabling acts at once: if a disables b in its step, b has had its first hook but gets no
    /// step, frame or late. Destroying lets b finish the frame, with disabled and destroyed after
    /// the last late hook. A new n is created and enabled on the spot, but waits for the next frame
    /// to get its first hook and all later ones, even when made in the first phase.
    /// </summary>
    public static TheoryData<string, string, string> ChangesDuringAPhase => new()
    {
        // a's hook, what it does -> the journal of that frame | the next frame
        { "first", "disable b", "a:first b:disabled a:step a:frame a:late | a:step a:frame a:late" },
        { "first", "create n", "a:first n:created n:enabled b:first a:step b:step a:frame b:frame a:late b:late | n:first a:step b:step n:step a:frame b:frame n:frame a:late b:late n:late" },
        { "step", "disable b", "a:first b:first a:step b:disabled a:frame a:late | a:step a:frame a:late" },
        { "step", "create n", "a:first b:first a:step n:created n:enabled b:step a:frame b:frame a:late b:late | n:first a:step b:step n:step a:frame b:frame n:frame a:late b:late n:late" },
        { "frame", "deactivate b", "a:first b:first a:step b:step a:frame b:disabled a:late | a:step a:frame a:late" },
        { "frame", "destroy b", "a:first b:first a:step b:step a:frame b:frame a:late b:late b:disabled b:destroyed | a:step a:frame a:late" },
        { "frame", "destroy a", "a:first b:first a:step b:step a:frame b:frame a:late b:late a:disabled a:destroyed | b:step b:frame b:late" },
        { "late", "create n", "a:first b:first a:step b:step a:frame b:frame a:late n:created n:enabled b:late | n:first a:step b:step n:step a:frame b:frame n:frame a:late b:late n:late" },
        { "late", "disable a", "a:first b:first a:step b:step a:frame b:frame a:late a:disabled b:late | b:step b:frame b:late" },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringAPhase))]
    public void ChangesMadeInsideAPhaseTakeEffectAsTheLoopReachesThem(string hook, string change, string expected)
    {
        var a = Add("a");
        var b = Add("b");
        _journal.Clear();
        // The recorder clears Act before running it, so the change happens once and the second
        // frame shows only its after-effects.
        a.ActIn = hook;
        a.Act = change switch
        {
            "disable b" => () => b.Enabled = false,
            "disable a" => () => a.Enabled = false,
            "deactivate b" => () => b.SceneObject.SetActive(false),
            "destroy b" => () => EngineObject.Destroy(b.SceneObject),
            "destroy a" => () => EngineObject.Destroy(a),
            "create n" => () => Add("n"),
            _ => throw new ArgumentException(change),
        };

        _host.Step(Frame);
        // Separates the two frames in the joined string, as in the table's expected text.
        _journal.Add("|");
        _host.Step(Frame);

        Assert.Equal(expected, string.Join(' ', _journal));
    }

    [Fact]
    public void ABehaviourEnabledInsideTheFramePhaseRunsItsFrameHookThatFrameOnlyIfTheLoopHasNotPassedIt()
    {
        var before = Add("a");
        var actor = Add("b");
        var after = Add("c");
        // Uses up all three first hooks, so none appear in the journal checked below.
        _host.Step(Frame);
        before.Enabled = false;
        after.Enabled = false;
        _journal.Clear();
        actor.ActIn = "frame";
        // Runs in b's frame hook: the loop has passed a, so a gets only its late hook this frame,
        // while c is still ahead and gets both frame and late.
        actor.Act = () =>
        {
            before.Enabled = true;
            after.Enabled = true;
        };

        _host.Step(Frame);

        Assert.Equal(["b:step", "b:frame", "a:enabled", "c:enabled", "c:frame", "a:late", "b:late", "c:late"], _journal);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("behaviour")]
    public void ABehaviourSwitchedOffBeforeItsFirstFrameStartsTheFrameAfterItIsSwitchedOnHoweverLongItWaited(string switchedOff)
    {
        var parked = Add("p");
        // Both ways of switching off, through the object or the behaviour, must give the same
        // journal.
        Action<bool> turn = switchedOff == "object" ? on => parked.SceneObject.SetActive(on) : on => parked.Enabled = on;
        turn(false);
        Add("a");
        // Frames that pass while p is off must not use up its first hook or its place before a.
        for (var i = 0; i < 5; i++)
        {
            _host.Step(Frame);
        }
        _journal.Clear();

        turn(true);
        _host.Step(Frame);

        Assert.Equal(["p:enabled", "p:first", "p:step", "a:step", "p:frame", "a:frame", "p:late", "a:late"], _journal);
    }

    [Fact]
    public void SwitchingBehavioursOnAndOffEveryFrameAllocatesNothingOnceWarm()
    {
        var toggled = new SceneObject("toggled").AddComponent<HookCounter>();
        var holder = new SceneObject("holder");
        holder.AddComponent<HookCounter>();
        holder.CreateChild("child").AddComponent<HookCounter>();
        for (var i = 0; i < 20; i++)
        {
            new SceneObject("steady").AddComponent<HookCounter>();
        }
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // On for even i, so 50 of every 100 frames.
                toggled.Enabled = i % 2 == 0;
                // Off for every third i, taking the child's behaviour with it; periods of 2 and 3
                // bring up all on and off pairings with toggled.
                holder.SetActive(i % 3 != 0);
                _host.Step(Frame);
            }
        }

        // The warm-up run takes the one-time allocations, such as growing lists, so that the
        // second run can be held to zero.
        Run(100);
        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(100);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Started once, then a step, a frame and a late frame in each of the 100 frames it was on.
        Assert.Equal(1 + (3 * 100), toggled.Calls);
    }

    // Built inactive and switched on once journalled, so its created and enabled hooks are journalled too.
    private PhaseRecorder Add(string label)
    {
        var sceneObject = new SceneObject(label);
        sceneObject.SetActive(false);
        var recorder = sceneObject.AddComponent<PhaseRecorder>();
        // Label and journal must be set before activation, or the created and enabled entries
        // would read "r:" and go to the recorder's own list.
        recorder.Label = label;
        recorder.Journal = _journal;
        sceneObject.SetActive(true);
        return recorder;
    }

    /// <summary>Counts the per-frame hooks it hears, without allocating.</summary>
    private sealed class HookCounter : Behaviour
    {
        public int Calls { get; private set; }

        protected internal override void OnFirstFrame() => Calls++;

        protected internal override void OnPhysicsStep() => Calls++;

        protected internal override void OnFrame() => Calls++;

        protected internal override void OnLateFrame() => Calls++;
    }

    /// <summary>Overrides the frame hook alone, so it sits in one hook list only.</summary>
    private sealed class FrameOnly : Behaviour
    {
        public List<string> Journal { get; set; } = [];

        /// <summary>
        /// The label is fixed to match the object named "b" in the one test that uses this class.
        /// </summary>
        protected internal override void OnFrame() => Journal.Add("b:frame");
    }
}
