/// <summary>
/// Brings a loaded player record in line with the tables of this run. Tables change between versions:
/// an instrument added since the player's first run gets its entry with the row's <c>DayLimit</c>, so it
/// can be rubbed and restored like the others. Entries whose row is gone stay in the record, so that a
/// returning row brings them back; the screens and the economy pass them by.
/// </summary>
internal static class RecordNormaliser
{
    /// <summary>
    /// Repairs <paramref name="record"/>, as the save file's reader gives it (both lists present, no null
    /// entries), in place against <paramref name="tables"/>.
    /// </summary>
    public static void Normalise(PlayerData record, ConfigInfoMgr tables)
    {
        RecordClamps.Apply(record);
        record.bagItems = MergeBag(record.bagItems);
        AddMissingInstruments(record.faQiItems, tables);
    }

    // A count of 0 or less is no offering (the bag removes such entries as they arise); one offering
    // written twice is one entry holding both counts.
    private static List<BagDataItem> MergeBag(List<BagDataItem> bag)
    {
        if (IsMerged(bag)) return bag;
        // Sized once: a save may hold a long bag, and growing these would take several times its room.
        var merged = new List<BagDataItem>(bag.Count);
        var byId = new Dictionary<string, BagDataItem>(bag.Count, StringComparer.Ordinal);
        foreach (var entry in bag)
        {
            if (entry.count <= 0) continue;
            if (entry.gongpinId != null && byId.TryGetValue(entry.gongpinId, out var first))
            {
                first.count = (int)Math.Min((long)first.count + entry.count, int.MaxValue);
                continue;
            }
            if (entry.gongpinId != null) byId.Add(entry.gongpinId, entry);
            merged.Add(entry);
        }
        return merged;
    }

    // The usual bag, kept as it is: a long one is not copied at every start.
    private static bool IsMerged(List<BagDataItem> bag)
    {
        var ids = new HashSet<string>(bag.Count, StringComparer.Ordinal);
        foreach (var entry in bag)
            if (entry.count <= 0 || entry.gongpinId == null || !ids.Add(entry.gongpinId)) return false;
        return true;
    }

    private static void AddMissingInstruments(List<FaQiDataItem> entries, ConfigInfoMgr tables)
    {
        var held = new HashSet<string>(entries.Select(e => e.faQiId).Where(id => id != null), StringComparer.Ordinal);
        for (int i = 0; i < tables.FaQis.Count; i++)
        {
            var row = tables.GetFaQiByIndex(i);
            if (!held.Add(row.FaQiId)) continue;
            entries.Add(new FaQiDataItem { faQiId = row.FaQiId, leftPanCount = row.ReadDayLimit() });
        }
    }
}
