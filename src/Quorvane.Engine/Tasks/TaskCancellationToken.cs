namespace Quorvane.Engine.Tasks;

/// <summary>
/// A cancellation token for game tasks. Actions registered with <see cref="Add"/> run once,
/// in registration order, when <see cref="Cancel"/> is called; <see cref="Remove"/> unregisters.
/// </summary>
public sealed class TaskCancellationToken
{
    private List<Action>? actions = new();

    public bool IsCancel => actions == null;

    public void Add(Action callback)
    {
        if (actions == null) { callback(); return; }
        actions.Add(callback);
    }

    public void Remove(Action callback) => actions?.Remove(callback);

    public void Cancel()
    {
        if (actions == null) return;
        var list = actions;
        actions = null;
        foreach (var a in list)
        {
            try { a(); }
            catch (Exception e) { Logging.Log.Error(e); }
        }
    }
}
