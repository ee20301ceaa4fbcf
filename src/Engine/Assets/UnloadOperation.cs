namespace Engine;

/// <summary>
/// Lets go of the cached assets a batch per frame, reporting progress, then collects: what nothing else
/// holds is freed, what something still holds stays cached as the same object.
/// </summary>
internal sealed class UnloadOperation : AsyncOperation
{
    private const int PerFrame = 64;
    private readonly AssetCache cache;
    private readonly (Type, string)[] keys;
    private readonly Action freed;
    private int done;

    public UnloadOperation(AssetCache cache, Action freed)
    {
        this.cache = cache;
        this.freed = freed;
        keys = cache.HeldKeys();
        Begin();
    }

    protected override bool Step()
    {
        int end = Math.Min(keys.Length, done + PerFrame);
        for (; done < end; done++) cache.LetGo(keys[done]);
        Progress = keys.Length == 0 ? 1f : done / (float)keys.Length;
        if (done < keys.Length) return false;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        cache.Settle(keys);
        freed();
        return true;
    }
}
