using System.Numerics;
using CoreScript.Character;
using CoreScript.MissionAndItems;
using Engine;

namespace Game.Tests.Characters;

/// <summary>What the boy carries, by the missions done when his scene starts: the school bag on his
/// back from taking it until bedtime, the torch in his hand from the trip things until bedtime, and
/// the packed trip backpack from bedtime on.</summary>
public sealed class ToolTests
{
    private const string SchoolBag = "BackHolder/SchoolBag/Tool";
    private const string Torch = "ToolHolder/Tool";
    private const string Backpack = "BackHolder/TripBackpack/Tool";

    public static TheoryData<string, MissionName[], string[]> Cases => new()
    {
        { "first-morning", new[] { MissionName.WakeUp, MissionName.GoToFamily }, Array.Empty<string>() },
        { "school-day", new[] { MissionName.GoToFamily, MissionName.FindBag, MissionName.GoToSchool }, new[] { SchoolBag } },
        { "evening-key", new[] { MissionName.FindBag, MissionName.GetDepotKey }, new[] { SchoolBag } },
        { "night", new[] { MissionName.FindBag, MissionName.GetDepotKey, MissionName.CollectTravelItems }, new[] { SchoolBag, Torch } },
        { "day-two", new[] { MissionName.FindBag, MissionName.CollectTravelItems, MissionName.GoToBed, MissionName.DontOrganizeBag }, new[] { Backpack } },
        // A later scene with only bedtime recorded (a checkpoint's mask, say) still shows the trip backpack alone.
        { "trip", new[] { MissionName.GoToBed, MissionName.GetConsentLetter, MissionName.GoToStadium }, new[] { Backpack } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_tool_shows_exactly_while_its_missions_say(string name, MissionName[] done, string[] shown)
    {
        using var room = new BoyRoom(() =>
        {
            var missions = Missions.Load();
            foreach (var m in done) missions[m].infoForMission.missionIsDone = true;
        });
        room.World.Host.Step(3);

        foreach (var (path, asset) in new[] { (SchoolBag, "Tools/SchoolBag"), (Torch, "Tools/Torch"), (Backpack, "Tools/TripBackpack") })
        {
            var tool = room.Boy.transform.Find(path).gameObject;
            Assert.True(shown.Contains(path) == tool.activeSelf, $"{name}: {path} shown {tool.activeSelf}");
            if (!tool.activeSelf) continue;
            // A shown tool carries its asset's picture, drawn in the boy's layer.
            var picture = Runtime.Current.Content.Load<CharacterTools>(asset).sprite;
            Assert.NotNull(picture);
            Assert.Same(picture, tool.GetComponent<SpriteRenderer>().sprite);
        }
        using var frame = DrawListPicture.Render(room.World.Runtime);
        DrawListPicture.SaveIfAsked(frame, "boy-tools-" + name);
    }

    [Fact]
    public void The_bags_sit_behind_him_on_his_back_and_the_torch_in_his_front_hand()
    {
        using var room = new BoyRoom(() =>
        {
            var missions = Missions.Load();
            foreach (var m in new[] { MissionName.FindBag, MissionName.CollectTravelItems }) missions[m].infoForMission.missionIsDone = true;
        });
        room.World.Host.Step(3);
        var skeleton = room.Boy.GetComponent<Engine.Skeleton.SkeletonAnimation>();
        var bag = room.Boy.transform.Find(SchoolBag).gameObject.GetComponent<SpriteRenderer>();
        var torch = room.Boy.transform.Find(Torch).gameObject.GetComponent<SpriteRenderer>();

        // He looks left at a positive scale, so his back is to the right: the bag is drawn under him there.
        Assert.Equal(skeleton.sortingLayerName, bag.sortingLayerName);
        Assert.True(bag.sortingOrder < skeleton.sortingOrder);
        Assert.True(bag.transform.position.X > room.Boy.transform.position.X);
        Assert.True(torch.sortingOrder > skeleton.sortingOrder);
        var hand = skeleton.FindBone("hand_front");
        var handWorld = room.Boy.transform.TransformPoint(new Vector3(hand.worldX, hand.worldY, 0));
        Assert.True(Vector2.Distance(new Vector2(handWorld.X, handWorld.Y), new Vector2(torch.transform.position.X, torch.transform.position.Y)) < 0.01f);

        // Walking the other way turns the bag with him: it stays on his back.
        room.TapAt(-3f);
        room.World.Host.Step(30);
        Assert.True(room.Boy.transform.localScale.X > 0);
        room.TapAt(3f);
        room.World.Host.Step(30);
        Assert.True(room.FacesRight);
        Assert.True(bag.transform.position.X < room.Boy.transform.position.X);
        using var frame = DrawListPicture.Render(room.World.Runtime);
        DrawListPicture.SaveIfAsked(frame, "boy-tools-walking-right");
    }
}
