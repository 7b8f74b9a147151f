namespace CoreScript.Scene;

/// <summary>The scene's checkpoint recorder, which the level start asks to record this scene.</summary>
public interface ICheckpointRecorder
{
    /// <summary>Records the scene's checkpoint when its conditions hold; a second call changes nothing.</summary>
    void SetMissionDone();
}
