using Engine;
using Engine.UI;

namespace CoreScript.Hud.Tablet;

/// <summary>One line of the tablet's mission list: the mission's text, an empty box, and the check mark once it is done.</summary>
public sealed class MissionControllerOnUi : Component
{
    public Text text;
    public GameObject boxIcon;
    public GameObject checkIcon;

    /// <summary>Writes the line and shows its box.</summary>
    public void GetText(string t)
    {
        if (text != null) text.text = t ?? "";
        if (boxIcon != null) boxIcon.SetActive(true);
    }

    /// <summary>Writes the line and hides its box.</summary>
    public void ClearText(string t)
    {
        if (text != null) text.text = t ?? "";
        if (boxIcon != null) boxIcon.SetActive(false);
    }

    public void CheckBox() => SetIconActiveStatus(true);

    public void SetIconActiveStatus(bool state)
    {
        if (checkIcon != null) checkIcon.SetActive(state);
    }

    /// <summary>Whether the line holds no mission text.</summary>
    public bool IsEmpty => text == null || string.IsNullOrEmpty(text.text);
}
