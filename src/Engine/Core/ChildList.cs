using System.Collections;

namespace Engine;

/// <summary>
/// The children of an entity in sibling order. Removing near either end costs next to nothing, so a pool
/// that takes its oldest idle copy from the front of thousands does not shift them all; elsewhere a
/// removal or insertion shifts the shorter side. Enumerating while the list changes is not supported.
/// </summary>
internal sealed class ChildList : IReadOnlyList<Entity>
{
    private Entity[] items = Array.Empty<Entity>();
    private int head;
    private int count;

    public int Count => count;

    public Entity this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[head + index];
        }
    }

    public void Add(Entity e)
    {
        if (head + count == items.Length) MakeRoom();
        items[head + count++] = e;
    }

    public void Insert(int index, Entity e)
    {
        if ((uint)index > (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        if (head + count == items.Length) MakeRoom();
        Array.Copy(items, head + index, items, head + index + 1, count - index);
        items[head + index] = e;
        count++;
    }

    /// <summary>Position of <paramref name="e"/>, searched from both ends at once; −1 when absent.</summary>
    public int IndexOf(Entity e)
    {
        for (int lo = 0, hi = count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(items[head + lo], e)) return lo;
            if (ReferenceEquals(items[head + hi], e)) return hi;
        }
        return -1;
    }

    public bool Remove(Entity e)
    {
        int at = IndexOf(e);
        if (at < 0) return false;
        RemoveAt(at);
        return true;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        // Taking the first or the last child (a pool's usual case) needs no copy at all.
        if (index < count / 2)
        {
            if (index > 0) Array.Copy(items, head, items, head + 1, index);
            items[head++] = null;
        }
        else
        {
            int after = count - index - 1;
            if (after > 0) Array.Copy(items, head + index + 1, items, head + index, after);
            items[head + count - 1] = null;
        }
        if (--count == 0) head = 0;
    }

    public Entity[] ToArray() => items.AsSpan(head, count).ToArray();

    // Slides the children back to the start when at least half the array is free, otherwise doubles it,
    // so adding at the end after removals at the front stays constant time on average.
    private void MakeRoom()
    {
        if (count <= items.Length / 2 && head > 0)
        {
            Array.Copy(items, head, items, 0, count);
            Array.Clear(items, count, head);
            head = 0;
            return;
        }
        var bigger = new Entity[Math.Max(4, items.Length * 2)];
        Array.Copy(items, head, bigger, 0, count);
        items = bigger;
        head = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Entity>
    {
        private readonly ChildList list;
        private int index;

        internal Enumerator(ChildList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly Entity Current => list.items[list.head + index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
