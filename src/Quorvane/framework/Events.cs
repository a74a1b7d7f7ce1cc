using Quorvane.Engine.Tasks;

namespace Quorvane
{
    public interface IEvent
    {
        Type Type { get; }
    }

    /// <summary>Base of event handlers for the value-type event T; a failure is logged here.</summary>
    public abstract class AEvent<T> : IEvent where T : struct
    {
        public Type Type => typeof(T);

        protected abstract GameTask Run(EntityScene scene, T a);

        public async GameTask Handle(EntityScene scene, T a)
        {
            try
            {
                await Run(scene, a);
            }
            catch (Exception e)
            {
                LogPrinter.Error(e);
            }
        }
    }

    /// <summary>An event handler that does its work within the call (most screen refreshes).</summary>
    public abstract class InstantEvent<T> : AEvent<T> where T : struct
    {
        protected abstract void On(EntityScene scene, T a);

        protected sealed override GameTask Run(EntityScene scene, T a)
        {
            On(scene, a);
            return GameTask.CompletedTask;
        }
    }

    public class EventInfo
    {
        public IEvent IEvent { get; }

        public EventInfo(IEvent iEvent) { IEvent = iEvent; }
    }
}
