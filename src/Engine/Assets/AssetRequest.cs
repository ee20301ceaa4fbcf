/*
 * Finds, reads and decodes a resource in a pool task unless it is cached already; Step then polls
 * the task and puts the result in the shared cache.
 */
namespace Engine;

/// <summary>An asynchronous resource load; <see cref="Asset"/> is set when it is done (null when missing).</summary>
public sealed class AssetRequest : AsyncOperation
{
    private readonly Task<Asset> task;
    private readonly Type type;
    private readonly string path;

    internal AssetRequest(string path, Type type)
    {
        this.type = type;
        this.path = string.IsNullOrEmpty(path) ? "" : Assets.Normalize(path);
        if (this.path.Length > 0 && Assets.TryCached(type, this.path, out var cached)) task = Task.FromResult(cached);
        else task = Task.Run(() =>
        {
            if (this.path.Length == 0) return null;
            var file = Assets.Locate(this.path, type);
            if (file == null) return null;
            var a = Assets.Read(file, this.path);
            return a != null && type.IsInstanceOfType(a) ? a : null;
        });
        // Comes after task is assigned, since Step reads it.
        Begin();
    }

    public Asset Asset { get; private set; }

    protected override bool Step()
    {
        if (!task.IsCompleted) return false;
        // Unwraps the AggregateException so that Fail gets the reader's own error.
        if (task.IsFaulted) return Fail(task.Exception!.InnerException ?? task.Exception);
        Asset = task.Result;
        // Store returns the instance cached meanwhile, if there is one, so both loads share one
        // object.
        if (Asset != null) Asset = Assets.Store(type, path, Asset);
        return true;
    }
}
