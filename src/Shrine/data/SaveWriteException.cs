/// <summary>A save that could not be written: the file that failed and why.</summary>
public sealed class SaveWriteException : IOException
{
    public SaveWriteException(string file, Exception cause) : base(file + ": " + cause.Message, cause)
    {
        File = file;
        Reason = cause.Message;
        // The system's message is in English; the player is told the kind of fault in their words too.
        Summary = Directory.Exists(file) ? "同名的文件夹占住了这个文件的位置"
            : cause is UnauthorizedAccessException ? "没有写入权限"
            : "文件无法写入";
    }

    /// <summary>Full path of the file that could not be written or replaced.</summary>
    public string File { get; }

    /// <summary>The system's reason, as it gave it.</summary>
    public string Reason { get; }

    /// <summary>The kind of fault, for the player.</summary>
    public string Summary { get; }
}
