using System.Collections;

namespace Engine;

/// <summary>A running stepped routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> stack = new();
    internal int waitKind;
    internal long waitUntilTicks;
    internal long waitFrame;
    internal object waitObject;

    internal RoutineHandle(Component owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        stack.Push(root);
    }

    public Component Owner { get; }

    /// <summary>The enumerator the routine was started with.</summary>
    public IEnumerator Root { get; }

    /// <summary>The routine ran to its end, was stopped, or failed.</summary>
    public bool IsFinished { get; internal set; }
}
