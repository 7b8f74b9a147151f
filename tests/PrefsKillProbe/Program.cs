using Engine.Prefs;

// Usage: PrefsKillProbe <data folder>
//
// Opens the preferences store in the folder, continues the counter found there, and then, frame
// after frame, changes a set of keys that all derive from the counter and flushes once per frame,
// as the runtime does. The value of "text" grows with the counter, so writes get longer and a
// kill lands inside one more often. After the first flush it prints "ready <counter>" on its
// standard output, so the test knows from which point on the file must hold at least that counter.
//
// The content rule the test checks after every kill, for the counter n found in the file:
//   "counter" = n, "half" = n / 2 (float), "text" = Text(n), "slot0".."slot7" = n,
//   and "odd" is present (holding "n is odd") exactly when n is odd.

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsKillProbe <data folder>");
    return 2;
}

Engine.Log.ToConsole = true;
PlayerPrefs.Use(PrefsStore.InFolder(args[0]));

int n = PlayerPrefs.GetInt("counter", 0);
Frame(++n);
PlayerPrefs.FlushIfDirty();
Console.Out.WriteLine("ready " + n);
Console.Out.Flush();

while (true)
{
    Frame(++n);
    PlayerPrefs.FlushIfDirty();
}

static void Frame(int n)
{
    PlayerPrefs.SetInt("counter", n);
    PlayerPrefs.SetFloat("half", n / 2f);
    PlayerPrefs.SetString("text", Text(n));
    for (int i = 0; i < 8; i++) PlayerPrefs.SetInt("slot" + i, n);
    if (n % 2 == 1) PlayerPrefs.SetString("odd", n + " is odd");
    else PlayerPrefs.DeleteKey("odd");
}

// Persian and Latin text whose length grows with n and starts again every 400 frames.
static string Text(int n) => string.Concat(Enumerable.Repeat("سلام-ab ", n % 400)) + n;
