/*
 * Static shortcuts that forward to the current world's scene director, looked up again on each
 * use, so no state is held here.
 */
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Scenes;

/// <summary>The running world's scenes, for components.</summary>
public static class ActiveScenes
{
    private static SceneDirector Director => Runtime.Require().Scenes;

    public static string ActiveName => Director.ActiveName;

    /// <summary>
    /// The swap waits for the end of the frame; a second call before then replaces the first.
    /// </summary>
    public static void Load(string name) => Director.Load(name);

    /// <summary>
    /// The scene stays unswapped until the caller sets AllowActivation, which starts false.
    /// </summary>
    public static SceneLoadOperation LoadInBackground(string name) => Director.LoadInBackground(name);

    public static T? FindFirst<T>(bool includeInactive = false)
        where T : class => Director.FindFirst<T>(includeInactive);

    /// <summary>
    /// Appends to the list without clearing it.
    /// </summary>
    public static void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class => Director.FindAll(results, includeInactive);

    public static Objects.SceneObject? FindObject(string name) => Director.FindObject(name);

    public static Objects.SceneObject? FindWithTag(string tag) => Director.FindWithTag(tag);
}
