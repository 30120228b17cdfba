namespace Glintwhistle.Server.Leaderboards;

/// <summary>
/// A sorted set that also answers "how many come before this one" and "which is the i-th" in
/// O(log n): a treap whose nodes count their subtree. Not thread-safe; the owner locks.
/// </summary>
public sealed class OrderStatisticTree<T> where T : IComparable<T>
{
    sealed class Node(T key, int priority)
    {
        public readonly T Key = key;
        public readonly int Priority = priority;
        public Node? Left, Right;
        public int Size = 1;
    }

    Node? root;
    readonly Random random;

    public OrderStatisticTree(int seed = 12345) => random = new Random(seed);

    public int Count => root?.Size ?? 0;

    static int SizeOf(Node? n) => n?.Size ?? 0;
    static void Update(Node n) => n.Size = 1 + SizeOf(n.Left) + SizeOf(n.Right);

    /// <summary>Splits into keys below <paramref name="key"/> and keys at or above it.</summary>
    static (Node? Less, Node? AtOrAbove) Split(Node? n, T key)
    {
        if (n == null) return (null, null);
        if (n.Key.CompareTo(key) < 0)
        {
            var (l, r) = Split(n.Right, key);
            n.Right = l;
            Update(n);
            return (n, r);
        }
        else
        {
            var (l, r) = Split(n.Left, key);
            n.Left = r;
            Update(n);
            return (l, n);
        }
    }

    static Node? Merge(Node? a, Node? b)
    {
        if (a == null) return b;
        if (b == null) return a;
        if (a.Priority > b.Priority)
        {
            a.Right = Merge(a.Right, b);
            Update(a);
            return a;
        }
        b.Left = Merge(a, b.Left);
        Update(b);
        return b;
    }

    /// <summary>Adds the key; false when an equal key is already there.</summary>
    public bool Add(T key)
    {
        if (Contains(key)) return false;
        var (less, rest) = Split(root, key);
        root = Merge(Merge(less, new Node(key, random.Next())), rest);
        return true;
    }

    public bool Remove(T key)
    {
        if (!Contains(key)) return false;
        root = RemoveFrom(root, key);
        return true;
    }

    static Node? RemoveFrom(Node? n, T key)
    {
        if (n == null) return null;
        int c = key.CompareTo(n.Key);
        if (c == 0) return Merge(n.Left, n.Right);
        if (c < 0) n.Left = RemoveFrom(n.Left, key);
        else n.Right = RemoveFrom(n.Right, key);
        Update(n);
        return n;
    }

    public bool Contains(T key)
    {
        var n = root;
        while (n != null)
        {
            int c = key.CompareTo(n.Key);
            if (c == 0) return true;
            n = c < 0 ? n.Left : n.Right;
        }
        return false;
    }

    /// <summary>How many keys order before <paramref name="key"/>.</summary>
    public int CountBefore(T key)
    {
        int before = 0;
        var n = root;
        while (n != null)
        {
            int c = key.CompareTo(n.Key);
            if (c <= 0) n = n.Left;
            else
            {
                before += SizeOf(n.Left) + 1;
                n = n.Right;
            }
        }
        return before;
    }

    /// <summary>The key with <paramref name="index"/> keys before it.</summary>
    public T ElementAt(int index)
    {
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        var n = root!;
        while (true)
        {
            int left = SizeOf(n.Left);
            if (index < left) n = n.Left!;
            else if (index == left) return n.Key;
            else { index -= left + 1; n = n.Right!; }
        }
    }
}
