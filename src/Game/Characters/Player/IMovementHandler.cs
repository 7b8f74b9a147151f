namespace CoreScript.Character;

/// <summary>The move state of a character and the way to stop it.</summary>
public interface IMovementHandler
{
    bool IsWalking { get; }
    bool IsRunning { get; }
    bool InIdle { get; }
    /// <summary>True while the next press must send the boy to a dialog zone's talk position.</summary>
    bool ChangePositionOnDialog { get; set; }
    /// <summary>Raised after every change of the move state (also when it repeats).</summary>
    event Action OnMoveStateChange;
    /// <summary>Stops the character where he stands.</summary>
    void EndMove();
}
