/*
 * Two queues of node numbers that hand back the smallest distance or key first, as a grid search
 * needs. BucketQueue files a node by the low four bits of its distance and walks forward through
 * the buckets, while NodeHeap sifts nodes and keys together through two parallel arrays. Neither
 * lowers the key of a queued node, so a cheaper way is pushed as a second entry. Clear keeps the
 * grown arrays for the next search.
 */
using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// A monotone priority queue for small integer step costs (Dial's buckets): pushes must not be
/// below the distance last popped nor more than 15 above it. Allocation-free once warm.
/// </summary>
internal sealed class BucketQueue
{
    /// <summary>
    /// Must be a power of two, since Buckets - 1 serves as the bit mask that picks a bucket.
    /// </summary>
    private const int Buckets = 16;
    private readonly int[][] _items = new int[Buckets][];
    private readonly int[] _counts = new int[Buckets];
    private int _current;
    private int _total;

    public BucketQueue(int capacityHint)
    {
        // The floor of 16 also keeps the length above zero, which doubling could not grow.
        var each = Math.Max(16, capacityHint / 8);
        for (var i = 0; i < Buckets; i++) _items[i] = new int[each];
    }

    public int Count => _total;

    public void Clear()
    {
        Array.Clear(_counts);
        _current = 0;
        _total = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, int distance)
    {
        // An empty queue restarts at any distance. Otherwise, with _current at 14, distance 17
        // lands in bucket 1 and is reached after three advances, whereas 30 would share bucket 14
        // and come out as 14.
        if (_total == 0) _current = distance;
        var b = distance & (Buckets - 1);
        var items = _items[b];
        if (_counts[b] == items.Length) _items[b] = items = ResizeTo(items, items.Length * 2);
        items[_counts[b]++] = node;
        _total++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryPop(out int node, out int distance)
    {
        while (_total > 0)
        {
            var b = _current & (Buckets - 1);
            if (_counts[b] > 0)
            {
                // Equal distances come out last in, first out.
                node = _items[b][--_counts[b]];
                distance = _current;
                _total--;
                return true;
            }
            _current++;
        }
        node = -1;
        distance = 0;
        return false;
    }

    private static int[] ResizeTo(int[] items, int length)
    {
        var bigger = new int[length];
        Array.Copy(items, bigger, items.Length);
        return bigger;
    }
}

/// <summary>A binary min-heap of nodes keyed by an integer priority; duplicates allowed (stale entries are skipped by the user).</summary>
internal sealed class NodeHeap
{
    private int[] _nodes = new int[4096];
    private int[] _keys = new int[4096];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, int key)
    {
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _count * 2);
            Array.Resize(ref _keys, _count * 2);
        }
        var i = _count++;
        // Larger parents move down into the gap, and the new entry is written once, where it ends.
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _nodes[i] = _nodes[parent];
            _keys[i] = _keys[parent];
            i = parent;
        }
        _nodes[i] = node;
        _keys[i] = key;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pop(out int key)
    {
        // Needs Count above zero.
        var top = _nodes[0];
        key = _keys[0];
        var lastNode = _nodes[--_count];
        var lastKey = _keys[_count];
        var i = 0;
        // Keys 2, 5, 3, 9: 2 leaves, 3 moves up, and 9 fills slot 2.
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && _keys[child + 1] < _keys[child]) child++;
            if (_keys[child] >= lastKey) break;
            _nodes[i] = _nodes[child];
            _keys[i] = _keys[child];
            i = child;
        }
        if (_count > 0)
        {
            _nodes[i] = lastNode;
            _keys[i] = lastKey;
        }
        return top;
    }
}
