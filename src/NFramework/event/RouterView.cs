using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace NFramework
{
    /// <summary>The event table as event name → the event's callbacks combined into one delegate.</summary>
    internal sealed class RouterView : IReadOnlyDictionary<string, Delegate>
    {
        private readonly ConcurrentDictionary<string, EventSubscribers> table;

        public RouterView(ConcurrentDictionary<string, EventSubscribers> table) => this.table = table;

        public Delegate this[string key] => table[key].Combined;

        public IEnumerable<string> Keys => table.Keys;

        public IEnumerable<Delegate> Values => table.Values.Select(list => list.Combined);

        public int Count => table.Count;

        public bool ContainsKey(string key) => table.ContainsKey(key);

        public bool TryGetValue(string key, [MaybeNullWhen(false)] out Delegate value)
        {
            value = table.TryGetValue(key, out var list) ? list.Combined : null;
            return value != null;
        }

        public IEnumerator<KeyValuePair<string, Delegate>> GetEnumerator()
        {
            foreach (var (name, list) in table) yield return new KeyValuePair<string, Delegate>(name, list.Combined);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
