using Quorvane.Engine.Tasks;

namespace Quorvane;

/// <summary>Saves at once when the application loses focus.</summary>
[Event]
public class AppFocusEventSave : AEvent<AppFocusEvent>
{
    protected override GameTask Run(EntityScene scene, AppFocusEvent a)
    {
        if (!a.isFocus) scene.GetComponent<SaveIOComponent>()?.SaveImmediate();
        return GameTask.CompletedTask;
    }
}

/// <summary>Saves at once when the application is paused.</summary>
[Event]
public class AppPauseEventSave : AEvent<AppPauseEvent>
{
    protected override GameTask Run(EntityScene scene, AppPauseEvent a)
    {
        if (a.isPause) scene.GetComponent<SaveIOComponent>()?.SaveImmediate();
        return GameTask.CompletedTask;
    }
}
