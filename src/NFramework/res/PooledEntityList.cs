using System.Collections;
using Engine;

namespace NFramework
{
    /// <summary>
    /// One of a pool's two lines of copies (in use, idle), oldest first. Adding at the end, taking the first
    /// and removing any copy are constant time and allocate nothing once a copy has been seen: each copy
    /// keeps one node for its whole life, moving between the pool's two lines. Only the pool changes it.
    /// </summary>
    public sealed class PooledEntityList : IReadOnlyList<Entity>
    {
        private readonly LinkedList<Entity> line = new();
        private readonly Dictionary<Entity, LinkedListNode<Entity>> nodes;

        internal PooledEntityList(Dictionary<Entity, LinkedListNode<Entity>> nodes) => this.nodes = nodes;

        public int Count => line.Count;

        /// <summary>The copy at <paramref name="index"/>, counting from the oldest; walks the line.</summary>
        public Entity this[int index]
        {
            get
            {
                if ((uint)index >= (uint)line.Count) throw new ArgumentOutOfRangeException(nameof(index));
                var node = line.First;
                for (int i = 0; i < index; i++) node = node!.Next;
                return node!.Value;
            }
        }

        /// <summary>The oldest copy, or null when the line is empty.</summary>
        public Entity First => line.First?.Value;

        public bool Contains(Entity go) => go != null && nodes.TryGetValue(go, out var node) && node.List == line;

        /// <summary>Puts <paramref name="go"/> at the end, taking it out of the other line if it stands there.</summary>
        internal void Add(Entity go)
        {
            if (!nodes.TryGetValue(go, out var node)) nodes[go] = node = new LinkedListNode<Entity>(go);
            node.List?.Remove(node);
            line.AddLast(node);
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
        internal void Clear()
        {
            foreach (var go in line) nodes.Remove(go);
            line.Clear();
        }

        public LinkedList<Entity>.Enumerator GetEnumerator() => line.GetEnumerator();

        IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => line.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => line.GetEnumerator();
    }
}
