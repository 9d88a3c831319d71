namespace Orvanta.Engine.Scenes;

/// <summary>
/// How a scene is made: an optional preparation that may run off the main thread (generating
/// art, say) and reports its progress in 0..1, then the builder that creates the objects.
/// </summary>
public sealed record SceneDefinition(string Name, Action Build, Func<IProgress<float>, CancellationToken, Task>? Prepare = null);
