using CoreScript.Hud;
using Engine;
using Engine.UI;

namespace MiniGames.Frame.Script;

/// <summary>The page dots under the mini-game menu's row: one dot per card, the centred card's dot lit.</summary>
public sealed class MiniGameMenuDots : Component, IDots
{
    /// <summary>The object that holds the dots, shown and hidden as a whole.</summary>
    public GameObject dotsRoot;
    public Image[] dots = Array.Empty<Image>();
    public Sprite onDot;
    public Sprite offDot;

    private int _index;

    public int IndexNow
    {
        get => _index;
        set
        {
            _index = value;
            EnableDots();
        }
    }

    public void EnableDots()
    {
        for (int i = 0; i < dots.Length; i++)
        {
            if (dots[i] == null) continue;
            dots[i].sprite = i == _index ? onDot : offDot;
            dots[i].transform.localScale = i == _index ? new System.Numerics.Vector3(1.25f, 1.25f, 1f) : System.Numerics.Vector3.One;
        }
    }

    public void DotsActivation(bool status)
    {
        if (dotsRoot != null && dotsRoot.activeSelf != status) dotsRoot.SetActive(status);
    }
}
