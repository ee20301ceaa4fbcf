using System.Reflection;

namespace Engine;

/// <summary>Component types by name: the full name always works, the short name when it is unique.</summary>
public static class ComponentRegistry
{
    private static readonly object gate = new();
    private static Dictionary<string, Type> byFull = new();
    private static Dictionary<string, List<Type>> byShort = new();
    private static int scannedAssemblies = -1;

    /// <summary>The component type with this name, or null (also when a short name is ambiguous).</summary>
    public static Type Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (gate)
        {
            var t = Lookup(name);
            if (t != null) return t;
            LoadProgramReferences();
            var assemblies = AppDomain.CurrentDomain.GetAssemblies();
            if (assemblies.Length == scannedAssemblies) return null;
            Scan(assemblies);
            return Lookup(name);
        }
    }

    /// <summary>
    /// Looks through the program's assemblies for component types now, as the first <see cref="Find"/>
    /// would, so that a program can have it done on a worker while it starts; a later
    /// <see cref="Find"/> waits for it rather than doing it again.
    /// </summary>
    public static void Prepare()
    {
        lock (gate)
        {
            if (scannedAssemblies >= 0) return;
            LoadProgramReferences();
            Scan(AppDomain.CurrentDomain.GetAssemblies());
        }
    }

    /// <summary>Whether a short name stands for several types (the message can then ask for the full name).</summary>
    public static bool IsAmbiguous(string name)
    {
        lock (gate) return byShort.TryGetValue(name, out var list) && list.Count > 1;
    }

    private static bool programReferencesLoaded;

    // A program's component assemblies load only when one of their types is first touched, which for a
    // scene's components is after the scene names them; the program's own references are loaded first.
    private static void LoadProgramReferences()
    {
        if (programReferencesLoaded) return;
        programReferencesLoaded = true;
        var program = Assembly.GetEntryAssembly();
        if (program == null) return;
        foreach (var reference in ReferencesOf(program) ?? [])
        {
            try
            {
                Assembly.Load(reference);
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // A reference the program never uses at run time may be absent; its types cannot be components here.
            }
        }
    }

    /// <summary>
    /// Null in a program compiled ahead of time, which keeps no reference lists: there every assembly is
    /// loaded from the start, and each is looked through but the runtime's own libraries.
    /// </summary>
    private static AssemblyName[] ReferencesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetReferencedAssemblies();
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private static Type Lookup(string name)
    {
        if (byFull.TryGetValue(name, out var t)) return t;
        return byShort.TryGetValue(name, out var list) && list.Count == 1 ? list[0] : null;
    }

    /// <summary>
    /// The engine and the assemblies built on it, directly or through another: only they can hold
    /// components. The runtime's own assemblies, with thousands of types, are not looked through.
    /// </summary>
    private static List<Assembly> BuiltOnEngine(Assembly[] assemblies)
    {
        var engine = typeof(Component).Assembly;
        var chosen = new List<Assembly> { engine };
        var names = new HashSet<string> { engine.GetName().Name };
        var rest = assemblies.Where(a => a != engine && !a.IsDynamic).ToList();
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var a in rest.ToArray())
            {
                var references = ReferencesOf(a);
                if (references == null ? IsRuntimeLibrary(a) : !references.Any(r => names.Contains(r.Name))) continue;
                chosen.Add(a);
                names.Add(a.GetName().Name);
                rest.Remove(a);
                grew = true;
            }
        }
        return chosen;
    }

    // Keys the runtime's own libraries are signed with. Where reference lists are gone (ahead-of-time
    // code) they tell the runtime's libraries, with thousands of types and no components, from the rest.
    private static readonly string[] RuntimeKeys = { "b03f5f7f11d50a3a", "cc7b13ffcd2ddd51", "7cec85d7bea7798e", "b77a5c561934e089", "31bf3856ad364e35" };

    private static bool IsRuntimeLibrary(Assembly a)
    {
        var token = a.GetName().GetPublicKeyToken();
        return token is { Length: 8 } && RuntimeKeys.Contains(Convert.ToHexStringLower(token));
    }

    private static void Scan(Assembly[] assemblies)
    {
        var full = new Dictionary<string, Type>();
        var shortNames = new Dictionary<string, List<Type>>();
        foreach (var a in BuiltOnEngine(assemblies))
        {
            Type[] types;
            try
            {
                types = a.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(x => x != null).ToArray();
            }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                full[t.FullName!.Replace('+', '.')] = t;
                if (!shortNames.TryGetValue(t.Name, out var list)) shortNames[t.Name] = list = new List<Type>();
                list.Add(t);
            }
        }
        byFull = full;
        byShort = shortNames;
        scannedAssemblies = assemblies.Length;
    }
}
