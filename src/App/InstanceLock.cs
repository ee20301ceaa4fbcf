namespace App;

/// <summary>
/// One copy of the game per data folder: two copies would overwrite each other's progress. The lock is a
/// lock of the operating system on a file in the folder (flock on Unix, an exclusive open on Windows), so it
/// goes with the process however it ends, a kill included; the file itself stays and holds nothing.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    /// <summary>Name of the lock file in the data folder.</summary>
    public const string FileName = "instance.lock";

    private readonly FileStream file;

    private InstanceLock(FileStream file) => this.file = file;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; null when another process holds it. A folder where the
    /// lock cannot even be made (read-only) is run without one, with a warning: the game's own save will
    /// report the folder's fault.
    /// </summary>
    public static InstanceLock TryTake(string folder, out string warning)
    {
        warning = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            return new InstanceLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            try
            {
                return new InstanceLock(Open(path, FileMode.Open, FileAccess.Read));
            }
            catch (UnauthorizedAccessException e)
            {
                warning = $"{path}: {e.Message}; a second copy of the game on this folder cannot be told apart";
                return new InstanceLock(null);
            }
        }
        catch (UnauthorizedAccessException e)
        {
            warning = $"{path}: {e.Message}; a second copy of the game on this folder cannot be told apart";
            return new InstanceLock(null);
        }
        catch (IOException)
        {
            // The lock is held: .NET turns FileShare.None into an exclusive flock that fails at once.
            return null;
        }
    }

    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1);

    public void Dispose() => file?.Dispose();
}
