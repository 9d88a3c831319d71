using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Scripting;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.Scripting;

/// <summary>A headless world with a canvas, a script host that records what it is asked, and a driver that plays a script frame by frame.</summary>
public sealed class ScriptScene : IDisposable, IScriptHost
{
    public ScriptScene()
    {
        Host = new HeadlessHost();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public Canvas Canvas { get; }

    public List<bool> AutopilotCalls { get; } = [];

    public List<string> Screenshots { get; } = [];

    /// <summary>What the host answers a screenshot with: null saves it.</summary>
    public string? ScreenshotRefusal { get; set; }

    public ScriptRunner? Runner { get; private set; }

    /// <summary>A widget at a top-left position and size on the canvas (or inside <paramref name="parent"/>).</summary>
    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null)
        where T : Widget, new()
    {
        var child = (parent ?? Canvas.SceneObject).CreateChild(name);
        var rect = child.AddComponent<UIRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchorOffset = new Vector2(x, y);
        rect.SizeAdjust = new Vector2(width, height);
        return child.AddComponent<T>();
    }

    /// <summary>Plays the script to its end and returns the frames it took; a failure is left in <see cref="Runner"/>.</summary>
    public int Play(string text, int maxFrames = 5000)
    {
        Runner = new ScriptRunner(Runtime, Script.Parse(text, "t.txt"), this);
        var frames = 0;
        while (true)
        {
            Runner.BeforeFrame();
            if (Runner.IsDone)
            {
                return frames;
            }
            Assert.True(frames < maxFrames, "the script did not end");
            Host.Step(ScriptRunner.FrameTime);
            frames++;
        }
    }

    /// <summary>Plays a script that must succeed.</summary>
    public int PlayClean(string text)
    {
        var frames = Play(text);
        Assert.Null(Runner!.Failure);
        return frames;
    }

    public void SetAutopilot(bool on) => AutopilotCalls.Add(on);

    public string? SaveScreenshot(string path)
    {
        if (ScreenshotRefusal is null)
        {
            Screenshots.Add(path);
        }
        return ScreenshotRefusal;
    }

    public void Dispose() => Host.Dispose();
}
