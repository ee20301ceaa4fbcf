namespace NFramework
{
    /// <summary>Raised when a callback or a trigger does not fit the signature an event is bound to.</summary>
    public class EventException : Exception
    {
        public EventException(string message) : base(message) { }

        public EventException(string message, Exception innerException) : base(message, innerException) { }
    }
}
