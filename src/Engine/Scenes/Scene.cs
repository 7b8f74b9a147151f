namespace Engine;

/// <summary>A loaded scene: its name and its root objects in file order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name) { this.name = name; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;

    public override string ToString() => name;
}
