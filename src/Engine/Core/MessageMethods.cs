using System.Reflection;

namespace Engine;

/// <summary>
/// The methods one component type answers messages with, found by name on first use and kept as invokers,
/// which call without an argument array. Reads take the current array without a lock (messages are sent at
/// every pool use); a new name is added under the lock, which guards only the replacement of the array.
/// </summary>
internal sealed class MessageMethods
{
    private readonly Type type;
    private readonly object addLock = new();
    private (string Name, bool WithArgument, MethodInvoker Method)[] known = Array.Empty<(string, bool, MethodInvoker)>();

    public MessageMethods(Type type) => this.type = type;

    /// <summary>The method called for <paramref name="name"/>, or null when the type has none.</summary>
    public MethodInvoker Find(string name, bool withArgument)
    {
        var current = Volatile.Read(ref known);
        // Names are nearly always the same literals, so a reference match is tried before comparing text.
        foreach (var k in current)
            if (ReferenceEquals(k.Name, name) && k.WithArgument == withArgument) return k.Method;
        foreach (var k in current)
            if (k.WithArgument == withArgument && k.Name == name) return k.Method;
        lock (addLock)
        {
            foreach (var k in known)
                if (k.WithArgument == withArgument && k.Name == name) return k.Method;
            var method = Search(name, withArgument);
            var found = method != null ? MethodInvoker.Create(method) : null;
            Volatile.Write(ref known, [.. known, (name, withArgument, found)]);
            return found;
        }
    }

    private MethodInfo Search(string name, bool withArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
        return null;
    }
}
