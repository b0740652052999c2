using System.Collections;
using Tamber.Platform.Routines;

namespace Tamber.Shell.Runtime;

public sealed partial class CoroutineManager
{
    /// <summary>
    /// One started routine: its id and stop flag, and, being the scheduler's own record of the routine,
    /// its pause flag too. The scheduler steps the wrapped routine directly and yields exactly what it
    /// yielded; a paused task polls once per frame, a stopped one is never advanced again.
    /// </summary>
    public sealed class CoroutineTask : Routine
    {
        internal CoroutineTask(IEnumerator? routine) : base(routine ?? Nothing())
        {
            Id = ID_Counter++;
            Running = true;
        }

        /// <summary>Next id to hand out; process-wide, so it survives a re-created manager.</summary>
        internal static long ID_Counter
        {
            get => State.IdCounter;
            private set => State.IdCounter = value;
        }

        public long Id { get; }

        /// <summary>True until the routine ends, is stopped or its manager is destroyed; a failed step leaves it set.</summary>
        public bool Running { get; private set; }

        internal void Finish()
        {
            Running = false;
            Stop();
        }

        protected override void OnEnded()
        {
            Running = false;
            mCoroutines.Remove(Id);
        }

        private static IEnumerator Nothing()
        {
            yield break;
        }
    }
}
