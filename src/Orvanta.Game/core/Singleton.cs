using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core;

/// <summary>
/// Per-type accessor of a scene manager: the component already in the loaded scenes, found on
/// first use, or created on an empty object when the scenes have none. The slot counts as
/// empty once its object has been destroyed, so the next scene's manager is found again.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Behaviour
{
    private static readonly object _lock = new();
    private static readonly List<T> s_found = [];
    private static T? _instance;
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                EngineConsole.Warning(
                    "[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance != null)
                {
                    return _instance;
                }
                var scenes = Runtime.Require().Scenes;
                _instance = scenes.FindFirst<T>();
                s_found.Clear();
                scenes.FindAll(s_found);
                if (s_found.Count >= 2)
                {
                    for (var i = 1; i < s_found.Count; i++)
                    {
                        EngineConsole.Info("Deleting Instance: " + i);
                        Destroy(s_found[i].SceneObject);
                    }
                    s_found.Clear();
                    EngineConsole.Error(
                        "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                s_found.Clear();
                if (_instance == null)
                {
                    var holder = new SceneObject();
                    _instance = (T)holder.AddComponent(typeof(T));
                    holder.Name = "(singleton) " + typeof(T).FullName;
                    EngineConsole.Info(
                        "[Singleton] An instance of " + typeof(T).FullName + " is needed in the scene, so '" + holder + "' was created.");
                }
                return _instance;
            }
        }
    }

    /// <summary>The manager when one is live or in the loaded scenes; never creates one, for "if it exists" checks.</summary>
    public static T? Existing
    {
        get
        {
            if (_instance == null && Runtime.Current is { } world)
            {
                // Found managers are kept, as Instance keeps them, so later checks do not search again.
                _instance = world.Scenes.FindFirst<T>();
            }
            return _instance != null ? _instance : null;
        }
    }

    /// <summary>True when the stored instance is set and its object has not been destroyed; searches nothing.</summary>
    internal static bool HasLiveInstance => _instance != null;

    /// <summary>True only when the instance's object carries all three do-not-save marks.</summary>
    public static bool IsDontDestroyOnLoad()
    {
        if (_instance == null)
        {
            return false;
        }
        return (_instance.SceneObject.Flags & SaveFlags.NeverSaved) == SaveFlags.NeverSaved;
    }

    /// <summary>Process-wide state outlives a world; tests start each case from a clean slot.</summary>
    internal static void ResetForNextWorld()
    {
        _instance = null;
        applicationIsQuitting = false;
    }

    protected override void OnDestroyed()
    {
        if (IsDontDestroyOnLoad())
        {
            applicationIsQuitting = true;
        }
    }
}
