using Engine;

namespace Season1.MiniGames.Dresser.Script;

/// <summary>One colour button of an outfit's panel: the variant it puts on and its highlight.</summary>
public sealed class DresserSelectButton : Component
{
    /// <summary>Shown while this variant is the one chosen in its outfit.</summary>
    public GameObject selectOn;

    /// <summary>The variant this button puts on: an index into the dresser content's materials.</summary>
    public int buttonIndex;

    /// <summary>A name for whoever edits the scene.</summary>
    public string slotName = "";
}
