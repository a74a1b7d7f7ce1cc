/*
 * Lets an async flow pause until another flow reports a struct of a given type. Wait registers a
 * ResultCallback in tcss under that type and awaits its task. Notify, a cancelled token, an
 * elapsed timeout, a newer wait of the same type or the destruction of the component completes it.
 * The callback drops its task as it completes, so the first ending wins and later ones do nothing.
 */
using Quorvane.Engine.Tasks;

namespace Quorvane
{
    public static class WaitTypeError
    {
        /// <summary>
        /// Zero is also the default of an int, so a reported struct whose Error was left unset
        /// reads as success.
        /// </summary>
        public const int Success = 0;
        public const int Destroy = 1;
        public const int Cancel = 2;
        public const int Timeout = 3;
    }

    public interface IWaitType
    {
        int Error { get; set; }
    }

    /// <summary>Reported by the new-producer popup when it hides.</summary>
    public struct Wait_UIUINewProducerUnlockHide : IWaitType
    {
        public int Error { get; set; }
    }

    /// <summary>Lets one flow wait until another reports a wait type; at most one pending wait per type.</summary>
    public class ObjectWait : Entity, IAwake, IDestroy
    {
        /// <summary>
        /// The value under typeof(T) has to be a ResultCallback&lt;T&gt; for that same T, since
        /// Notify and Register cast to it unchecked. It is typed object because T differs per
        /// entry.
        /// </summary>
        public Dictionary<Type, object> tcss = new();
    }

    [ObjectSystem]
    public class ObjectWaitAwakeSystem : AwakeSystem<ObjectWait>
    {
        /// <summary>
        /// Destroy completes the waits but leaves their entries in the map, so they are dropped
        /// here.
        /// </summary>
        protected override void Awake(ObjectWait self) => self.tcss.Clear();
    }

    [ObjectSystem]
    public class ObjectWaitDestroySystem : DestroySystem<ObjectWait>
    {
        protected override void Destroy(ObjectWait self)
        {
            // Loops over a copy, because a resumed flow may wait or notify again and change tcss,
            // which would break a live enumeration.
            foreach (object v in self.tcss.Values.ToArray()) ((ObjectWaitSystem.IDestroyRun)v).SetResult();
        }
    }

    public static class ObjectWaitSystem
    {
        /// <summary>
        /// A non-generic view of the callbacks, so that destroy can end waits whose result type it
        /// does not know.
        /// </summary>
        public interface IDestroyRun
        {
            void SetResult();
        }

        public class ResultCallback<K> : IDestroyRun where K : struct, IWaitType
        {
            private GameTask<K>? tcs;

            public ResultCallback() { tcs = GameTask<K>.Create(true); }

            public bool IsDisposed => tcs == null;

            /// <summary>
            /// Null once the wait has ended, so it has to be read while the wait is pending.
            /// </summary>
            public GameTask<K>? Task => tcs;

            public void SetResult(K k)
            {
                // The field is cleared before completion, so an ending triggered from inside the
                // resumed flow finds null and does nothing.
                var t = tcs;
                tcs = null;
                t?.SetResult(k);
            }

            public void SetResult()
            {
                var t = tcs;
                tcs = null;
                t?.SetResult(new K { Error = WaitTypeError.Destroy });
            }

            /// <summary>Ends the wait with the given error code (cancel, time-out).</summary>
            public void SetError(int error)
            {
                var t = tcs;
                tcs = null;
                t?.SetResult(new K { Error = error });
            }
        }

        /// <summary>
        /// Waits until <see cref="Notify{T}"/> reports a T. Cancelling the token ends the wait with
        /// <see cref="WaitTypeError.Cancel"/>. A second wait of a type already pending replaces
        /// the first, which then ends with <see cref="WaitTypeError.Cancel"/>.
        /// </summary>
        public static GameTask<T> Wait<T>(this ObjectWait self, TaskCancellationToken? cancellationToken = null) where T : struct, IWaitType =>
            Await(self, Register<T>(self), cancellationToken);

        /// <summary>As <see cref="Wait{T}(ObjectWait, TaskCancellationToken)"/>, ending with <see cref="WaitTypeError.Timeout"/> after <paramref name="timeout"/> ms of real time.</summary>
        public static async GameTask<T> Wait<T>(this ObjectWait self, int timeout, TaskCancellationToken? cancellationToken = null) where T : struct, IWaitType
        {
            // The timer and the await share this one callback, which lets End tell this wait from
            // a later one of the same type.
            ResultCallback<T> tcs = Register<T>(self);
            var timerToken = new TaskCancellationToken();
            TimeoutRun().Coroutine();
            try
            {
                return await Await(self, tcs, cancellationToken);
            }
            finally
            {
                // With a timeout of 5000 and a notify at 1200 ms, this stops the timer early and
                // TimeoutRun returns without ending anything.
                timerToken.Cancel();
            }

            async GameTask TimeoutRun()
            {
                await TimerComponent.Instance.WaitAsync(timeout, timerToken);
                if (timerToken.IsCancel) return;
                End(self, tcs, WaitTypeError.Timeout);
            }
        }

        /// <summary>The registered wait's result; cancelling the token ends it with <see cref="WaitTypeError.Cancel"/>.</summary>
        private static async GameTask<T> Await<T>(ObjectWait self, ResultCallback<T> tcs, TaskCancellationToken? cancellationToken) where T : struct, IWaitType
        {
            Action? cancel = null;
            if (cancellationToken != null)
            {
                // Kept in a local because Remove needs the same delegate that Add received.
                cancel = () => End(self, tcs, WaitTypeError.Cancel);
                cancellationToken.Add(cancel);
            }
            try
            {
                return await (tcs.Task ?? throw new InvalidOperationException($"the wait for {typeof(T).Name} has already ended"));
            }
            finally
            {
                if (cancel != null) cancellationToken?.Remove(cancel);
            }
        }

        public static void Notify<T>(this ObjectWait self, T obj) where T : struct, IWaitType
        {
            // With nobody waiting the report is dropped, not stored, so the wait has to be
            // registered before the notify.
            if (!self.tcss.TryGetValue(typeof(T), out object? tcs)) return;
            // Removed before completing: if the resumed flow waits for T again, its new entry must
            // not be the one deleted.
            self.tcss.Remove(typeof(T));
            ((ResultCallback<T>)tcs).SetResult(obj);
        }

        private static ResultCallback<T> Register<T>(ObjectWait self) where T : struct, IWaitType
        {
            if (self.tcss.TryGetValue(typeof(T), out object? previous))
            {
                // The old entry has to go first, as Add below throws on a key that is present.
                self.tcss.Remove(typeof(T));
                ((ResultCallback<T>)previous).SetError(WaitTypeError.Cancel);
            }
            var tcs = new ResultCallback<T>();
            self.tcss.Add(typeof(T), tcs);
            return tcs;
        }

        private static void End<T>(ObjectWait self, ResultCallback<T> tcs, int error) where T : struct, IWaitType
        {
            if (tcs.IsDisposed) return;
            // Removes the entry only if it is still this callback, so a late ending cannot
            // unregister a newer wait for the same type.
            if (self.tcss.TryGetValue(typeof(T), out object? current) && current == tcs) self.tcss.Remove(typeof(T));
            tcs.SetError(error);
        }
    }
}
