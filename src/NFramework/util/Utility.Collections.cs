namespace NFramework
{
    public partial class Utility
    {
        /// <summary>Rebuilds <paramref name="members"/> so that it is visited in the order of <paramref name="comparer"/>.</summary>
        public static void SortDictionary<TKey, TValue>(Dictionary<TKey, TValue> members, Comparison<KeyValuePair<TKey, TValue>> comparer)
        {
            var pairs = members.ToList();
            members.Clear();
            pairs.Sort(comparer);
            // A dictionary filled after clearing is visited in the order of adding.
            foreach (var pair in pairs) members.Add(pair.Key, pair.Value);
        }

        /// <summary>Adds every pair of <paramref name="source"/> to <paramref name="destination"/>; a key already there throws, the pairs before it stay.</summary>
        public static void DicConn<TKey, TValue>(Dictionary<TKey, TValue> destination, Dictionary<TKey, TValue> source)
        {
            foreach (var pair in source) destination.Add(pair.Key, pair.Value);
        }

        /// <summary>Makes <paramref name="destination"/> hold the pairs of <paramref name="source"/>, in order.</summary>
        public static void DicCopy<TKey, TValue>(Dictionary<TKey, TValue> source, Dictionary<TKey, TValue> destination)
        {
            // Clearing a dictionary onto itself would empty the source as well.
            if (ReferenceEquals(source, destination)) return;
            destination.Clear();
            foreach (var pair in source) destination.Add(pair.Key, pair.Value);
        }

        /// <summary>
        /// The value of pair number <paramref name="_index"/>, counting from 1, into <paramref name="_value"/>;
        /// false, leaving it alone, when there is no such pair.
        /// </summary>
        public static bool GetKeyValueByIndex<TKey, TValue>(Dictionary<TKey, TValue> _dic, ref TValue _value, int _index)
        {
            if (_index <= 0 || _index > _dic.Count) return false;
            int number = 0;
            foreach (var pair in _dic)
            {
                if (++number < _index) continue;
                _value = pair.Value;
                return true;
            }
            return false;
        }

        /// <summary>Makes <paramref name="destination"/> hold the elements of <paramref name="source"/>, in order.</summary>
        public static void ListCopy<T>(List<T> source, List<T> destination)
        {
            if (ReferenceEquals(source, destination)) return;
            destination.Clear();
            destination.AddRange(source);
        }

        /// <summary>How many elements <paramref name="value"/> equals, by its own equality.</summary>
        public static int FindItemCount<T>(List<T> lists, T value)
        {
            int count = 0;
            foreach (var item in lists)
                if (value == null ? item == null : value.Equals(item)) count++;
            return count;
        }

        /// <summary>Sets every element to its empty value.</summary>
        public static void ClearArray<T>(T[] arr) => Array.Clear(arr);
    }
}
