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

    public class EventInfo
    {
        public IEvent IEvent { get; }

        public EventInfo(IEvent iEvent) { IEvent = iEvent; }
    }
}
