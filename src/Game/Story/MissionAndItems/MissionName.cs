namespace CoreScript.MissionAndItems;

/// <summary>The story's missions; each number is also the index of its record in the missions asset.</summary>
public enum MissionName
{
    None = 0,
    GoWithFriends = 1,
    GoToSchool = 2,
    WinBicycleMatch = 3,
    GoToFamily = 4,
    FindBag = 5,
    GetDepotKey = 6,
    CollectTravelItems = 7,
    GoToBed = 8,
    OrganizeBag = 9,
    GetConsentLetter = 10,
    DontOrganizeBag = 11,
    WakeUp = 12,
    ChangeClothes = 13,
    PlayGameName = 14,
    PlaySamePic = 15,
    PlayRunner = 16,
    PlayPlumper = 17,
    GoToStadium = 18,
    Intro = 19,
    SaveBird = 20,
    EndOfSeason1 = 21,
}
