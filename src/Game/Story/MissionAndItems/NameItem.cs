namespace CoreScript.MissionAndItems;

/// <summary>The mission items that go into the boy's bag; <see cref="None"/> marks an empty entry.</summary>
public enum NameItem
{
    None = 0,
    DepotKey = 1,
    ConsentLetter = 2,
    Torch = 3,
    SleepBag = 4,
    Rope = 5,
    Hellmet = 6,
}
