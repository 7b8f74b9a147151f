namespace Engine.Prefs;

/// <summary>
/// The preferences the game reads and writes, as one static entry point over the
/// <see cref="PrefsStore"/> that the runtime installs with <see cref="Use"/> (each test can
/// install its own store over its own folder). Every call goes to that store; see it for the
/// rules on types, defaults and writing.
/// </summary>
public static class PlayerPrefs
{
    private static volatile PrefsStore _store;

    /// <summary>The installed store, or null before the runtime installed one.</summary>
    public static PrefsStore Store => _store;

    /// <summary>Installs the store every later call goes to (null uninstalls it).</summary>
    public static void Use(PrefsStore store) => _store = store;

    private static PrefsStore S => _store ?? throw new InvalidOperationException(
        "no preferences store is installed: the runtime calls PlayerPrefs.Use(store) at start");

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    /// <summary>Stores an integer under <paramref name="key"/>.</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);

    /// <summary>Stores a text under <paramref name="key"/>.</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public static bool HasKey(string key) => S.HasKey(key);

    /// <summary>Removes <paramref name="key"/>.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => S.DeleteAll();

    /// <summary>Writes the preferences file now.</summary>
    public static void Save() => S.Save();

    /// <summary>
    /// Writes the file when a change is pending; the runtime calls it at the end of each frame.
    /// Does nothing when no store is installed.
    /// </summary>
    public static bool FlushIfDirty() => _store?.FlushIfDirty() ?? false;
}
