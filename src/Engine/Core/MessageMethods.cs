/*
 * Resolves a message name to a method by reflection and caches the answer, a miss included, under
 * type, name and whether an argument is passed.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds, once per type and name, the method a message calls.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo> cache = new();

    public static MethodInfo Find(Type type, string name, bool withArgument) =>
        cache.GetOrAdd((type, name, withArgument), key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Walking up from the most derived type lets a subclass's method win and reaches
            // private methods of base classes, which reflection on the subclass leaves out.
            for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2) continue;
                    int count = m.GetParameters().Length;
                    if (count == (key.Item3 ? 1 : 0)) return m;
                }
            }
            return null;
        });
}
