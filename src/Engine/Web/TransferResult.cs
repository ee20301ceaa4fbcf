namespace Engine;

/// <summary>How an <see cref="HttpTransfer"/> ended, or that it has not ended yet.</summary>
public enum TransferResult
{
    /// <summary>Not sent, or still running.</summary>
    InProgress,

    /// <summary>The server answered with a success status and the body was received and decoded.</summary>
    Success,

    /// <summary>The transfer did not complete: bad address, name lookup, connection, transfer, timeout or abort.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status (400 and above).</summary>
    ProtocolError,

    /// <summary>The body arrived but its sink could not turn it into the object asked for.</summary>
    DataProcessingError,
}
