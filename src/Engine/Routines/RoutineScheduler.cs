using System.Collections;

namespace Engine;

/// <summary>
/// Runs stepped routines. A routine runs at once up to its first yield, then resumes in the routine
/// step of later frames (or at the end of the frame for <see cref="WaitFrameEnd"/>). Yielding null waits
/// one frame; an <see cref="IEnumerator"/> runs inline as a sub-routine; a <see cref="RoutineHandle"/>
/// or an <see cref="AsyncOperation"/> waits for it to finish.
/// </summary>
internal sealed class RoutineScheduler
{
    private const int NextFrame = 0, GameTime = 1, RealTime = 2, FrameEnd = 3, Until = 4, Operation = 5, Routine = 6;

    private readonly List<RoutineHandle> running = new();
    private bool anyFinished;
    private static bool inFrameEndPass;

    public RoutineHandle Start(Component owner, IEnumerator root)
    {
        var h = new RoutineHandle(owner, root);
        running.Add(h);
        Step(h);
        return h;
    }

    public void Stop(Component owner, IEnumerator root)
    {
        foreach (var h in running)
            if (!h.IsFinished && h.Owner == owner && h.Root == root) { Finish(h); return; }
    }

    public void Stop(RoutineHandle h)
    {
        if (!h.IsFinished) Finish(h);
    }

    public void StopAll(Component owner)
    {
        foreach (var h in running)
            if (!h.IsFinished && h.Owner == owner) Finish(h);
    }

    /// <summary>The routine step of the frame: resumes every routine whose wait is over.</summary>
    public void ResumeDue()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (h.IsFinished || h.waitKind == FrameEnd || !IsDue(h)) continue;
            Step(h);
        }
    }

    /// <summary>Resumes routines that wait for the end of the frame.</summary>
    public void ResumeFrameEnd()
    {
        inFrameEndPass = true;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (!h.IsFinished && h.waitKind == FrameEnd && h.waitFrame <= Clock.frameCount) Step(h);
        }
        inFrameEndPass = false;
    }

    public void Compact()
    {
        if (!anyFinished) return;
        anyFinished = false;
        running.RemoveAll(static h => h.IsFinished);
    }

    public int Count => running.Count;

    private static bool IsDue(RoutineHandle h) => h.waitKind switch
    {
        NextFrame => Clock.frameCount > h.waitFrame,
        GameTime => Clock.frameCount > h.waitFrame && Clock.timeTicks >= h.waitUntilTicks,
        RealTime => Clock.frameCount > h.waitFrame && Clock.realTicks >= h.waitUntilTicks,
        Until => Clock.frameCount > h.waitFrame && Check((Func<bool>)h.waitObject),
        Operation => ((AsyncOperation)h.waitObject).IsDone,
        Routine => ((RoutineHandle)h.waitObject).IsFinished,
        _ => false,
    };

    private static bool Check(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return false;
        }
    }

    private void Step(RoutineHandle h)
    {
        if (!h.Owner.IsAlive) { Finish(h); return; }
        while (h.stack.Count > 0)
        {
            var top = h.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
                Finish(h);
                return;
            }
            if (h.IsFinished) return; // stopped from inside its own step
            if (!moved)
            {
                h.stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                h.stack.Push(nested);
                continue;
            }
            Wait(h, y);
            return;
        }
        Finish(h);
    }

    private static void Wait(RoutineHandle h, object y)
    {
        h.waitFrame = Clock.frameCount;
        h.waitObject = null;
        switch (y)
        {
            case null:
                h.waitKind = NextFrame;
                break;
            case WaitSeconds ws:
                h.waitKind = GameTime;
                h.waitUntilTicks = Clock.timeTicks + ws.Seconds.SecondsToTicks();
                break;
            case WaitRealSeconds wr:
                h.waitKind = RealTime;
                h.waitUntilTicks = Clock.realTicks + wr.Seconds.SecondsToTicks();
                break;
            case WaitFrameEnd:
                // Yielded during the frame-end pass itself: wait for the next frame's end.
                h.waitKind = FrameEnd;
                h.waitFrame = Clock.frameCount + (inFrameEndPass ? 1 : 0);
                break;
            case WaitUntil wu:
                h.waitKind = Until;
                h.waitObject = wu.Condition;
                break;
            case AsyncOperation op:
                h.waitKind = Operation;
                h.waitObject = op;
                break;
            case RoutineHandle other:
                h.waitKind = Routine;
                h.waitObject = other;
                break;
            default:
                // Any other value waits one frame.
                h.waitKind = NextFrame;
                break;
        }
    }

    private void Finish(RoutineHandle h)
    {
        h.IsFinished = true;
        h.stack.Clear();
        anyFinished = true;
    }
}
