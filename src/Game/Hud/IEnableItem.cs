using CoreScript.Managers;

namespace CoreScript.Hud;

/// <summary>A HUD canvas that switches itself on or off for the game status.</summary>
public interface IEnableItem
{
    /// <summary>Shows or hides the canvas for the status now in force.</summary>
    void SetItemActive(GameStatus status);

    /// <summary>Shows the canvas.</summary>
    void Enable();

    /// <summary>Hides the canvas.</summary>
    void Disable();
}
