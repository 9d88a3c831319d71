using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.Core;

/// <summary>A manager that survives scene loads; the first copy wins and later copies remove themselves.</summary>
public abstract class PersistentSingleton<T> : Behaviour
    where T : Behaviour
{
    private static T? _instance;

    protected bool _enabled;

    public static T? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = Runtime.Require().Scenes.FindFirst<T>();
                if (_instance == null)
                {
                    _instance = (T)new SceneObject().AddComponent(typeof(T));
                }
            }
            return _instance;
        }
    }

    /// <summary>The surviving copy when there is one; never creates one.</summary>
    public static T? Existing => _instance != null ? _instance : Runtime.Current?.Scenes.FindFirst<T>();

    protected override void OnCreated()
    {
        if (_instance == null)
        {
            _instance = this as T;
            SceneObject.KeepAcrossSceneLoads();
            _enabled = true;
        }
        else if (!ReferenceEquals(this, _instance))
        {
            Destroy(SceneObject);
        }
    }
}
