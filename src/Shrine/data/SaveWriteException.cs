/// <summary>A save that could not be written: the file that failed and why.</summary>
public sealed class SaveWriteException : IOException
{
    public SaveWriteException(string file, Exception cause) : base(file + ": " + cause.Message, cause)
    {
        File = file;
        Reason = cause.Message;
    }

    /// <summary>Full path of the file that could not be written or replaced.</summary>
    public string File { get; }

    /// <summary>The system's reason, as it gave it.</summary>
    public string Reason { get; }
}
