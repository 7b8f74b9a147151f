namespace CoreScript.Character;

/// <summary>
/// The horizontal range of a story scene the boy may walk in. The scene's level start provides
/// it; <see cref="Targeting"/> clamps held targets to it.
/// </summary>
public interface IWalkableRange
{
    float SceneLeftSide { get; }
    float SceneRightSide { get; }
}
