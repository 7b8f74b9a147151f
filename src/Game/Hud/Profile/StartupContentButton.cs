using Engine;
using Engine.UI;

namespace CoreScript.Hud.Profile;

/// <summary>One age card of the first-run popup's carousel.</summary>
public sealed class StartupContentButton : Component
{
    /// <summary>The age this card stands for.</summary>
    public int age;

    /// <summary>Its place in the carousel.</summary>
    public int index;

    /// <summary>The card's picture.</summary>
    public Image icon;

    /// <summary>The picture while selected.</summary>
    public Sprite onSprite;

    /// <summary>The picture while not selected.</summary>
    public Sprite offSprite;

    protected override void Awake()
    {
        if (icon == null) icon = GetComponent<Image>();
    }
}
