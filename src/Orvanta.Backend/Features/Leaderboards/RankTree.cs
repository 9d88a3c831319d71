namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// The entries of one board in rank order: a B+ tree whose inner nodes know how many entries lie
/// under each child, so finding a key's position, inserting and removing all cost O(log N). Each
/// entry carries its player, so the neighbours of a position are named without asking the
/// database. Not thread-safe; <see cref="BoardRank"/> guards it.
/// </summary>
internal sealed class RankTree
{
    private const int LeafCapacity = 128;
    private const int InnerCapacity = 64;

    // Bulk loading leaves room, so the first writes after a load do not split every node.
    private const int LeafFill = LeafCapacity * 3 / 4;
    private const int InnerFill = InnerCapacity * 3 / 4;

    private Node _root = new Leaf();

    public int Count => _root.Count;

    /// <summary>A tree of <paramref name="ordered"/>, which must be in rank order without repeated keys; read once, as it comes.</summary>
    public static RankTree Load(IEnumerable<RankedEntry> ordered)
    {
        var tree = new RankTree();
        var level = new List<Node>();
        Leaf? leaf = null;
        foreach (var entry in ordered)
        {
            if (leaf is null || leaf.Length == LeafFill)
            {
                leaf = new Leaf();
                level.Add(leaf);
            }
            leaf.Entries[leaf.Length++] = entry;
            leaf.Count++;
        }
        if (level.Count == 0)
            return tree;
        while (level.Count > 1)
        {
            var parents = new List<Node>();
            for (var start = 0; start < level.Count; start += InnerFill)
            {
                var inner = new Inner();
                var end = Math.Min(start + InnerFill, level.Count);
                for (var i = start; i < end; i++)
                    inner.Append(level[i]);
                parents.Add(inner);
            }
            level = parents;
        }
        tree._root = level[0];
        return tree;
    }

    /// <summary>How many keys rank ahead of <paramref name="key"/>: its 0-based position, whether or not it is in the tree.</summary>
    public int Position(RankKey key)
    {
        var position = 0;
        var node = _root;
        while (node is Inner inner)
        {
            var child = inner.ChildFor(key);
            for (var i = 0; i < child; i++)
                position += inner.Children[i].Count;
            node = inner.Children[child];
        }
        var leaf = (Leaf)node;
        return position + leaf.LowerBound(key);
    }

