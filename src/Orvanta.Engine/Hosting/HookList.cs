using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// Behaviours in the order they were registered. Additions wait until the next <see cref="Flush"/>
/// and removals happen only in <see cref="RemoveWhere"/>, which the loop calls between walks, so a
/// walk never sees the list change under it, whatever the hooks it calls do.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _items = [];
    private readonly List<Behaviour> _added = [];

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour behaviour) => _added.Add(behaviour);

    /// <summary>Takes in the behaviours added since the last flush, at the end, in the order they came.</summary>
    public void Flush()
    {
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    public void RemoveWhere(Predicate<Behaviour> match)
    {
        _items.RemoveAll(match);
        _added.RemoveAll(match);
    }
}
