/// <summary>
/// Counts every change made to a player record, its bag entries and its instruments, so the autosave can
/// tell that the record changed since the last save without writing it out. One count serves every
/// record: a change to another record only costs an extra save, never a missed one. The record's members
/// set it as they change; the lists are changed only by <see cref="DataMgr"/>, which counts each change
/// it makes to them.
/// </summary>
internal static class RecordEdits
{
    private static long count;

    /// <summary>Changes so far in this process.</summary>
    public static long Count => Interlocked.Read(ref count);

    /// <summary>Counts one change.</summary>
    public static void Note() => Interlocked.Increment(ref count);

    /// <summary>Sets <paramref name="field"/> and counts a change when the value differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Note();
    }
}
