using System.Collections;

namespace Quorvane
{
    /// <summary>
    /// A two-step routine: the first step runs the start function and yields what it returns,
    /// the second ends. The engine's routines can step it; it cannot be reset.
    /// </summary>
    public sealed class StepRoutine<T> : IEnumerator<T>
    {
        private readonly Func<T> start;
        private int step;

        public StepRoutine(Func<T> start) => this.start = start;

        public T Current { get; private set; } = default!;

        object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                Current = start();
                return true;
            }
            step = 2;
            return false;
        }

        public void Reset() => throw new NotSupportedException("this routine cannot be reset");

        public void Dispose() { }
    }
}
