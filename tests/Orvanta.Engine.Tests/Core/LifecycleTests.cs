/*
 * Checks when lifecycle hooks fire around creation, activation, destruction and scene loading.
 * Most tests put a Recorder on a scene object, change the object, step the host and compare the
 * journal. Creation and enabling act at once on an active object, while destruction needs a step
 * to complete, which is why tests step after Destroy before checking its result.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HooksRunInLifecycleOrder()
    {
        var journal = new List<string>();
        var sceneObject = new SceneObject("a");
        var recorder = sceneObject.AddComponent<Recorder>();
        // Created and enabled already ran inside AddComponent and went to the recorder's own list,
        // so this journal starts at the first disable.
        recorder.Journal = journal;
        journal.Clear();
        recorder.Enabled = false;
        recorder.Enabled = true;
        _host.StepFrames(2);
        // Disables the recorder now, so the destruction that follows adds "destroyed" without a
        // second "disabled".
        sceneObject.SetActive(false);
        EngineObject.Destroy(sceneObject);
        _host.Step();

        Assert.Equal(["r:disabled", "r:enabled", "r:first", "r:frame", "r:frame", "r:disabled", "r:destroyed"], journal);
    }

    [Fact]
    public void CreatedAndEnabledComeRightAwayAndFirstFramePrecedesTheFirstFrameCall()
    {
        var sceneObject = new SceneObject("a");
        var recorder = sceneObject.AddComponent<Recorder>();

        Assert.Equal(["r:created", "r:enabled"], recorder.Journal);
        _host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:first", "r:frame"], recorder.Journal);
    }

    [Fact]
    public void ComponentOnInactiveObjectWaitsForActivation()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        var recorder = sceneObject.AddComponent<Recorder>();
        // A whole frame passes, and even the created hook must still wait for activation.
        _host.Step();
        Assert.Empty(recorder.Journal);

        sceneObject.SetActive(true);
        _host.Step();
        Assert.Equal(["r:created", "r:enabled", "r:first", "r:frame"], recorder.Journal);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndThenComparesEqualToNull()
    {
        var sceneObject = new SceneObject("a");
        var child = sceneObject.CreateChild("child");
        var recorder = child.AddComponent<Recorder>();

        EngineObject.Destroy(sceneObject);
        // The variable keeps its reference throughout; the engine's == starts to report null only
        // once destruction has taken effect.
        Assert.False(sceneObject == null);
        Assert.NotNull(_host.Runtime.Scenes.FindObject("child"));

        _host.Step();
        Assert.Contains("r:destroyed", recorder.Journal);
        Assert.True(sceneObject == null);
        Assert.True(child == null);
        Assert.True(recorder == null);
        Assert.Null(_host.Runtime.Scenes.FindObject("a"));
        Assert.Null(_host.Runtime.Scenes.FindFirst<Recorder>());
    }

    [Fact]
    public void DelayedDestructionWaitsInScaledTime()
    {
        var sceneObject = new SceneObject("a");
        EngineObject.Destroy(sceneObject, 1.5f);

        _host.StepSeconds(1.4f);
        Assert.False(sceneObject == null);
        // 1.4 + 0.2 = 1.6 s, past the 1.5 s delay; the 0.1 s margins keep frame rounding out of
        // the result.
        _host.StepSeconds(0.2f);
        Assert.True(sceneObject == null);
    }

    [Fact]
    public void SceneBuildRunsCreatedHooksOnlyAfterTheWholeSceneExists()
    {
        var seen = new List<string>();
        _host.Runtime.Scenes.Register("level", () =>
        {
            // The finder is added before "second" exists. Were its created hook run inside
            // AddComponent, as it is outside a scene build, the lookup would find nothing and seen
            // would stay empty.
            new SceneObject("first").AddComponent<Finder>().Seen = seen;
            new SceneObject("second");
        });
        _host.Runtime.Scenes.LoadNow("level");

        Assert.Equal(["second"], seen);
    }

    public sealed class Finder : Behaviour
    {
        public List<string> Seen { get; set; } = [];

        protected internal override void OnCreated()
        {
            var other = Runtime.Require().Scenes.FindObject("second");
            if (other is not null)
            {
                Seen.Add(other.Name);
            }
        }
    }
}
