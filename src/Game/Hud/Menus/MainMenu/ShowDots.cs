using Engine;

namespace CoreScript.Hud;

/// <summary>The page dots under a paged menu: the dot of the page shown is lit.</summary>
public sealed class ShowDots : Component, IDots
{
    public GameObject dotsRoot;
    public GameObject[] dots = Array.Empty<GameObject>();

    [RuntimeOnly] public int indexNow;

    public int IndexNow
    {
        get => indexNow;
        set
        {
            indexNow = value;
            EnableDots();
        }
    }

    public void EnableDots()
    {
        for (int i = 0; i < dots.Length; i++)
            if (dots[i] != null) dots[i].SetActive(i == indexNow);
    }

    public void DotsActivation(bool status)
    {
        if (dotsRoot != null) dotsRoot.SetActive(status);
    }
}
