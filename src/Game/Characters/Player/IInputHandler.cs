namespace CoreScript.Character;

/// <summary>Tells when a press has chosen a new walking target.</summary>
public interface IInputHandler
{
    event Action OnTargetChange;
}
