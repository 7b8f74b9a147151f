namespace CoreScript.GameCamera;

/// <summary>How the story camera moves. The numbers are stored in scene files.</summary>
public enum CameraType
{
    /// <summary>Follows the boy horizontally inside the scene's bounds.</summary>
    Follower = 0,
    /// <summary>Glides once from a first point to a target point.</summary>
    MovePointToPoint = 1,
    /// <summary>Stays where it was placed.</summary>
    StandAlone = 2,
}
