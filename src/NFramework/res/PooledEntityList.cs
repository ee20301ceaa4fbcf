using System.Collections;
using Engine;

namespace NFramework
{
    /// <summary>
    /// One of a pool's two lines of copies (in use, idle), oldest first. Adding at the end, taking the first
    /// and removing any copy are constant time and allocate nothing once a copy has been seen: each copy
    /// keeps one node for its whole life, moving between the pool's two lines. The lines are the pool's
    /// public lists and may be edited from outside too; an entity put into one leaves the other, so a copy
    /// always stands in one line at most. Editing by index walks the line.
    /// </summary>
    public sealed class PooledEntityList : IList<Entity>, IReadOnlyList<Entity>
    {
        private readonly LinkedList<Entity> line = new();
        private readonly Dictionary<Entity, LinkedListNode<Entity>> nodes;

        internal PooledEntityList(Dictionary<Entity, LinkedListNode<Entity>> nodes) => this.nodes = nodes;

        public int Count => line.Count;

        bool ICollection<Entity>.IsReadOnly => false;

        /// <summary>The copy at <paramref name="index"/>, counting from the oldest; walks the line. Setting it puts another entity in that place.</summary>
        public Entity this[int index]
        {
            get => NodeAt(index).Value;
            set
            {
                ArgumentNullException.ThrowIfNull(value);
                var old = NodeAt(index);
                if (old.Value == value) return;
                var next = old.Next;
                Forget(old.Value);
                if (next == null) Add(value);
                else Insert(next, value);
            }
        }

        private LinkedListNode<Entity> NodeAt(int index)
        {
            if ((uint)index >= (uint)line.Count) throw new ArgumentOutOfRangeException(nameof(index));
            var node = line.First;
            for (int i = 0; i < index; i++) node = node!.Next;
            return node!;
        }

        public int IndexOf(Entity go)
        {
            int i = 0;
            for (var node = line.First; node != null; node = node.Next, i++)
                if (node.Value == go) return i;
            return -1;
        }

        /// <summary>Puts <paramref name="go"/> at <paramref name="index"/>, taking it out of wherever it stood.</summary>
        public void Insert(int index, Entity go)
        {
            ArgumentNullException.ThrowIfNull(go);
            if ((uint)index > (uint)line.Count) throw new ArgumentOutOfRangeException(nameof(index));
            if (index == line.Count)
            {
                Add(go);
                return;
            }
            var before = NodeAt(index);
            if (before.Value != go) Insert(before, go);
        }

        private void Insert(LinkedListNode<Entity> before, Entity go)
        {
            var node = NodeOf(go);
            node.List?.Remove(node);
            line.AddBefore(before, node);
        }

        public void RemoveAt(int index) => Forget(NodeAt(index).Value);

        /// <summary>Takes <paramref name="go"/> out of the line; the pool no longer knows it.</summary>
        public bool Remove(Entity go) => Forget(go);

        public void CopyTo(Entity[] array, int arrayIndex) => line.CopyTo(array, arrayIndex);

        /// <summary>The oldest copy, or null when the line is empty.</summary>
        public Entity First => line.First?.Value;

        public bool Contains(Entity go) => go != null && nodes.TryGetValue(go, out var node) && node.List == line;

        /// <summary>Puts <paramref name="go"/> at the end, taking it out of wherever it stood.</summary>
        public void Add(Entity go)
        {
            ArgumentNullException.ThrowIfNull(go);
            var node = NodeOf(go);
            node.List?.Remove(node);
            line.AddLast(node);
        }

        private LinkedListNode<Entity> NodeOf(Entity go)
        {
            if (!nodes.TryGetValue(go, out var node)) nodes[go] = node = new LinkedListNode<Entity>(go);
            return node;
        }

        /// <summary>Moves the oldest copy to the end of <paramref name="other"/> and returns it.</summary>
        internal Entity MoveFirstTo(PooledEntityList other)
        {
            var node = line.First;
            line.Remove(node);
            other.line.AddLast(node);
            return node.Value;
        }

        /// <summary>Moves <paramref name="go"/> to the end of <paramref name="other"/>; false when this line does not hold it.</summary>
        internal bool MoveTo(Entity go, PooledEntityList other)
        {
            if (go == null || !nodes.TryGetValue(go, out var node) || node.List != line) return false;
            line.Remove(node);
            other.line.AddLast(node);
            return true;
        }

        /// <summary>Drops <paramref name="go"/> from the line and forgets it (destroyed, or no longer pooled).</summary>
        internal bool Forget(Entity go)
        {
            if (!Contains(go)) return false;
            line.Remove(nodes[go]);
            nodes.Remove(go);
            return true;
        }

        /// <summary>Forgets every copy of the line.</summary>
        public void Clear()
        {
            foreach (var go in line) nodes.Remove(go);
            line.Clear();
        }

        public LinkedList<Entity>.Enumerator GetEnumerator() => line.GetEnumerator();

        IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => line.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => line.GetEnumerator();
    }
}
