/*
 * Removes the cache keys present at construction, at most 64 per Step, so a large cache is emptied
 * over several frames.
 */
using System.Collections.Concurrent;

namespace Engine;

/// <summary>Drops cached resources a batch per frame, reporting progress.</summary>
internal sealed class UnloadOperation : AsyncOperation
{
    private const int PerFrame = 64;
    private readonly ConcurrentDictionary<(Type, string), Asset> cache;
    private readonly (Type, string)[] keys;
    private int done;

    public UnloadOperation(ConcurrentDictionary<(Type, string), Asset> cache)
    {
        this.cache = cache;
        keys = cache.Keys.ToArray();
        Begin();
    }

    protected override bool Step()
    {
        // With 150 keys, three steps remove 64, 64 and 22.
        int end = Math.Min(keys.Length, done + PerFrame);
        for (; done < end; done++) cache.TryRemove(keys[done], out _);
        Progress = keys.Length == 0 ? 1f : done / (float)keys.Length;
        if (done < keys.Length) return false;
        // Runs once, after the last batch has dropped its references.
        GC.Collect();
        return true;
    }
}
