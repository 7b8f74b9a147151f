namespace Engine;

/// <summary>Lets the content loader set a non-public field from a scene, prefab or data file.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of the content loader's reach (it is runtime state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeOnlyAttribute : Attribute { }

/// <summary>Marks a class whose instances are shared assets: a copy of an object refers to the same instance.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute { }
