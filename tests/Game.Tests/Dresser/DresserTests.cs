using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Prefs;
using Engine.Skeleton;
using Game.Tests.Hud;
using Season1.MiniGames.Dresser.Script;

namespace Game.Tests.Dresser;

/// <summary>Play tests of the dresser scene on the real content, entered the way the wardrobe door enters it.</summary>
public sealed class DresserTests : IDisposable
{
    private const string Ui = "DresserUi";
    private static readonly string[] Outfits = { "BlueCloth", "GreenCloth", "RedCloth", "SportCloth", "TuxedoCloth", "YellowCloth" };

    private readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Boots the game (unless it runs already), stores an outfit and colour, and opens the dresser.</summary>
    private DresserLevelManager Enter(int? clothes = null, int? material = null, bool boot = true)
    {
        if (boot) _w.Boot();
        if (clothes.HasValue) PlayerPrefs.SetInt(PlayerPrefsManager.ClothesKey, clothes.Value);
        if (material.HasValue) PlayerPrefs.SetInt(PlayerPrefsManager.ClothesMaterialKey, material.Value);
        // As a menu button or the room's wardrobe does, the main menu is left behind for good.
        ChangeSceneData.Load().lastMenuStatus.Invoke(true);
        GameManager.Instance.sceneController.LoadNextScene((int)ScenesList.Dresser, 0);
        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.Dresser), 10));
        _w.Host.Step(3);
        return _w.Host.FindComponent<DresserLevelManager>("DresserLevelManager");
    }

    private SkeletonAnimation Boy => _w.Host.FindComponent<SkeletonAnimation>("Boy");
    private static DresserContentData Data => Runtime.Current.Content.Load<DresserContentData>(DresserContentData.ContentPath);

    private void Tap(string path) { _w.Host.TapUI(Ui + "/" + path); _w.Host.Step(2); }

    /// <summary>The colour the boy's shirt is drawn with now.</summary>
    private Color Shirt => Boy.colorOverrides.Single(o => o.slot == "top").color;

    private static Color ShirtOf(int material) => Data.materials[material].colors.Single(c => c.slot == "top").color;

    private void AssertWears(string skin, int material)
    {
        Assert.Equal(skin, Boy.Skeleton.skin?.name ?? Boy.initialSkin);
        Assert.Equal(skin, Boy.initialSkin);
        Assert.Equal(ShirtOf(material), Shirt);
    }

    private static (int clothes, int material) Stored() => ((int)PlayerPrefsManager.GetClothes(), PlayerPrefsManager.GetClothesMaterial());

    /// <summary>Which outfit's panel is shown, and which of its colour buttons is lit (0 for none).</summary>
    private (string panel, int lit) Shown()
    {
        string panel = Outfits.Single(o => _w.Host.Find($"{Ui}/Panels/{o}").activeSelf);
        int lit = 0;
        for (int k = 1; k <= 4; k++)
            if (_w.Host.Find($"{Ui}/Panels/{panel}/Row/Colour{k}/SelectOn").activeSelf) lit = k;
        Assert.Equal(new[] { panel }, Outfits.Where(o => _w.Host.Find($"{Ui}/Outfits/{o}/Light").activeSelf));
        return (panel, lit);
    }

    [Theory]
    // a colour of the outfit's own: worn and lit
    [InlineData(3, 14, "SportCloth", 14, 3, 14, 3)]
    // a colour kept from another outfit is worn as saved (the story's boy wears it too), no button lit
    [InlineData(3, 2, "SportCloth", 2, 3, 2, 0)]
    // damaged stores: an unknown outfit becomes the first, an unknown colour the outfit's first; both are mended
    [InlineData(4, 99, "TuxedoCloth", 16, 4, 16, 1)]
    [InlineData(9, 5, "BlueCloth", 5, 0, 5, 0)]
    [InlineData(-1, -3, "BlueCloth", 0, 0, 0, 1)]
    public void Entering_dresses_the_boy_as_saved_and_falls_back_safely_on_values_outside_the_lists(
        int clothes, int material, string skin, int worn, int storedClothes, int storedMaterial, int lit)
    {
        var manager = Enter(clothes, material);
        AssertWears(skin, worn);
        Assert.Equal((storedClothes, storedMaterial), Stored());
        Assert.Equal((Outfits[storedClothes], lit), Shown());
        Assert.Equal(GameStatus.MiniGame, _w.Status.StatusOfGame);
        Assert.Equal(GameStatus.MiniGame, _w.Status.CurrentGameStatus);
        Assert.Equal(storedMaterial, manager.activeContentIndex);
    }

    [Fact]
    public void Choosing_outfits_and_colours_shows_them_at_once_saves_both_keys_and_survives_a_restart()
    {
        Enter(0, 0);
        Tap("Outfits/SportCloth/Button");
        AssertWears("SportCloth", 12);
        Assert.Equal((3, 12), Stored());
        Assert.Equal(("SportCloth", 1), Shown());

        Tap("Panels/SportCloth/Row/Colour3/Swatch");
        AssertWears("SportCloth", 14);
        Assert.Equal((3, 14), Stored());
        Assert.Equal(("SportCloth", 3), Shown());

        // Another outfit is saved with its own colour, not the sport outfit's.
        Tap("Outfits/GreenCloth/Button");
        AssertWears("GreenCloth", 4);
        Assert.Equal((1, 4), Stored());

        // Back to the sport outfit: its colour was remembered.
        Tap("Outfits/SportCloth/Button");
        AssertWears("SportCloth", 14);
        Assert.Equal((3, 14), Stored());
        Assert.Equal(("SportCloth", 3), Shown());

        _w.Restart();
        Assert.Equal((3, 14), Stored());
        Enter(boot: false);
        AssertWears("SportCloth", 14);
        Assert.Equal(("SportCloth", 3), Shown());
    }

    [Fact]
    public void After_a_colour_the_boy_plays_a_reaction_and_then_stands_again()
    {
        Enter(0, 0);
        Tap("Panels/BlueCloth/Row/Colour2/Swatch");
        var reaction = Boy.AnimationState.GetCurrent(0);
        Assert.Contains(reaction.name, new[] { "idle", "happy", "happy_success", "idle_thinking" });
        Assert.False(reaction.loop);
        _w.Host.Wait(reaction.animation.duration + 0.2);
        Assert.Equal("idle", Boy.AnimationState.GetCurrentName());
        Assert.True(Boy.AnimationState.GetCurrent(0).loop);
    }

    [Fact]
    public void Confirming_twice_plays_the_sound_once_then_loads_the_room_once_at_the_wardrobe_with_the_mission_done()
    {
        var manager = Enter(2, 9);
        var fx = SoundManagerData.Instance;
        manager.confirmButtonAudioData = new AudioData { audioClip = new AudioClip("confirm", new float[44100], 1, 44100) };
        var loads = new List<string>();
        _w.Runtime.Scenes.sceneLoaded += s => loads.Add(s.name);

        Tap("Confirm");
        Assert.True(fx.fxSource.isPlaying);
        float left = fx.GetFxTime();
        Tap("Confirm");
        // The second press neither restarts the sound nor starts a second leave.
        Assert.True(fx.GetFxTime() < left - 0.02f);
        Assert.True(manager.clothesChanged);
        _w.Host.Wait(0.6);
        // The sound plays to its end before the story goes on.
        Assert.False(Missions.Load()[MissionName.ChangeClothes].infoForMission.missionIsDone);
        Assert.Equal(0f, _w.Hud.fadeScreen.alpha);

        Assert.True(_w.Host.RunUntil(() => _w.Host.CurrentScene == nameof(ScenesList.NirvakRoom), 10));
        _w.Host.Step(3);
        Assert.Equal(new[] { nameof(ScenesList.NirvakRoom) }, loads);
        Assert.True(Missions.Load()[MissionName.ChangeClothes].infoForMission.missionIsDone);
        Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        Assert.Equal(ScenesList.Dresser, PlayerPrefsManager.GetCurrentScene());
        Assert.Equal(ScenesList.NirvakRoom, PlayerPrefsManager.GetNextScene());
        var boy = Player.Instance.transform.position;
        var wardrobeEntry = _w.Host.Find("Zones/Wardrobe/LoadPoint").transform.position;
        Assert.Equal(wardrobeEntry.X, boy.X, 1);
        // The room's boy is dressed as chosen.
        var roomBoy = Player.Instance.GetComponent<SkeletonAnimation>();
        Assert.Equal("RedCloth", roomBoy.initialSkin);
        Assert.Equal(ShirtOf(9), roomBoy.colorOverrides.Single(o => o.slot == "top").color);
    }
}
