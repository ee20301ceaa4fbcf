namespace Engine;

/// <summary>
/// Input events gathered between frames, in order. A backend posts what its device reports as it arrives;
/// the frame takes all of them at its start, so a press and a release that fall between two frames are
/// still both seen, in their order. Posting is safe from any thread; taking happens on the main thread.
/// </summary>
public sealed class InputQueue
{
    // Guards the list; held only to add one event or to swap the list out.
    private readonly object gate = new();
    private List<InputEvent> pending = new();
    private List<InputEvent> spare = new();

    /// <summary>Adds an event after those already waiting.</summary>
    public void Post(in InputEvent e)
    {
        lock (gate) pending.Add(e);
    }

    /// <summary>Applies every waiting event to the frame's input, oldest first, and empties the queue.</summary>
    internal void DrainInto(InputState input)
    {
        List<InputEvent> taken;
        lock (gate)
        {
            if (pending.Count == 0) return;
            taken = pending;
            pending = spare;
        }
        for (int i = 0; i < taken.Count; i++) input.Apply(taken[i]);
        taken.Clear();
        spare = taken;
    }
}
