using System.Collections;

namespace Tamber;

public sealed partial class CoroutineManager
{
    /// <summary>
    /// One started routine: its id and the flags that are checked at every step. It is itself the
    /// routine the engine runs for the task: while running it holds still when paused, otherwise it
    /// advances the wrapped routine and yields exactly what that yielded; written out by hand (and
    /// one object with the task) because it is stepped for every task in every frame.
    /// </summary>
    public sealed class CoroutineTask : IEnumerator
    {
        private readonly IEnumerator? _routine;
        private object? _current;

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

        object? IEnumerator.Current => _current;

        bool IEnumerator.MoveNext()
        {
            while (Running)
            {
                if (Paused)
                {
                    _current = null;
                    return true;
                }
                if (_routine != null && _routine.MoveNext())
                {
                    _current = _routine.Current;
                    return true;
                }
                Running = false;
            }
            _current = null;
            mCoroutines.Remove(Id);
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}
