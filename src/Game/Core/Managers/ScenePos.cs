namespace CoreScript.Managers;

/// <summary>An entry point of a story scene: the index into that scene's list of action zones.</summary>
public enum ScenePos
{
    Pos1 = 0,
    Pos2 = 1,
    Pos3 = 2,
    Pos4 = 3,
    Pos5 = 4,
    Pos6 = 5,
}
