using Engine;

namespace Game.Sandbox;

/// <summary>Counts button presses and shows the count in Persian digits on a label.</summary>
public sealed class ClickCounter : Component
{
    public Engine.UI.Text label;
    public string format = "دکمه {0} بار زده شد";
    [RuntimeOnly] public int count;

    protected override void Start() => Show();

    public void Count()
    {
        count++;
        Show();
    }

    private void Show()
    {
        if (label != null) label.text = string.Format(format, PersianDigits(count));
    }

    /// <summary>Writes a number with Persian digits (۰ to ۹).</summary>
    public static string PersianDigits(int n)
    {
        var s = n.ToString(System.Globalization.CultureInfo.InvariantCulture).ToCharArray();
        for (int i = 0; i < s.Length; i++) if (s[i] >= '0' && s[i] <= '9') s[i] = (char)('۰' + (s[i] - '0'));
        return new string(s);
    }
}
