namespace Orvanta.Engine.Content;

/// <summary>
/// Assets the game ships, looked up by path ("Achievements/AchievementList"). The game registers
/// its built-in assets at start-up; a path nobody registered loads as null.
/// </summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>Registers an asset made on first load; loading again returns the same object.</summary>
    public void Register(string path, Func<object> factory)
    {
        _factories[path] = factory;
        _loaded.Remove(path);
    }

    public T? Load<T>(string path)
        where T : class
    {
        if (_loaded.TryGetValue(path, out var asset))
        {
            return asset as T;
        }
        if (!_factories.TryGetValue(path, out var factory))
        {
            return null;
        }
        asset = factory();
        _loaded[path] = asset;
        return asset as T;
    }
}