    /// <summary>The entry at 0-based <paramref name="position"/>.</summary>
    public RankedEntry At(int position)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, Count);
        var node = _root;
        while (node is Inner inner)
        {
            var i = 0;
            while (position >= inner.Children[i].Count)
                position -= inner.Children[i++].Count;
            node = inner.Children[i];
        }
        return ((Leaf)node).Entries[position];
    }

    /// <summary>Appends to <paramref name="into"/> up to <paramref name="count"/> entries from 0-based <paramref name="start"/> on, in rank order.</summary>
    public void CopyRange(int start, int count, List<RankedEntry> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        if (start >= Count || count <= 0)
            return;
        Copy(_root, start, Math.Min(count, Count - start), into);
    }

    /// <summary>Adds <paramref name="entry"/>; false when its key is there already.</summary>
    public bool Add(RankedEntry entry)
    {
        var added = Insert(_root, entry, out var split);
        if (split is not null)
        {
            var root = new Inner();
            root.Append(_root);
            root.Append(split);
            _root = root;
        }
        return added;
    }

    /// <summary>Removes <paramref name="key"/>; false when it is not there.</summary>
    public bool Remove(RankKey key)
    {
        if (!Delete(_root, key))
            return false;
        while (_root is Inner { Length: <= 1 } inner)
            _root = inner.Length == 1 ? inner.Children[0] : new Leaf();
        return true;
    }

    // Copies count entries from offset on; the caller keeps offset + count within the node.
    private static void Copy(Node node, int offset, int count, List<RankedEntry> into)
    {
        if (node is Leaf leaf)
        {
            into.AddRange(leaf.Entries.AsSpan(offset, count));
            return;
        }
        var inner = (Inner)node;
        for (var i = 0; i < inner.Length && count > 0; i++)
        {
            var child = inner.Children[i];
            if (offset >= child.Count)
            {
                offset -= child.Count;
                continue;
            }
            var taken = Math.Min(count, child.Count - offset);
            Copy(child, offset, taken, into);
            count -= taken;
            offset = 0;
        }
    }

    private static bool Insert(Node node, RankedEntry entry, out Node? split)
    {
        split = null;
        var key = entry.Key;
        if (node is Leaf leaf)
        {
            var at = leaf.LowerBound(key);
            if (at < leaf.Length && leaf.Entries[at].Key.Equals(key))
                return false;
            Array.Copy(leaf.Entries, at, leaf.Entries, at + 1, leaf.Length - at);
            leaf.Entries[at] = entry;
            leaf.Length++;
            leaf.Count++;
            if (leaf.Length == LeafCapacity)
                split = leaf.Split();
            return true;
        }

        var inner = (Inner)node;
        var child = inner.ChildFor(key);
        if (!Insert(inner.Children[child], entry, out var childSplit))
            return false;
        inner.Count++;
        inner.Last[child] = inner.Children[child].Max;
        if (childSplit is not null)
        {
            // The split moved keys already counted here into the new sibling.
            inner.InsertAt(child + 1, childSplit);
            inner.Count -= childSplit.Count;
            if (inner.Length == InnerCapacity)
                split = inner.Split();
        }
        return true;
    }

    private static bool Delete(Node node, RankKey key)
    {
        if (node is Leaf leaf)
        {
            var at = leaf.LowerBound(key);
            if (at >= leaf.Length || !leaf.Entries[at].Key.Equals(key))
                return false;
            Array.Copy(leaf.Entries, at + 1, leaf.Entries, at, leaf.Length - at - 1);
            leaf.Length--;
            leaf.Count--;
            return true;
        }

        var inner = (Inner)node;
        var child = inner.ChildFor(key);
        if (!Delete(inner.Children[child], key))
            return false;
        inner.Count--;
        // Emptied children go; others stay as they are, which keeps removal O(log N) without merging.
        if (inner.Children[child].Count == 0)
            inner.RemoveAt(child);
        else
            inner.Last[child] = inner.Children[child].Max;
        return true;
    }

    private abstract class Node
    {
        public int Count;

        public abstract RankKey Max { get; }
    }

    private sealed class Leaf : Node
    {
        // On the pinned heap, which the collector never compacts: a board of a million entries is
        // some 30 MB of these, and copying them from generation to generation after a load stopped
        // every thread of the server for tens of milliseconds. They hold no references to trace.
        public readonly RankedEntry[] Entries = GC.AllocateArray<RankedEntry>(LeafCapacity, pinned: true);
        public int Length;

        public override RankKey Max => Entries[Length - 1].Key;

        /// <summary>The index of the first key not ahead of <paramref name="key"/>.</summary>
        public int LowerBound(RankKey key)
        {
            int low = 0, high = Length;
            while (low < high)
            {
                var middle = (low + high) >>> 1;
                if (Entries[middle].Key.CompareTo(key) < 0)
                    low = middle + 1;
                else
                    high = middle;
            }
            return low;
        }

        public Leaf Split()
        {
            var right = new Leaf();
            var half = Length / 2;
            right.Length = Length - half;
            Array.Copy(Entries, half, right.Entries, 0, right.Length);
            Length = half;
            right.Count = right.Length;
            Count = Length;
            return right;
        }
    }

    private sealed class Inner : Node
    {
        public readonly Node[] Children = new Node[InnerCapacity];

        // The last key under each child, which routes a search.
        public readonly RankKey[] Last = new RankKey[InnerCapacity];
        public int Length;

        public override RankKey Max => Last[Length - 1];

        public void Append(Node child) => InsertAt(Length, child);

        public void InsertAt(int index, Node child)
        {
            Array.Copy(Children, index, Children, index + 1, Length - index);
            Array.Copy(Last, index, Last, index + 1, Length - index);
            Children[index] = child;
            Last[index] = child.Max;
            Length++;
            Count += child.Count;
        }

        public void RemoveAt(int index)
        {
            Count -= Children[index].Count;
            Array.Copy(Children, index + 1, Children, index, Length - index - 1);
            Array.Copy(Last, index + 1, Last, index, Length - index - 1);
            Length--;
            Children[Length] = null!;
        }

        /// <summary>The child whose keys reach <paramref name="key"/>: the first whose last key is not ahead of it, else the last.</summary>
        public int ChildFor(RankKey key)
        {
            int low = 0, high = Length - 1;
            while (low < high)
            {
                var middle = (low + high) >>> 1;
                if (Last[middle].CompareTo(key) < 0)
                    low = middle + 1;
                else
                    high = middle;
            }
            return low;
        }

        public Inner Split()
        {
            var right = new Inner();
            var half = Length / 2;
            for (var i = half; i < Length; i++)
            {
                right.Append(Children[i]);
                Count -= Children[i].Count;
                Children[i] = null!;
            }
            Length = half;
            return right;
        }
    }
}
