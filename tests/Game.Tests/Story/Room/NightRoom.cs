using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.Story.Room;

/// <summary>
/// The boy's room as he reaches it at bedtime (see <see cref="StoryScene"/>): the whole first day
/// done, the trip things brought from the storeroom into the bag as the storeroom's win puts them
/// there, bedtime handed out by his father, and the room entered from the stairs. It loads with no
/// warning or error.
/// </summary>
public sealed class NightRoom : StoryScene
{
    public static readonly MissionName[] FirstDay =
    {
        MissionName.WakeUp, MissionName.ChangeClothes, MissionName.Intro, MissionName.GoToFamily, MissionName.FindBag,
        MissionName.GoWithFriends, MissionName.WinBicycleMatch, MissionName.GoToSchool, MissionName.GetDepotKey,
    };

    public static readonly NameItem[] TripThings = { NameItem.Torch, NameItem.SleepBag, NameItem.Rope, NameItem.Hellmet };

    public NightRoom(ScenePos entry = ScenePos.Pos1)
        : base(ScenesList.NirvakRoom, entry, FirstDay, new[] { MissionName.CollectTravelItems, MissionName.GoToBed },
            () => GameManager.Instance.eventManager.SetMissionStatus(true, (int)MissionName.CollectTravelItems, 0))
    {
        Assert.True(Problems.Count == 0, string.Join("\n", Problems));
    }

    public GameObject Find(string path) => Host.Find(path);

    /// <summary>The names of the pictures in the bag strip's slots that are in use, in slot order.</summary>
    public string[] BagPictures() =>
        Bag.itemImages.Where(s => s != null && s.enabled).Select(s => s.sprite?.name).ToArray();
}
