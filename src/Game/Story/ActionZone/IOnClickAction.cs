namespace CoreScript.ActionZone;

/// <summary>A component that reacts when its action zone is tapped.</summary>
public interface IOnClickAction
{
    /// <summary>Runs this component's part of the zone's action.</summary>
    void SetActionBehaviour(ActionManager actionManager);
}
