using Tarnwick.Engine;

namespace Tarnwick.Platform.Fsm;

/// <summary>
/// Named nodes (by class), one current node and a blackboard of named values. Changing state exits the
/// current node and enters the next; a change made inside an enter step wins over the one that entered it.
/// </summary>
public sealed class StateMachine(object owner)
{
    readonly Dictionary<string, IStateNode> _nodes = new(StringComparer.Ordinal);
    readonly List<string> _order = new();
    readonly Dictionary<string, object?> _blackboard = new(StringComparer.Ordinal);
    IStateNode? _current;

    public object Owner { get; } = owner;

    public string? CurrentNode => _current == null ? null : NameOf(_current.GetType());
    public string? PreviousNode { get; private set; }
    public IReadOnlyList<string> NodeNames => _order;

    public static string NameOf(Type nodeType) => nodeType.FullName ?? nodeType.Name;

    public void AddNode(IStateNode node)
    {
        string name = NameOf(node.GetType());
        if (!_nodes.TryAdd(name, node)) throw new InvalidOperationException($"node {name} is already in the machine");
        _order.Add(name);
        node.OnCreate(this);
    }

    /// <summary>Makes the node current and enters it; the previous node's exit step is not called.</summary>
    public void Run<T>() where T : IStateNode => Run(NameOf(typeof(T)));

    public void Run(string name)
    {
        if (!_nodes.TryGetValue(name, out var node))
        {
            Log.Error($"Can not found entry node: {name}");
            return;
        }
        PreviousNode = CurrentNode;
        _current = node;
        node.OnEnter();
    }

    public void ChangeState<T>() where T : IStateNode => ChangeState(NameOf(typeof(T)));

    public void ChangeState(string name)
    {
        if (!_nodes.TryGetValue(name, out var node))
        {
            Log.Error($"Can not found node: {name}");
            return;
        }
        PreviousNode = CurrentNode;
        _current?.OnExit();
        _current = node;
        node.OnEnter();
    }

    public void Update() => _current?.OnUpdate();

    public void SetBlackboardValue(string key, object? value) => _blackboard[key] = value;

    public object? GetBlackboardValue(string key) => _blackboard.TryGetValue(key, out var v) ? v : null;
}
