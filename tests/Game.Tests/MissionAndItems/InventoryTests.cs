/*
 * Completes missions in a booted game and checks how the items they give reach the bag's slots and
 * lists. GiveItems replaces a mission's item entries, Complete reports the mission done through
 * the event manager, and the tests then read the slot images, the bag's itemIndex and the static
 * EventManager.ItemName. These are separate records: slots can be emptied while an item stays in
 * both lists, so the tests check them one by one. The constructor boots a fresh world for each
 * test.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.UI;
using Game.Tests.Core;

namespace Game.Tests.MissionAndItems;

public sealed class InventoryTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly GameManager _manager;
    private readonly Inventory _bag;
    private readonly Missions _missions;

    public InventoryTests()
    {
        _manager = _world.BootMainMenu();
        _bag = _manager.inventory;
        // Has to yield the same mission data that the event manager reads, because GiveItems edits
        // it here while Complete works through the manager.
        _missions = Missions.Load();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The pixel size matters where a test checks how the slot is scaled to its icon; elsewhere any
    /// size will do.
    /// </summary>
    private static Sprite Icon(string name, int width, int height) =>
        Sprite.Create(new Texture(Texture.Blank(width, height), name), 100f, name);

    /// <summary>
    /// Overwrites the mission's entries instead of adding to them, so a test knows exactly which
    /// items completing it will give. Call it before Complete.
    /// </summary>
    private MissionName GiveItems(MissionName mission, params (NameItem item, Sprite icon)[] entries)
    {
        _missions[mission].items = entries.Select(e => new ItemsForMission { itemsName = e.item, itemsIcon = e.icon }).ToArray();
        return mission;
    }

    /// <summary>
    /// Goes through the event manager instead of touching the bag, so the whole path from a
    /// finished mission to a filled slot is tested.
    /// </summary>
    private void Complete(MissionName mission) => _manager.eventManager.SetMissionStatus(true, (int)mission, 0);

    private Image Slot(int k) => _bag.itemImages[k];

    [Fact]
    public void The_persistent_bag_has_four_empty_slots()
    {
        Assert.NotNull(_bag);
        Assert.Equal(4, _bag.itemImages.Count);
        Assert.All(_bag.itemImages, s => Assert.False(s.enabled));
    }

    [Fact]
    public void A_key_fills_the_first_slot_with_its_icon_and_removing_it_empties_slot_and_lists()
    {
        var key = Icon("key", 200, 100);
        GiveItems(MissionName.GetDepotKey, (NameItem.DepotKey, key));

        Complete(MissionName.GetDepotKey);

        Assert.True(Slot(0).enabled);
        Assert.Same(key, Slot(0).sprite);
        // The 200 by 100 icon gives a slot of 100 by 50, so its 2:1 shape is kept.
        Assert.Equal(new System.Numerics.Vector2(100, 50), Slot(0).rectTransform.sizeDelta);
        // With both anchors at one point, sizeDelta is the slot's actual size and not an offset
        // from its parent's size.
        Assert.Equal(Slot(0).rectTransform.anchorMin, Slot(0).rectTransform.anchorMax);
        Assert.Equal(new[] { (int)NameItem.DepotKey }, _bag.itemIndex);

        _bag.RemoveItem(NameItem.DepotKey);

        Assert.False(Slot(0).enabled);
        Assert.Null(Slot(0).sprite);
        Assert.Empty(_bag.itemIndex);
        Assert.Empty(EventManager.ItemName);
    }

    [Fact]
    public void Removing_one_item_empties_every_placed_slot_and_the_next_mission_refills_them_from_its_own_entries()
    {
        var torch = Icon("torch", 100, 100);
        var rope = Icon("rope", 100, 100);
        var letterIcon = Icon("letter", 100, 100);
        var spare = Icon("spare", 100, 100);
        GiveItems(MissionName.CollectTravelItems, (NameItem.Torch, torch), (NameItem.Rope, rope));
        // The second entry has an icon but the item None: it takes a slot, yet adds no name to the
        // lists.
        GiveItems(MissionName.GetConsentLetter, (NameItem.ConsentLetter, letterIcon), (NameItem.None, spare));
        Complete(MissionName.CollectTravelItems);
        Assert.Equal(new[] { torch, rope }, new[] { Slot(0).sprite, Slot(1).sprite });

        // Takes only the Torch out of the lists but empties both slots, so the Rope is still owned
        // while nothing shows it.
        _bag.RemoveItem(NameItem.Torch);

        Assert.False(Slot(0).enabled);
        Assert.False(Slot(1).enabled);
        Assert.Equal(new[] { NameItem.Rope }, EventManager.ItemName);
        Assert.Equal(new[] { (int)NameItem.Rope }, _bag.itemIndex);

        Complete(MissionName.GetConsentLetter);

        Assert.Equal(new[] { NameItem.Rope, NameItem.ConsentLetter }, EventManager.ItemName);
        // The Rope left from before is followed by both current names, so Rope stands here twice
        // while ItemName holds it once.
        Assert.Equal(new[] { (int)NameItem.Rope, (int)NameItem.Rope, (int)NameItem.ConsentLetter }, _bag.itemIndex);
        // Slots are refilled from the finished mission's own entries, starting at slot 0. The Rope
        // still owned does not get its picture back.
        Assert.Same(letterIcon, Slot(0).sprite);
        Assert.Same(spare, Slot(1).sprite);
        Assert.True(Slot(1).enabled);
        Assert.False(Slot(2).enabled);
    }

    [Fact]
    public void Clearing_empties_the_bag_and_an_empty_bag_stays_as_it_is()
    {
        // Clearing with nothing collected must simply leave the bag empty.
        _bag.ClearItems();
        Assert.Empty(EventManager.ItemName);
        Assert.All(_bag.itemImages, s => Assert.False(s.enabled));

        GiveItems(MissionName.CollectTravelItems, (NameItem.Torch, Icon("t", 10, 10)), (NameItem.SleepBag, Icon("s", 10, 10)));
        Complete(MissionName.CollectTravelItems);
        _bag.ClearItems();

        Assert.Empty(EventManager.ItemName);
        Assert.Empty(_bag.itemIndex);
        Assert.All(_bag.itemImages, s => { Assert.False(s.enabled); Assert.Null(s.sprite); });
    }

    [Fact]
    public void More_items_than_slots_fill_every_slot_and_show_no_more()
    {
        // Casts the numbers 1 to 5 to item names, giving five different items, one more than there
        // are slots.
        var five = Enumerable.Range(1, 5).Select(i => ((NameItem)i, Icon("i" + i, 10, 10))).ToArray();
        GiveItems(MissionName.CollectTravelItems, five);

        Complete(MissionName.CollectTravelItems);

        // The name list keeps all five items, while itemIndex stops at four, the number of slots.
        Assert.Equal(5, EventManager.ItemName.Count);
        Assert.All(_bag.itemImages, s => Assert.True(s.enabled));
        Assert.Equal(4, _bag.itemIndex.Count);
    }
}
