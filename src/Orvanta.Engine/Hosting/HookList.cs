using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// Behaviours in the order they were registered. Additions wait until the next <see cref="Flush"/>
/// and removals happen only in <see cref="RemoveWhere"/>, which the loop calls between walks, so a
/// walk never sees the list change under it, whatever the hooks it calls do. Each entry keeps the
/// listing it was added under: one whose behaviour was listed afresh since (a renewed copy) is
/// stale, is never handed out and goes at the next removal.
/// </summary>
internal sealed class HookList
{
    private readonly List<Entry> _items = [];
    private readonly List<Entry> _added = [];

    public int Count => _items.Count;

    /// <summary>The behaviour at <paramref name="index"/>, or null when that entry is stale.</summary>
    public Behaviour? this[int index]
    {
        get
        {
            var entry = _items[index];
            return entry.Listing == entry.Behaviour.Listing ? entry.Behaviour : null;
        }
    }

    public void Add(Behaviour behaviour) => _added.Add(new Entry(behaviour, behaviour.Listing));

    /// <summary>Takes in the behaviours added since the last flush, at the end, in the order they came.</summary>
    public void Flush()
    {
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Drops the stale entries and those whose behaviour matches.</summary>
    public void RemoveWhere(Predicate<Behaviour> match)
    {
        Compact(_items, match);
        Compact(_added, match);
    }

    private static void Compact(List<Entry> list, Predicate<Behaviour> match)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.Listing == entry.Behaviour.Listing && !match(entry.Behaviour))
            {
                list[kept++] = entry;
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private readonly record struct Entry(Behaviour Behaviour, int Listing);
}
