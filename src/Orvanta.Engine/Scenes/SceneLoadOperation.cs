namespace Orvanta.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress runs from 0 to 0.9 while the scene is being
/// prepared and stays at 0.9 until activation is allowed; it is 1 once the scene has replaced
/// the current one.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly Task? _preparation;
    private readonly Func<float>? _preparationProgress;

    internal SceneLoadOperation(string sceneName, Task? preparation, Func<float>? preparationProgress)
    {
        SceneName = sceneName;
        _preparation = preparation;
        _preparationProgress = preparationProgress;
    }

    public string SceneName { get; }

    public float Progress { get; private set; }

    /// <summary>While false, the prepared scene waits at 0.9.</summary>
    public bool AllowActivation { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>Set when preparation failed; the scene is then not activated.</summary>
    public Exception? Error { get; private set; }

    internal bool IsPrepared => _preparation is null || _preparation.IsCompleted;

    internal void Poll()
    {
        if (IsDone || Error is not null)
        {
            return;
        }
        if (_preparation is { IsFaulted: true })
        {
            Error = _preparation.Exception?.GetBaseException();
            return;
        }
        var prepared = IsPrepared ? 1f : Math.Clamp(_preparationProgress?.Invoke() ?? 0f, 0f, 1f);
        Progress = Math.Max(Progress, 0.9f * prepared);
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
