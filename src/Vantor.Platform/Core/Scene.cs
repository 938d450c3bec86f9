namespace Vantor.Platform;

/// <summary>A loaded scene: its root nodes in order.</summary>
public sealed class Scene
{
    internal readonly List<Node> roots = new();

    public string Name { get; }
    public IReadOnlyList<Node> Roots => roots;

    internal Scene(string name) { Name = name; }

    public override string ToString() => Name;
}
