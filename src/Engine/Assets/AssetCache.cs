using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Loaded assets by kind and path. Each is held until an unload lets go of it, and known weakly besides,
/// so one still in use elsewhere is found again instead of being read a second time: what something
/// holds is never loaded twice, and an unload frees only what nothing holds.
/// </summary>
internal sealed class AssetCache
{
    private readonly ConcurrentDictionary<(Type, string), Asset> held = new();
    private readonly ConcurrentDictionary<(Type, string), WeakReference<Asset>> known = new();

    public bool TryGet(Type type, string path, out Asset asset)
    {
        var key = (type, path);
        if (held.TryGetValue(key, out asset)) return true;
        if (known.TryGetValue(key, out var weak) && weak.TryGetTarget(out asset))
        {
            asset = held.GetOrAdd(key, asset);
            return true;
        }
        asset = null;
        return false;
    }

    /// <summary>Keeps <paramref name="asset"/> unless the same kind and path is kept already; returns the one kept.</summary>
    public Asset Add(Type type, string path, Asset asset)
    {
        if (TryGet(type, path, out var had)) return had;
        var key = (type, path);
        var kept = held.GetOrAdd(key, asset);
        known[key] = new WeakReference<Asset>(kept);
        return kept;
    }

    public (Type, string)[] HeldKeys() => held.Keys.ToArray();

    /// <summary>Stops holding one asset; it stays findable for as long as something else holds it.</summary>
    public void LetGo((Type, string) key) => held.TryRemove(key, out _);

    /// <summary>
    /// After a collection: holds again what survived it (something else holds it) and forgets the rest.
    /// </summary>
    public void Settle(IEnumerable<(Type, string)> letGo)
    {
        foreach (var key in letGo)
        {
            if (!known.TryGetValue(key, out var weak)) continue;
            if (weak.TryGetTarget(out var asset)) held.TryAdd(key, asset);
            else known.TryRemove(key, out _);
        }
    }

    public void Clear()
    {
        held.Clear();
        known.Clear();
    }
}
