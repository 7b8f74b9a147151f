namespace Engine;

/// <summary>A reusable object hierarchy loaded from content/prefabs; <see cref="EngineObject.Instantiate{T}(T, Transform)"/>
/// its <see cref="root"/> to place a copy. The template itself never runs hooks.</summary>
[SharedAsset]
public sealed class Prefab
{
    public string path { get; }
    public GameObject root { get; }
    internal Prefab(string path, GameObject root) { this.path = path; this.root = root; }
}
