namespace CoreScript.Managers;

/// <summary>The scene catalogue: each scene file is named exactly like its value.</summary>
public enum ScenesList
{
    MainMenu = 0,
    ComicSeason1 = 1,
    BicycleMatch = 2,
    NirvakRoom = 3,
    NirvakIndoorHouse = 4,
    NirvakOutDoorHouse = 5,
    Depot = 6,
    SearchObject = 7,
    OrganizeBag = 8,
    SchoolIndoor = 9,
    Stadium = 10,
    BusInside = 11,
    Escape = 12,
    Dodge = 13,
    SchoolOutdoor = 14,
    Dresser = 15,
    Nirvak2Runner = 16,
    Nirvak2Plumper = 17,
    GameName = 18,
    SamePic = 19,
    MiniGameMenu = 20,
}
