/*
 * Checks scene loading, both at the end of a frame and in the background, and the copying of
 * templates. The constructor registers two scenes and loads "one" at once, so a test starts with
 * "from-one" present and moves on by stepping the host. Recorder keeps a journal of the calls it
 * receives, which shows whether a component has run. Linker holds references of several kinds, so
 * that a copy can be checked for pointing at its own children rather than the template's.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        _host.Runtime.Scenes.Register("one", () => new SceneObject("from-one").AddComponent<Recorder>());
        _host.Runtime.Scenes.Register("two", () => new SceneObject("from-two"));
        _host.Runtime.Scenes.LoadNow("one");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsMarkedObjects()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        var old = _host.Runtime.Scenes.FindObject("from-one")!;

        _host.Runtime.Scenes.Load("two");
        // Load only queues the change: the old scene stays active until the step completes the
        // frame.
        Assert.Equal("one", _host.Runtime.Scenes.ActiveName);
        _host.Step();

        Assert.Equal("two", _host.Runtime.Scenes.ActiveName);
        // The local still holds its reference, so this passes only because the engine's own
        // equality treats a destroyed object as null. Assert.Null would look at the bare reference
        // and fail.
        Assert.True(old == null);
        Assert.False(kept == null);
        Assert.NotNull(_host.Runtime.Scenes.FindObject("kept"));
        Assert.NotNull(_host.Runtime.Scenes.FindObject("from-two"));
    }

    [Fact]
    public void BackgroundLoadHoldsAtNineTenthsUntilActivationIsAllowed()
    {
        // Keeps the scene's preparation unfinished until the test releases it, so progress can be
        // sampled both before and after that point.
        var gate = new TaskCompletionSource();
        _host.Runtime.Scenes.Register(new Scenes.SceneDefinition(
            "slow",
            () => new SceneObject("from-slow"),
            async (progress, _) =>
            {
                progress.Report(0.5f);
                await gate.Task;
            }));

        var load = _host.Runtime.Scenes.LoadInBackground("slow");
        var seen = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            seen.Add(load.Progress);
            if (i == 5)
            {
                gate.SetResult();
            }
        }
        // How many frames the load needs after the gate opens is not fixed, so the host is stepped
        // until progress reaches 0.9 or 5000 ms pass. The ten extra frames then show that it stays
        // there while activation is withheld.
        SpinWait.SpinUntil(() => { _host.Step(); return load.Progress >= 0.9f; }, 5000);
        _host.StepFrames(10);

        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.Equal("one", _host.Runtime.Scenes.ActiveName);

        load.AllowActivation = true;
        _host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("slow", _host.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void UnknownSceneIsRefusedByName()
    {
        var error = Assert.Throws<ArgumentException>(() => _host.Runtime.Scenes.Load("nowhere"));
        Assert.Contains("'nowhere'", error.Message);
    }

    [Fact]
    public void TemplateCopyRemapsInternalReferencesAndSharesOutsideOnes()
    {
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("ship");
        var nose = template.CreateChild("nose");
        var link = template.AddComponent<Linker>();
        link.Target = nose;
        link.Outside = outside;
        // Mixes a child of the template with an outside object: a copy needs a new list in which
        // just the child is replaced by its copied counterpart.
        link.Others = [nose, outside];
        link.Sibling = nose.AddComponent<Recorder>();
        // This delegate is bound to the template's recorder, so the copy must get one bound to its
        // own recorder.
        link.OnPing = link.Sibling.Ping;

        var copy = SceneObject.Copy(template, new Vector3(3, 4, 0));
        var copiedLink = copy.GetComponent<Linker>()!;
        var copiedNose = copy.FindChild("nose")!;

        Assert.False(copy.IsTemplate);
        Assert.Equal(new Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Same(copiedNose, copiedLink.Target);
        Assert.Same(outside, copiedLink.Outside);
        Assert.Same(copiedNose, copiedLink.Others[0]);
        Assert.NotSame(link.Others, copiedLink.Others);
        Assert.Same(copiedNose.GetComponent<Recorder>(), copiedLink.Sibling);
        copiedLink.OnPing!();
        // The ping lands in the copy's journal, after the created and enabled entries from the
        // copy coming to life. The template's journal stays empty, which shows both that the
        // delegate was rebound and that the template did not run.
        Assert.Equal(["r:created", "r:enabled", "r:ping"], copiedLink.Sibling!.Journal);
        Assert.Empty(link.Sibling.Journal);
    }

    [Fact]
    public void TemplatesNeverRun()
    {
        var template = SceneObject.CreateTemplate("t");
        var recorder = template.AddComponent<Recorder>();
        _host.StepFrames(3);
        Assert.Empty(recorder.Journal);
        Assert.Null(_host.Runtime.Scenes.FindFirst<Linker>());
    }

    /// <summary>
    /// Has one field for each kind of reference the copy test follows: an inner object, an outer
    /// object, a list, a component and a delegate.
    /// </summary>
    public sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public SceneObject? Outside;
        public List<SceneObject> Others = [];
        public Recorder? Sibling;
        public Action? OnPing;
    }
}
