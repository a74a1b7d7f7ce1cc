namespace Quorvane.Engine.Tasks;

/// <summary>
/// A cancellation token for game tasks. Actions registered with <see cref="Add"/> run once,
/// in registration order, when <see cref="Cancel"/> is called; <see cref="Remove"/> unregisters.
/// </summary>
public sealed class TaskCancellationToken
{
    // A walker makes a token for every leg, and most legs register one wait, done with it before
    // anyone cancels: the first action has a place of its own, a list is made only for more.
    // Everything in the list was registered after the first action, if that is still there.
    private Action? first;
    private List<Action>? more;
    private bool cancelled;

    public bool IsCancel => cancelled;

    public void Add(Action callback)
    {
        if (cancelled) { callback(); return; }
        if (first == null && (more == null || more.Count == 0)) first = callback;
        else (more ??= new List<Action>()).Add(callback);
    }

    /// <summary>Unregisters the earliest registration of the action that is still there.</summary>
    public void Remove(Action callback)
    {
        if (cancelled) return;
        if (first != null && first.Equals(callback)) first = null;
        else more?.Remove(callback);
    }

    public void Cancel()
    {
        if (cancelled) return;
        cancelled = true;
        Action? one = first;
        List<Action>? list = more;
        first = null;
        more = null;
        if (one != null) Run(one);
        if (list == null) return;
        foreach (var a in list) Run(a);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Logging.Log.Error(e); }
    }
}
