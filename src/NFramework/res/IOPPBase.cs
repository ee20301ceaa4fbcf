namespace NFramework
{
    /// <summary>
    /// Implemented by a component of a pooled entity that wants to hear when it is handed out and taken
    /// back. The pool calls these by name, so implement them as ordinary public methods.
    /// </summary>
    public interface IOPPBase
    {
        /// <summary>The entity has just been handed out (and activated).</summary>
        void OnSpawn();

        /// <summary>The entity is being taken back; it is still active during the call.</summary>
        void OnDespawn();
    }
}
