using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvane.Engine.Logging;
using Quorvane.Engine.Tasks;

namespace Quorvane.Engine.Core;

/// <summary>
/// Compiles, on a background thread once the game's first screen is up, the code that the
/// precompiled images cannot hold and that play meets only minutes later: generic code made for
/// the game's own value types across its assemblies. That is the box and the builder's steps of
/// every async method on the game's task builders, and the methods (and async methods) of a
/// generic base class over a value type, such as an event handler's base over its event. Left to
/// itself the frame that first meets one (the first interstitial tip, the first flying gift, a
/// time-scale pause) compiles it, some milliseconds. A type that cannot be prepared is skipped.
/// </summary>
public static class CompileAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    private static int started;

    /// <summary>What a preparation did: the async methods and generic bases it found, the methods it compiled, what it skipped.</summary>
    public sealed class Outcome
    {
        public readonly List<Type> StateMachines = new();
        public readonly List<Type> GenericBases = new();
        public int Methods;
        public readonly List<string> Skipped = new();
    }

    /// <summary>
    /// Once a process: prepares the assemblies' generic code, then runs the extra warm-ups (small
    /// uses of library code over the game's value types), on a low-priority background thread.
    /// </summary>
    public static void StartOnce(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Action> extras)
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        var thread = new Thread(() => Run(assemblies, extras))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "compile ahead",
        };
        try { thread.Start(); }
        catch (Exception e) when (e is OutOfMemoryException or ThreadStartException) { Log.Debug($"compiling ahead did not start: {e.Message}"); }
    }

    // The work of the thread; its outcome goes to the log at the next frame.
    internal static void Run(IReadOnlyList<Assembly> assemblies, IReadOnlyList<Action> extras)
    {
        long began = Stopwatch.GetTimestamp();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        Outcome outcome;
        try { outcome = Prepare(assemblies); }
        catch (Exception e)
        {
            Volatile.Write(ref finished, $"compiling ahead stopped: {e.GetType().Name}: {e.Message}");
            return;
        }
        foreach (Action extra in extras)
        {
            try { extra(); }
            catch (Exception e) { outcome.Skipped.Add($"{extra.Method.Name}: {e.GetType().Name}: {e.Message}"); }
        }
        long compiledHere = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled;
        string skipped = outcome.Skipped.Count == 0 ? "" : $"; {outcome.Skipped.Count} skipped, the first: {outcome.Skipped[0]}";
        Volatile.Write(ref finished, FormattableString.Invariant(
            $"compiled ahead {compiledHere} methods in {Stopwatch.GetElapsedTime(began).TotalMilliseconds:F0} ms on a background thread: {outcome.StateMachines.Count} async methods' boxes, {outcome.GenericBases.Count} generic bases over value types{skipped}"));
    }

    // The outcome's line for the log, written by the frame thread (where the log's listeners are).
    private static string? finished;

    /// <summary>Called once a frame by the frame loop.</summary>
    internal static void Tick()
    {
        if (Volatile.Read(ref finished) == null) return;
        string? line = Interlocked.Exchange(ref finished, null);
        if (line != null) Log.Debug(line);
    }

    /// <summary>Prepares the generic code of the assemblies on this thread (see the class).</summary>
    public static Outcome Prepare(IReadOnlyList<Assembly> assemblies)
    {
        var outcome = new Outcome();
        var bases = new HashSet<Type>();
        foreach (Assembly assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; outcome.Skipped.Add($"{assembly.GetName().Name}: some types do not load"); }
            foreach (Type type in types)
            {
                if (!type.ContainsGenericParameters && typeof(IAsyncStateMachine).IsAssignableFrom(type))
                    PrepareStateMachine(type, outcome, withMoveNext: false);
                else if (type.IsClass && !type.ContainsGenericParameters)
                    for (Type? b = type.BaseType; b != null; b = b.BaseType)
                        if (b.IsConstructedGenericType && b.GenericTypeArguments.Any(a => a.IsValueType) && assemblies.Contains(b.Assembly) && bases.Add(b))
                            PrepareGenericBase(b, outcome);
            }
        }
        return outcome;
    }

    private static void PrepareStateMachine(Type stateMachine, Outcome outcome, bool withMoveNext)
    {
        try
        {
            List<MethodBase> methods = StateMachineWaits.MethodsFor(stateMachine);
            if (methods.Count == 0) return; // not on the game's builders
            if (withMoveNext) methods.Add(stateMachine.GetMethod(nameof(IAsyncStateMachine.MoveNext), Declared)!);
            PrepareAll(methods, outcome);
            outcome.StateMachines.Add(stateMachine);
        }
        catch (Exception e) { outcome.Skipped.Add($"{stateMachine}: {e.GetType().Name}: {e.Message}"); }
    }

    // A base such as InstantEvent<GemRefreshEvent>: its own methods, and its async methods made for the same arguments.
    private static void PrepareGenericBase(Type generic, Outcome outcome)
    {
        try
        {
            var methods = new List<MethodBase>();
            foreach (MethodInfo m in generic.GetMethods(Declared))
                if (!m.IsAbstract && !m.IsGenericMethodDefinition) methods.Add(m);
            methods.AddRange(generic.GetConstructors(Declared));
            PrepareAll(methods, outcome);
            outcome.GenericBases.Add(generic);
        }
        catch (Exception e)
        {
            outcome.Skipped.Add($"{generic}: {e.GetType().Name}: {e.Message}");
            return;
        }
        Type[] arguments = generic.GenericTypeArguments;
        foreach (Type nested in generic.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            // an async method of the class (one of a generic method has parameters of its own)
            if (!typeof(IAsyncStateMachine).IsAssignableFrom(nested) || nested.GetGenericArguments().Length != arguments.Length) continue;
            Type made;
            try { made = nested.MakeGenericType(arguments); }
            catch (Exception e)
            {
                outcome.Skipped.Add($"{nested} of {generic}: {e.GetType().Name}: {e.Message}");
                continue;
            }
            PrepareStateMachine(made, outcome, withMoveNext: true);
        }
    }

    private static void PrepareAll(List<MethodBase> methods, Outcome outcome)
    {
        foreach (MethodBase m in methods)
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            outcome.Methods++;
        }
    }
}
