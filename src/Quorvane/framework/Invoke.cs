namespace Quorvane
{
    public interface IInvoke
    {
        Type Type { get; }
    }

    public abstract class AInvokeHandler<A> : IInvoke where A : struct
    {
        public virtual Type Type => typeof(A);
        public abstract void Handle(A a);
    }

    public abstract class AInvokeHandler<A, T> : IInvoke where A : struct
    {
        public virtual Type Type => typeof(A);
        public abstract T Handle(A a);
    }

    /// <summary>What a timer hands its handler: the argument it was created with.</summary>
    public struct TimerCallback
    {
        public object? Args;
    }

    /// <summary>Base of timer handlers: called with the timer's argument (null when it is not a T).</summary>
    public abstract class ATimer<T> : AInvokeHandler<TimerCallback> where T : class
    {
        public override void Handle(TimerCallback a) => Run(a.Args as T);

        protected abstract void Run(T? t);
    }
}
