namespace CoreScript.Character;

/// <summary>What a single and a double press do to a character.</summary>
public interface ITouchHandler
{
    void OnSingleTouch();
    void OnDoubleTouch();
}
