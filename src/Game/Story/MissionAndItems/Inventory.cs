using System.Numerics;
using Engine;
using Engine.UI;

namespace CoreScript.MissionAndItems;

/// <summary>
/// The bag's row of item pictures: slot k shows item k of the bag's list, with the picture of entry
/// k of the mission whose items came in last. A slot is in use while its picture is enabled.
/// </summary>
public sealed class Inventory : Component
{
    /// <summary>The picture slots, in order.</summary>
    public List<Image> itemImages = new();

    /// <summary>The item numbers placed into slots, in the order they were placed; key doors look their key up here.</summary>
    [RuntimeOnly] public List<int> itemIndex = new();

    /// <summary>Fills every empty slot that has an item in the bag's list.</summary>
    public void AddItem()
    {
        var items = EventManager.ItemName;
        int count = Math.Min(items.Count, itemImages.Count);
        if (items.Count > itemImages.Count)
            Log.Warn($"the bag holds {items.Count} items but has only {itemImages.Count} slots; the rest are not shown");
        for (int k = 0; k < count; k++)
        {
            var slot = itemImages[k];
            if (slot == null || slot.enabled) continue;
            itemIndex.Add((int)items[k]);
            var sprite = EventManager.GetSprite(k);
            slot.sprite = sprite;
            SetItemImageSize(sprite, slot);
            slot.enabled = true;
        }
    }

    /// <summary>
    /// Takes an item out of the bag. While it is in the bag every placed slot is emptied (they
    /// fill again at the next <see cref="AddItem"/>); then the item leaves both lists once.
    /// </summary>
    public void RemoveItem(NameItem unlockKeyName)
    {
        int number = (int)unlockKeyName;
        if (itemIndex.Contains(number))
            for (int k = 0; k < itemIndex.Count && k < itemImages.Count; k++)
                Empty(itemImages[k]);
        itemIndex.Remove(number);
        EventManager.ItemName.Remove(unlockKeyName);
    }

    /// <summary>Empties the bag: both lists and every slot.</summary>
    public void ClearItems()
    {
        EventManager.ItemName.Clear();
        foreach (var slot in itemImages) Empty(slot);
        itemIndex.Clear();
    }

    /// <summary>Gives a slot a fixed size: as wide as the sprite's pixels per unit, as high as keeps the sprite's shape.</summary>
    public static void SetItemImageSize(Sprite activeSprite, Image image)
    {
        if (activeSprite == null || image == null || activeSprite.rect.width <= 0) return;
        var rect = image.rectTransform;
        rect.anchorMax = rect.anchorMin;
        float width = activeSprite.pixelsPerUnit;
        rect.sizeDelta = new Vector2(width, width / activeSprite.rect.width * activeSprite.rect.height);
    }

    private static void Empty(Image slot)
    {
        if (slot == null) return;
        slot.sprite = null;
        slot.enabled = false;
    }
}
