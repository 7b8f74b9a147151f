using System.Text;
using CoreScript.Managers;

namespace CoreScript.Hud.Profile;

/// <summary>What counts as a name, how long it may be, and how an age is written on the labels.</summary>
public static class ProfileRules
{
    /// <summary>A name needs at least this many letters.</summary>
    public const int MinNameLength = 3;

    /// <summary>A name is cut to this many characters: it is stored, shown on small labels and sent to the account service inside the detail record.</summary>
    public const int MaxNameLength = 30;

    /// <summary>"New user": the name given when the player skips the first-run popup.</summary>
    public const string NewUserName = "کاربر جدید";

    public const int MinAge = 4;
    public const int MaxAge = 16;

    /// <summary>
    /// The name as typed, without surrounding spaces or control characters, cut to
    /// <see cref="MaxNameLength"/> characters (never through the middle of a surrogate pair).
    /// </summary>
    public static string CleanName(string typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) sb.Append(c);
        string name = sb.ToString().Trim();
        if (name.Length > MaxNameLength)
        {
            int cut = MaxNameLength;
            if (char.IsHighSurrogate(name[cut - 1])) cut--;
            name = name.Substring(0, cut).TrimEnd();
        }
        return name;
    }

    /// <summary>Whether <paramref name="typed"/> makes a name long enough to keep.</summary>
    public static bool IsName(string typed) => CleanName(typed).Length >= MinNameLength;

    /// <summary>Whether a name of at least <see cref="MinNameLength"/> letters has been stored.</summary>
    public static bool HasSavedName() => Engine.Prefs.PlayerPrefs.HasKey(PlayerPrefsManager.NameKey) && IsName(PlayerPrefsManager.GetName());

    /// <summary>"+15" above 15, "-5" at 4 or below, else the age in digits.</summary>
    public static string AgeLabel(int age) => age > 15 ? "+15" : age <= 4 ? "-5" : age.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
