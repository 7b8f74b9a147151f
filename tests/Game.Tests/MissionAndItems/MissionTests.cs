/*
 * Checks the mission asset and what happens to the player's bag when a mission is completed.
 * Missions are read through Missions.Load and completed through the event manager's
 * SetMissionStatus, which marks the record done and puts its items into the static
 * EventManager.ItemName list. The tests edit a loaded record and then expect the manager to act on
 * that edit, so both must work on the same instance. A fresh GameWorld resets the missions and the
 * bag, which keeps one test's items out of the next.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Game.Tests.Core;

namespace Game.Tests.MissionAndItems;

public sealed class MissionTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_missions_asset_has_one_record_per_mission_at_its_number()
    {
        var missions = Missions.Load();
        var names = Enum.GetValues<MissionName>();

        // Equal lengths, together with the lookup by name below, rule out missing and surplus
        // records alike.
        Assert.Equal(names.Length, missions.mission.Length);
        foreach (var name in names)
        {
            Assert.Equal(name, missions[name].infoForMission.nameOfMission);
            Assert.Equal(name.ToString(), missions[name].missionName);
            Assert.False(missions[name].infoForMission.missionAssigned);
            // None is the exception in the asset: it is done from the start and carries no text,
            // while the other missions start open and have one.
            Assert.Equal(name == MissionName.None, missions[name].infoForMission.missionIsDone);
            Assert.Equal(name == MissionName.None, string.IsNullOrEmpty(missions[name].infoForMission.missionInfo));
        }
        Assert.Equal("کلید انباری را در کمد زیر پله پیدا کن.", missions[MissionName.GetDepotKey].infoForMission.missionInfo);
        Assert.Equal(new[] { NameItem.DepotKey }, missions[MissionName.GetDepotKey].items.Select(i => i.itemsName));
        Assert.Equal(new[] { NameItem.Torch, NameItem.SleepBag, NameItem.Rope, NameItem.Hellmet },
            missions[MissionName.CollectTravelItems].items.Select(i => i.itemsName));
        Assert.Equal(new[] { NameItem.ConsentLetter }, missions[MissionName.GetConsentLetter].items.Select(i => i.itemsName));
        // One depot key, four travel items and one consent letter make 6, so no other mission
        // carries an item.
        Assert.Equal(6, missions.mission.Sum(m => m.items.Length));
    }

    [Fact]
    public void Completing_a_mission_puts_its_items_into_the_bag_once_skipping_empty_entries()
    {
        var manager = _world.BootMainMenu();
        var missions = Missions.Load();
        missions[MissionName.WakeUp].items = new[]
        {
            new ItemsForMission { itemsName = NameItem.None },
            new ItemsForMission { itemsName = NameItem.Torch },
            new ItemsForMission { itemsName = NameItem.Rope },
        };

        // A status of false must leave the bag alone; if it added items too, the list checked
        // below would hold Torch and Rope twice.
        manager.eventManager.SetMissionStatus(false, (int)MissionName.WakeUp, 0);
        manager.eventManager.SetMissionStatus(true, (int)MissionName.WakeUp, 0);

        Assert.True(missions[MissionName.WakeUp].infoForMission.missionIsDone);
        Assert.Equal(new[] { NameItem.Torch, NameItem.Rope }, EventManager.ItemName);
        // The saved item index follows the last item added, here Rope, whose stored number is 5.
        Assert.Equal(NameItem.Rope, PlayerPrefsManager.GetItemIndex());
        Assert.Equal(5, Engine.Prefs.PlayerPrefs.GetInt("item_index"));
        Assert.Equal(MissionName.WakeUp, EventManager.MissionName);
        Assert.All(missions[MissionName.WakeUp].items, i => Assert.False(i.itemIsTaken));
    }

    [Fact]
    public void A_mission_already_done_adds_nothing_and_a_new_run_starts_with_an_empty_bag()
    {
        var manager = _world.BootMainMenu();
        // None is already done in the asset, so completing it adds nothing and only the depot key
        // lands in the bag.
        manager.eventManager.SetMissionStatus(true, (int)MissionName.None, 0);
        manager.eventManager.SetMissionStatus(true, (int)MissionName.GetDepotKey, 0);

        Assert.Equal(new[] { NameItem.DepotKey }, EventManager.ItemName);
        Assert.True(Missions.Load()[MissionName.GetDepotKey].items[0].itemIsTaken);

        // The second world is built while the first is still alive, so the reset has to come from
        // starting a world and not from disposing one.
        using var next = new GameWorld();
        Assert.Empty(EventManager.ItemName);
        Assert.False(Missions.Load()[MissionName.GetDepotKey].infoForMission.missionIsDone);
    }
}
