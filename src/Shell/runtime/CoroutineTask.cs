using System.Collections;
using Tamber.Platform.Core;

namespace Tamber;

public sealed partial class CoroutineManager
{
    /// <summary>One started routine: its id and the flags that the wrapper checks at every step.</summary>
    public sealed class CoroutineTask
    {
        internal CoroutineTask(IEnumerator? routine)
        {
            Routine = routine;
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

        internal IEnumerator? Routine { get; }

        public bool Running { get; internal set; }

        public bool Paused { get; internal set; }

        internal IEnumerator Wrapper() => new TaskWrapper(this);
    }

    /// <summary>
    /// The routine the engine runs for a task: while running, holds still when paused, otherwise
    /// advances the wrapped routine and yields exactly what it yielded. Written out by hand because it
    /// is stepped for every task in every frame.
    /// </summary>
    private sealed class TaskWrapper(CoroutineTask task) : IEnumerator
    {
        private readonly IEnumerator? _routine = task.Routine;
        private object? _current;

        public object? Current => _current;

        public bool MoveNext()
        {
            while (task.Running)
            {
                if (task.Paused)
                {
                    _current = null;
                    return true;
                }
                if (_routine != null && _routine.MoveNext())
                {
                    _current = _routine.Current;
                    return true;
                }
                task.Running = false;
            }
            _current = null;
            mCoroutines.Remove(task.Id);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }
}
