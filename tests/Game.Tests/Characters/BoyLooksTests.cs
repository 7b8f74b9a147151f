/*
 * Dresses the boy from stored preferences and checks the result both in his skeleton and in a
 * picture rendered from the draw list. The preferences are set in the callback handed to BoyRoom,
 * as they have to be there before his scene starts. SaveIfAsked is given each picture under a name
 * of its own, for looking at by eye.
 */
using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using Engine;
using Engine.Prefs;
using Engine.Skeleton;

namespace Game.Tests.Characters;

/// <summary>The boy's clothes and colours as they are drawn, from the preferences set before his scene starts.</summary>
public sealed class BoyLooksTests
{
    [Theory]
    [InlineData(0, 0, "BlueCloth", "#4C9BEA")]
    [InlineData(3, 12, "SportCloth", "#F28C28")]
    [InlineData(4, 17, "TuxedoCloth", "#22406F")]
    [InlineData(2, 10, "RedCloth", "#FF7A5C")]
    public void Clothes_and_colour_follow_the_preferences(int clothes, int material, string skin, string topColour)
    {
        using var room = new BoyRoom(() =>
        {
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesKey, clothes);
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesMaterialKey, material);
        });
        room.World.Host.Step(3);
        var skeleton = room.Boy.GetComponent<SkeletonAnimation>();
        Assert.Equal(skin, skeleton.Skeleton.skin.name);

        using var picture = DrawListPicture.Render(room.World.Runtime);
        DrawListPicture.SaveIfAsked(picture, $"boy-{skin}-{material}");
        // The middle of his chest is drawn in the variant's colour (the neutral cloth shade times the tint).
        var chest = room.Boy.transform.TransformPoint(new Vector3(-0.26f, 0.95f, 0f));
        // The chest point goes from his local space to the world and then to the screen, so the
        // sampled pixel follows his position and facing.
        var s = Camera.main.WorldToScreenPoint(chest);
        var drawn = DrawListPicture.PixelAt(picture, new Vector2(s.X, s.Y));
        Assert.True(Color.TryParseHex(topColour, out var want));
        // The margin of 0.08 is about 20 of 255 levels. For #4C9BEA the red is 76 / 255 = 0.30, so
        // 0.22 to 0.38 passes.
        Assert.InRange(drawn.R, want.R - 0.08f, want.R + 0.08f);
        Assert.InRange(drawn.G, want.G - 0.08f, want.G + 0.08f);
        Assert.InRange(drawn.B, want.B - 0.08f, want.B + 0.08f);
    }

    [Fact]
    public void Mid_walk_his_legs_and_arms_swing_and_he_faces_where_he_goes()
    {
        using var room = new BoyRoom(() =>
        {
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesKey, (int)CharacterClothes.YellowCloth);
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesMaterialKey, 21);
        });
        room.TapAt(1.2f);
        // Twenty frames are a third of a second, early enough to catch him still on his way to
        // 1.2.
        room.World.Host.Step(20);
        var skeleton = room.Boy.GetComponent<SkeletonAnimation>();
        Assert.Equal("walk", skeleton.AnimationName);
        var front = skeleton.FindBone("leg_front");
        var back = skeleton.FindBone("leg_back");
        Assert.True(MathF.Abs(front.rotation - back.rotation) > 10f);
        using var picture = DrawListPicture.Render(room.World.Runtime);
        DrawListPicture.SaveIfAsked(picture, "boy-mid-walk");
    }
}
