using System.Collections;
using Tamber.Platform.Core;

namespace Tamber;

public sealed partial class CoroutineManager
{
    /// <summary>One started routine: its id and the flags that the wrapper checks at every step.</summary>
    public sealed class CoroutineTask
    {
        private readonly IEnumerator? _routine;

        internal CoroutineTask(IEnumerator? routine)
        {
            _routine = routine;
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

        public bool Running { get; internal set; }

        public bool Paused { get; internal set; }

        internal IEnumerator Wrapper()
        {
            var routine = _routine;
            while (Running)
            {
                if (Paused)
                {
                    yield return null;
                    continue;
                }
                if (routine != null && routine.MoveNext())
                {
                    yield return routine.Current;
                    continue;
                }
                Running = false;
            }
            mCoroutines.Remove(Id);
        }
    }
}
