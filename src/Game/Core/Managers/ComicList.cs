namespace CoreScript.Managers;

/// <summary>The comic clips; each name is also the clip's name in the clip bundle.</summary>
public enum ComicList
{
    Intro = 0,
    WinningTheRace = 1,
    GetTablet = 2,
    GetLetter = 3,
    Storm = 4,
    SaveBirds = 5,
    EndOfSeasonOneWithBirds = 6,
    EndOfSeasonOne = 7,
}
