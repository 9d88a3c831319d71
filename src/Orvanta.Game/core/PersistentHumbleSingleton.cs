/*
 * Each new copy stamps itself with the game time, keeps its object across scene loads and destroys
 * copies with an earlier stamp. Instance returns the cached copy, else one found in the scenes,
 * else one it creates on a hidden object. Both share a static slot, separate for each T.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.Core;

/// <summary>A manager that survives scene loads where the newest copy wins and older copies are removed.</summary>
public abstract class PersistentHumbleSingleton<T> : Behaviour
    where T : PersistentHumbleSingleton<T>
{
    /// <summary>
    /// Scratch list for the search in OnCreated, emptied afterwards so that it holds no references
    /// to destroyed copies.
    /// </summary>
    private static readonly List<T> s_others = [];
    private static T? _instance;

    /// <summary>Game time in seconds at which this copy was created.</summary>
    public float InitializationTime;

    public static T? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Runtime.Require().Scenes.FindFirst<T>();
                if (_instance == null)
                {
                    var holder = new SceneObject { Flags = SaveFlags.HiddenNeverSaved };
                    _instance = (T)holder.AddComponent(typeof(T));
                }
            }
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        InitializationTime = GameTime.Elapsed;
        SceneObject.KeepAcrossSceneLoads();
        s_others.Clear();
        Runtime.Require().Scenes.FindAll(s_others);
        foreach (var other in s_others)
        {
            // The comparison is strict: a copy stamped 12.0 removes one stamped 3.5, but equal
            // stamps spare each other.
            if (!ReferenceEquals(other, this) && other.InitializationTime < InitializationTime)
            {
                Destroy(other.SceneObject);
            }
        }
        s_others.Clear();
        if (_instance == null)
        {
            _instance = (T)this;
        }
    }
}
