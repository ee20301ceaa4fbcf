using System.Runtime.CompilerServices;

namespace Engine.Desktop;

/// <summary>
/// A value per picture that does not keep the picture: a drawing cache must not count as holding what it
/// draws, or an unload could never free a picture once shown. <see cref="Sweep"/> hands back the values of
/// pictures collected since. Main thread only.
/// </summary>
internal sealed class WeakPictureMap<TValue>
{
    private readonly ConditionalWeakTable<Picture, StrongBox<TValue>> lookup = new();
    private readonly List<(WeakReference<Picture> Picture, StrongBox<TValue> Box)> entries = new();

    public bool TryGetValue(Picture picture, out TValue value)
    {
        if (lookup.TryGetValue(picture, out var box))
        {
            value = box.Value;
            return true;
        }
        value = default;
        return false;
    }

    public void Set(Picture picture, TValue value)
    {
        if (lookup.TryGetValue(picture, out var box))
        {
            box.Value = value;
            return;
        }
        box = new StrongBox<TValue>(value);
        lookup.Add(picture, box);
        entries.Add((new WeakReference<Picture>(picture), box));
    }

    /// <summary>Takes out and returns the values of the pictures that no longer exist.</summary>
    public List<TValue> Sweep()
    {
        var gone = new List<TValue>();
        entries.RemoveAll(e =>
        {
            if (e.Picture.TryGetTarget(out _)) return false;
            gone.Add(e.Box.Value);
            return true;
        });
        return gone;
    }

    public IEnumerable<TValue> Values => entries.Select(e => e.Box.Value);

    public void Clear()
    {
        lookup.Clear();
        entries.Clear();
    }
}
