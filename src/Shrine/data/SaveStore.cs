using Engine;

/// <summary>What the start found in the data folder.</summary>
/// <param name="Record">The record read, or null for a new player.</param>
/// <param name="ReadFrom">The file it was read from (the save or its backup), or null.</param>
/// <param name="Enciphered">Whether the file read holds cipher text.</param>
/// <param name="SetAside">Where the files that could not be read were moved, in the order found.</param>
internal sealed record SaveLoad(PlayerData Record, string ReadFrom, bool Enciphered, IReadOnlyList<string> SetAside);

/// <summary>
/// The save, its backup and their integrity list in one data folder, for one session. The save is read at
/// start; a file that is not a whole record is moved aside, never overwritten, and the backup is read in
/// its place. The backup is the save as this session found it: it is written once, at the session's first
/// save, so it always holds an earlier generation than the save.
/// </summary>
internal sealed class SaveStore
{
    private readonly string path, backup, list;
    private readonly Func<DateTimeOffset> now;
    private byte[] sessionStart;
    private string saveDigest, backupDigest;

    /// <param name="path">Full path of the save file.</param>
    /// <param name="now">The clock that stamps the names of files set aside.</param>
    public SaveStore(string path, Func<DateTimeOffset> now)
    {
        this.path = path;
        backup = path + PlayerDataFile.BackupSuffix;
        list = path + SaveIntegrity.Suffix;
        this.now = now;
    }

    /// <summary>
    /// Reads the record. With no save file this is a new player, whatever else lies beside it: a player who
    /// deleted the save to start again gets a new game. The backup is read only when the save exists but
    /// cannot be read.
    /// </summary>
    public SaveLoad Load()
    {
        var setAside = new List<string>();
        if (!PlayerDataFile.Names(path)) return new SaveLoad(null, null, false, setAside);
        var digests = SaveIntegrity.Read(list, out string listFault);
        if (listFault != null) EngineLog.Warning($"integrity list {list} {listFault}; saves are read without it");

        var record = TryRead(path, digests, setAside, out byte[] bytes);
        if (record != null)
        {
            sessionStart = bytes;
            saveDigest = SaveIntegrity.Digest(bytes);
            return Loaded(record, path, bytes, setAside);
        }
        if (PlayerDataFile.Names(backup))
        {
            record = TryRead(backup, digests, setAside, out bytes);
            if (record != null)
            {
                // The backup already is the session's start; it stays as it is.
                backupDigest = SaveIntegrity.Digest(bytes);
                EngineLog.Warning("player record taken from the backup " + backup);
                return Loaded(record, backup, bytes, setAside);
            }
        }
        return new SaveLoad(null, null, false, setAside);
    }

    private static SaveLoad Loaded(PlayerData record, string file, byte[] bytes, List<string> setAside)
    {
        EngineLog.Info(SaveNotices.Read(file, record, bytes));
        return new SaveLoad(record, file, PlayerDataFile.FormOf(bytes) == SaveForm.Enciphered, setAside);
    }

    private PlayerData TryRead(string file, HashSet<string> digests, List<string> setAside, out byte[] bytes)
    {
        string fault;
        PlayerData record = null;
        try
        {
            bytes = SaveFileBytes.Read(file, PlayerDataFile.MaxBytes);
            record = PlayerDataFile.Parse(bytes, out fault);
            if (record != null && digests != null && PlayerDataFile.FormOf(bytes) == SaveForm.Enciphered && !digests.Contains(SaveIntegrity.Digest(bytes)))
                ListAnew(file, SaveIntegrity.Digest(bytes), digests);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            fault = "cannot be read: " + e.Message;
        }
        if (record != null) return record;
        bytes = null;
        try
        {
            string kept = PlayerDataFile.MoveAside(file, now());
            setAside.Add(kept);
            EngineLog.Warning($"save file {file} {fault}; kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"save file {file} {fault}; it could not be set aside: {e.Message}");
        }
        return null;
    }

    // The record check decides what is whole, the list alone never: a save copied back by hand, or written
    // by an older build beside a newer list, is still the player's latest progress. It is added to the list.
    private void ListAnew(string file, string digest, HashSet<string> digests)
    {
        string note = $"save file {file} is not in the integrity list {list}, but it deciphers into a whole record: it is read, and the list is written anew";
        try
        {
            PlayerDataFile.Replace(list, SaveIntegrity.Text(digests.Prepend(digest).ToArray()));
            EngineLog.Warning(note);
        }
        catch (SaveWriteException e)
        {
            EngineLog.Warning($"{note}, which failed: {e.Message}");
        }
    }

    /// <summary>
    /// Writes <paramref name="text"/> as the save: at the session's first save the backup first, then the
    /// integrity list naming the new save, the one it replaces and the backup, then the save itself.
    /// </summary>
    /// <exception cref="SaveWriteException">A file could not be written; the save file is then as it was.</exception>
    public void Write(string text)
    {
        byte[] bytes = PlayerDataFile.Bytes(text);
        string digest = SaveIntegrity.Digest(bytes);
        if (sessionStart != null)
        {
            PlayerDataFile.Replace(backup, sessionStart);
            backupDigest = SaveIntegrity.Digest(sessionStart);
            sessionStart = null;
        }
        PlayerDataFile.Replace(list, SaveIntegrity.Text(digest, saveDigest, backupDigest));
        PlayerDataFile.Replace(path, bytes);
        saveDigest = digest;
    }
}
