using System.Collections;
using Engine;

namespace NFramework
{
    public partial class Utility
    {
        /// <summary>Calls <paramref name="cb"/> after <paramref name="sec"/> seconds of game time.</summary>
        public void WaitForSecond(float sec, Action cb) => StartRoutine(Wait(sec, cb));

        /// <summary>The seconds wait as a routine, not started.</summary>
        public IEnumerator Wait(float sec, Action cb)
        {
            yield return new WaitSeconds(sec);
            cb?.Invoke();
        }

        /// <summary>Calls <paramref name="cb"/> at the end of frame number <paramref name="frameNum"/>, the current one counting as the first.</summary>
        public void WaitForFrame(int frameNum, Action cb) => StartRoutine(Wait(frameNum, cb));

        /// <summary>As <see cref="WaitForFrame"/>; the handle stops the wait early through this component.</summary>
        public RoutineHandle WaitForFrameFiber(int frameNum, Action cb) => StartRoutine(Wait(frameNum, cb));

        /// <summary>The frame wait as a routine, not started; 0 or 1 calls back at the end of the current frame.</summary>
        public IEnumerator Wait(int frameNum, Action cb)
        {
            int left = frameNum;
            while (true)
            {
                yield return WaitFrameEnd.Instance;
                if (--left > 0) continue;
                cb?.Invoke();
                yield break;
            }
        }

        /// <summary>Runs the actions one by one, <paramref name="interval"/> seconds of game time apart, the first after one interval.</summary>
        public void SequenceInterval(float interval, IList<Action> actions) => StartRoutine(Sequence(interval, actions));

        private static IEnumerator Sequence(float interval, IList<Action> actions)
        {
            foreach (var action in actions)
            {
                yield return new WaitSeconds(interval);
                // An empty entry still takes its interval.
                action?.Invoke();
            }
        }
    }
}
