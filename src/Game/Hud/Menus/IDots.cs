namespace CoreScript.Hud;

/// <summary>The page dots of a paged menu.</summary>
public interface IDots
{
    /// <summary>The page shown; setting it moves the lit dot.</summary>
    int IndexNow { get; set; }

    /// <summary>Lights the dot of <see cref="IndexNow"/> only.</summary>
    void EnableDots();

    /// <summary>Shows or hides all the dots.</summary>
    void DotsActivation(bool status);
}
