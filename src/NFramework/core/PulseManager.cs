using System.Collections;
using Engine;

namespace NFramework
{
    /// <summary>
    /// The frame-loop hub: per-frame, fixed-step, late-frame and destruction callbacks and stepped routines
    /// for code that is not attached to an entity, and the main thread's synchronisation context. It reaches
    /// the engine through one holder entity, "PulseController", made on first need in the active scene;
    /// when the engine destroys it, the next call makes a fresh one with empty lists.
    /// </summary>
    public sealed class PulseManager : Singleton<PulseManager>
    {
        private static SynchronizationContext context;

        private PulseController pulseExecuter;

        private PulseManager() { }

        /// <summary>The holder's component; every operation but <see cref="GetContext"/> creates it when missing.</summary>
        private PulseController PulseExecuter
        {
            get
            {
                var current = pulseExecuter;
                if (current != null && current.IsAlive) return current;
                // Not kept across scenes: the holder belongs to the scene it was made in.
                var holder = new Entity(nameof(PulseController));
                current = holder.AddComponent<PulseController>();
                pulseExecuter = current;
                return current;
            }
        }

        // ---- static facade ----

        /// <summary>Starts a stepped routine on the holder and returns the engine's handle of it.</summary>
        public static RoutineHandle StartFiber(IEnumerator routine) => Instance.mStartFiber(routine);

        /// <summary>Stops the routine started with this enumerator; null does nothing.</summary>
        public static void StopFiber(IEnumerator routine) => Instance.mStopFiber(routine);

        /// <summary>Stops the routine behind a handle from <see cref="StartFiber"/>; null does nothing.</summary>
        public static void StopFiber(RoutineHandle handle) => Instance.mStopFiber(handle);

        public static void StopAllFibers() => Instance.mStopAllFibers();

        public static void AddUpdateListener(Action call) => Instance.mAddUpdateListener(call);

        public static void RemoveUpdateListener(Action call) => Instance.mRemoveUpdateListener(call);

        public static void RemoveAllUpdateListeners() => Instance.mRemoveAllUpdateListeners();

        public static void AddFixedUpdateListener(Action call) => Instance.mAddFixedUpdateListener(call);

        public static void RemoveFixedUpdateListener(Action call) => Instance.mRemoveFixedUpdateListener(call);

        public static void RemoveAllFixedUpdateListeners() => Instance.mRemoveAllFixedUpdateListeners();

        public static void AddLateUpdateListener(Action call) => Instance.mAddLateUpdateListener(call);

        public static void RemoveLateUpdateListener(Action call) => Instance.mRemoveLateUpdateListener(call);

        public static void RemoveAllLateUpdateListeners() => Instance.mRemoveAllLateUpdateListeners();

        public static void AddDestroyListener(Action call) => Instance.mAddDestroyListener(call);

        public static void RemoveDestroyListener(Action call) => Instance.mRemoveDestroyListener(call);

        public static void RemoveAllDestroyListeners() => Instance.mRemoveAllDestroyListeners();

        /// <summary>Empties all four lists; running routines are left alone.</summary>
        public static void RemoveAllListeners() => Instance.mRemoveAllListeners();

        /// <summary>
        /// The synchronisation context of the thread that first asked while it had one; ask first on the
        /// main thread. A thread without a context gets null and nothing is kept, so a later call tries again.
        /// </summary>
        public static SynchronizationContext GetContext()
        {
            var cached = Volatile.Read(ref context);
            if (cached != null) return cached;
            _ = Instance;
            cached = SynchronizationContext.Current;
            Volatile.Write(ref context, cached);
            return cached;
        }

        // ---- instance operations ----

        public RoutineHandle mStartFiber(IEnumerator routine) => PulseExecuter.StartRoutine(routine);

        public void mStopFiber(IEnumerator routine) => PulseExecuter.StopRoutine(routine);

        public void mStopFiber(RoutineHandle handle) => PulseExecuter.StopRoutine(handle);

        public void mStopAllFibers() => PulseExecuter.StopAllRoutines();

        public void mAddUpdateListener(Action call) => PulseExecuter.AddUpdateListener(call);

        public void mRemoveUpdateListener(Action call) => PulseExecuter.RemoveUpdateListener(call);

        public void mRemoveAllUpdateListeners() => PulseExecuter.RemoveAllUpdateListeners();

        public void mAddFixedUpdateListener(Action call) => PulseExecuter.AddFixedUpdateListener(call);

        public void mRemoveFixedUpdateListener(Action call) => PulseExecuter.RemoveFixedUpdateLinstener(call);

        public void mRemoveAllFixedUpdateListeners() => PulseExecuter.RemoveAllFixedUpdateListeners();

        public void mAddLateUpdateListener(Action call) => PulseExecuter.AddLateUpdateListener(call);

        public void mRemoveLateUpdateListener(Action call) => PulseExecuter.RemoveLateUpdateListener(call);

        public void mRemoveAllLateUpdateListeners() => PulseExecuter.RemoveAllLateUpdateListeners();

        public void mAddDestroyListener(Action call) => PulseExecuter.AddDestroyListener(call);

        public void mRemoveDestroyListener(Action call) => PulseExecuter.RemoveDestroyListener(call);

        public void mRemoveAllDestroyListeners() => PulseExecuter.RemoveAllDestroyListeners();

        public void mRemoveAllListeners() => PulseExecuter.RemoveAllListeners();
    }
}
