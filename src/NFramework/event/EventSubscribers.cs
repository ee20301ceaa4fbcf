using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NFramework
{
    /// <summary>
    /// The callbacks of one event, in the order added, all of one signature. Adding and removing cost the
    /// same however many callbacks there are: each occurrence is a slot, found for removal through a map
    /// from the callback to its last occurrence (which links to the one before), and marked removed; the
    /// slots are compacted once the removed ones outnumber the rest.
    /// </summary>
    /// <remarks>
    /// Only the main thread adds and removes. A trigger may read on any thread without a lock: it takes the
    /// current generation, whose slots up to its count are written before the count covers them, and a
    /// generation's slots are never written again once a compaction or growth has replaced it.
    /// </remarks>
    internal sealed class EventSubscribers
    {
        private const int FirstCapacity = 4;
        private const int CompactAfterRemovals = 32;

        internal sealed class Slot
        {
            public readonly Delegate Callback;
            public volatile bool Removed;

            // The occurrence of the same callback added before this one, if it is still there.
            public Slot Earlier;

            public Slot(Delegate callback) => Callback = callback;
        }

        private sealed class Generation
        {
            public readonly Slot[] Slots;
            public int Count;

            public Generation(int capacity) => Slots = new Slot[capacity];
        }

        private readonly Dictionary<Delegate, Slot> lastOccurrence = new(SameCallback.Instance);
        private Generation current = new(FirstCapacity);
        private int live, removed, changes;
        private CombinedAt combined;

        public EventSubscribers(Type signature) => Signature = signature;

        /// <summary>The delegate type every callback of the event has.</summary>
        public Type Signature { get; }

        /// <summary>Callbacks subscribed now, each occurrence counted.</summary>
        public int Count => live;

        /// <summary>Appends a single callback.</summary>
        public void Add(Delegate single)
        {
            var g = current;
            if (g.Count == g.Slots.Length) g = Compact(Math.Max(FirstCapacity, live * 2));
            var slot = new Slot(single);
            g.Slots[g.Count] = slot;
            Volatile.Write(ref g.Count, g.Count + 1);
            ref var last = ref CollectionsMarshal.GetValueRefOrAddDefault(lastOccurrence, single, out _);
            slot.Earlier = last;
            last = slot;
            live++;
            Volatile.Write(ref changes, changes + 1);
        }

        /// <summary>Takes out the last occurrence of a single callback; false when it has none.</summary>
        public bool Remove(Delegate single)
        {
            ref var last = ref CollectionsMarshal.GetValueRefOrNullRef(lastOccurrence, single);
            if (Unsafe.IsNullRef(ref last)) return false;
            var slot = last;
            if (slot.Earlier != null) last = slot.Earlier;
            else lastOccurrence.Remove(single);
            slot.Earlier = null;
            slot.Removed = true;
            live--;
            removed++;
            Volatile.Write(ref changes, changes + 1);
            if (removed > CompactAfterRemovals && removed > live) Compact(Math.Max(FirstCapacity, live * 2));
            return true;
        }

        /// <summary>The live callbacks in the order added, as a trigger on any thread sees them now.</summary>
        public SlotView Snapshot()
        {
            var g = Volatile.Read(ref current);
            return new SlotView(g.Slots, Volatile.Read(ref g.Count));
        }

        /// <summary>The callbacks combined into one delegate, made once per state of the list.</summary>
        public Delegate Combined
        {
            get
            {
                // The change count is read before the slots, so a list that changes meanwhile is made again next time.
                int at = Volatile.Read(ref changes);
                var made = Volatile.Read(ref combined);
                if (made != null && made.Changes == at) return made.Callback;
                var singles = new List<Delegate>(live);
                foreach (var d in Snapshot()) singles.Add(d);
                made = new CombinedAt(at, Delegate.Combine(singles.ToArray()));
                Volatile.Write(ref combined, made);
                return made.Callback;
            }
        }

        private sealed record CombinedAt(int Changes, Delegate Callback);

        private Generation Compact(int capacity)
        {
            var old = current;
            var next = new Generation(capacity);
            int n = 0;
            for (int i = 0; i < old.Count; i++)
                if (!old.Slots[i].Removed) next.Slots[n++] = old.Slots[i];
            next.Count = n;
            removed = 0;
            Volatile.Write(ref current, next);
            return next;
        }

        /// <summary>The slots of one generation up to the count read; removed ones are passed over.</summary>
        internal readonly struct SlotView
        {
            private readonly Slot[] slots;
            private readonly int count;

            public SlotView(Slot[] slots, int count)
            {
                this.slots = slots;
                this.count = count;
            }

            public Enumerator GetEnumerator() => new(slots, count);

            internal struct Enumerator
            {
                private readonly Slot[] slots;
                private readonly int count;
                private int at;

                public Enumerator(Slot[] slots, int count)
                {
                    this.slots = slots;
                    this.count = count;
                    at = -1;
                }

                public Delegate Current => slots[at].Callback;

                public bool MoveNext()
                {
                    while (++at < count)
                        if (!slots[at].Removed) return true;
                    return false;
                }
            }
        }

        /// <summary>
        /// Callbacks are equal when they call the same function on the same target. The hash is the
        /// target's identity, so only callbacks of one object (or static ones) share a bucket: a number
        /// bounded by the code, not by how many listeners there are.
        /// </summary>
        private sealed class SameCallback : IEqualityComparer<Delegate>
        {
            public static readonly SameCallback Instance = new();

            public bool Equals(Delegate a, Delegate b) => ReferenceEquals(a, b) || (a != null && a.Equals(b));

            public int GetHashCode(Delegate d) => RuntimeHelpers.GetHashCode(d.Target);
        }
    }
}
