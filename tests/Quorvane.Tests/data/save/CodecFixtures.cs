namespace Quorvane.Tests.data.save;

// Small saved classes for the codec tests, on their own abstract base (the union is over it).
// Tags here stay clear of the game's.

public abstract class Node
{
    public HashSet<Node> componentsDB;
    public HashSet<Node> childrenDB;
    public long Id { get; set; }
}

public enum Kind { None = 0, Pond = 3, Sea = 70000 }

[SaveType(200, "componentsDB", "name", "childrenDB", "Id")]
public sealed class SmallNode : Node
{
    public string name = "constructor default";
}

[SaveType("value", "label")]
public sealed class Counter
{
    public int value;
    public string label;
}

[SaveType(60001, "componentsDB", "childrenDB", "Id", "flags", "numbers", "cached", "counter", "ratio", "scale", "kind", "on")]
public sealed class BigNode : Node
{
    public Dictionary<int, bool> flags;
    public List<int> numbers;
    public Dictionary<long, Node> cached;
    public Counter counter;
    public double ratio;
    public float scale;
    public Kind kind;
    public bool on;
}

[SaveType(60002, "componentsDB", "childrenDB", "Id", "items")]
public sealed class Bag : Node, ISaveAfterRead
{
    public HashSet<Node> items = new();
    public void AfterSaveRead(int storedMembers) => items ??= new HashSet<Node>();
}

/// <summary>Has a reader and writer but no tag: never an element of a set.</summary>
[SaveType("componentsDB", "childrenDB", "Id")]
public sealed class UntaggedNode : Node { }

/// <summary>Not a saved class at all.</summary>
public sealed class PlainNode : Node { }
