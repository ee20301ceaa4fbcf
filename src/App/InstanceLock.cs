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
    /// lock cannot even be made (read-only) is run without one, with a warning naming it read-only: the
    /// game's own save will report the folder's fault. Any other failure is the folder's and is thrown.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be opened for a reason other than a lock or a read-only folder.</exception>
    public static InstanceLock TryTake(string folder, out string warning)
    {
        warning = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            return new InstanceLock(Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException io && IsReadOnlyFileSystem(io)))
        {
            string readOnly = $"{folder}: the data folder is read-only ({e.Message}); progress cannot be saved there";
            warning = readOnly + Untold;
            if (!File.Exists(path)) return new InstanceLock(null);
            // A lock file left from a writable past still takes the lock when it can be read.
            try
            {
                var taken = new InstanceLock(Open(path, FileMode.Open, FileAccess.Read));
                warning = readOnly;
                return taken;
            }
            catch (IOException held) when (IsHeld(held))
            {
                return null;
            }
            catch (UnauthorizedAccessException)
            {
                return new InstanceLock(null);
            }
        }
    }

    private const string Untold = ", and a second copy of the game on this folder cannot be told apart";

    // errno EROFS, the same number on Linux and macOS.
    private static bool IsReadOnlyFileSystem(IOException e) => !OperatingSystem.IsWindows() && e.HResult == 30;

    // EWOULDBLOCK from flock (11 on Linux, 35 on macOS); a sharing or lock violation on Windows.
    private static bool IsHeld(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1);

    public void Dispose() => file?.Dispose();
}
