using System.Collections;

namespace Dunhold.Platform.Rendering;

/// <summary>
/// The scene's mesh renderers, for the host to draw. Each renderer knows its place in the list, so
/// one leaves in constant time (the last renderer moves into its place): a soldier of thirty parts
/// leaves a crowd of thousands of renderers without a walk over them. The order is not kept.
/// </summary>
public sealed class RendererList : IReadOnlyList<MeshRenderer>
{
    private MeshRenderer[] _items = new MeshRenderer[256];

    public int Count { get; private set; }

    public MeshRenderer this[int index] => (uint)index < (uint)Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Adds <paramref name="renderer"/>; a renderer already in the list stays once.</summary>
    internal void Add(MeshRenderer renderer)
    {
        if (renderer.ListIndex >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        renderer.ListIndex = Count;
        _items[Count++] = renderer;
    }

    /// <summary>Removes <paramref name="renderer"/>, moving the last renderer into its place; one not in the list is ignored.</summary>
    internal void Remove(MeshRenderer renderer)
    {
        var index = renderer.ListIndex;
        if (index < 0 || index >= Count || !ReferenceEquals(_items[index], renderer)) return;
        var last = _items[--Count];
        _items[index] = last;
        last.ListIndex = index;
        _items[Count] = null!;
        renderer.ListIndex = -1;
    }

    public IEnumerator<MeshRenderer> GetEnumerator()
    {
        for (var i = 0; i < Count; i++) yield return _items[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
