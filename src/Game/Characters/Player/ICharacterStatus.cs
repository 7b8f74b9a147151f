namespace CoreScript.Character;

/// <summary>Announces a character's state by name ("walk", "run", "idle" or an animation name).</summary>
public interface ICharacterStatus
{
    event Action<string> OnStateChange;
}
