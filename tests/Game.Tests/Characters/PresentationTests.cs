/*
 * Checks that what is seen and heard of the boy follows his state. Each test boots its own
 * BoyRoom, drives him by taps, direct calls or a new position, steps the headless host, and then
 * reads the components on him: sound source, dust particles, skeleton, eyes. Steps between an
 * action and its check matter, because part of the reaction comes only with a later frame. The
 * tool test instead builds its own handler and image beside him, and the clothes test stores
 * preferences before the room starts.
 */
using System.Numerics;
using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Particles;
using Engine.Prefs;
using Engine.Skeleton;

namespace Game.Tests.Characters;

/// <summary>Animation, dust, sounds, eyes, tools, clothes fallbacks and off-screen pausing on the real boy.</summary>
public sealed class PresentationTests
{
    /// <summary>
    /// Builds a silent mono clip of the given length, 44100 samples for the default 2 seconds. The
    /// clip is named after the state, so a test can tell from source.clip.name which entry was
    /// chosen.
    /// </summary>
    private static AudioData Entry(string state, float seconds = 2f) => new()
    {
        assetPath = "sounds/boy/" + state,
        audioClip = new AudioClip(state, new float[(int)(22050 * seconds)], 1, 22050),
    };

    [Fact]
    public void The_idle_sound_plays_once_when_he_stops_not_every_frame_and_a_state_without_a_sound_keeps_the_last()
    {
        using var room = new BoyRoom();
        var sound = room.Boy.GetComponent<CharacterSound>();
        var source = room.Boy.GetComponent<AudioSource>();
        // Only walking and idling get a clip here, which leaves the double touch at the end
        // without an entry of its own.
        sound.audioDatas = new[] { Entry(Player.Walk), Entry(Player.Idle) };
        room.TapAt(1f);
        Assert.Equal(Player.Walk, source.clip.name);
        Assert.True(room.World.Host.RunUntil(() => room.Player.InIdle, 5));
        Assert.Equal(Player.Idle, source.clip.name);
        room.World.Host.Step(30);
        // Half a second of frames that each reported "idle": the clip went on from where it started.
        Assert.True(source.isPlaying);
        // A clip restarted on each idle frame would stand near 0 here instead of near half a
        // second.
        Assert.InRange(source.time, 0.45f, 0.6f);

        room.Player.OnDoubleTouch();
        Assert.Equal(Player.Idle, source.clip.name);
    }

    [Fact]
    public void Dust_puffs_by_move_state_and_stops_when_he_stands()
    {
        using var room = new BoyRoom();
        var dust = room.World.Host.FindComponent<ParticleSystem>("Boy/Effects/Dust");
        Assert.False(dust.isPlaying);
        room.TapAt(2.5f);
        Assert.True(dust.isPlaying);
        Assert.Equal(CharacterParticle.WalkRate, dust.emission.rateOverTime);
        // This second tap comes while he is still walking to the first target, and that turns the
        // walk into a run.
        room.TapAt(2.8f);
        room.World.Host.Step();
        Assert.True(room.Player.IsRunning);
        Assert.Equal(CharacterParticle.RunRate, dust.emission.rateOverTime);
        Assert.True(room.World.Host.RunUntil(() => room.Player.InIdle, 5));
        Assert.False(dust.isPlaying);
    }

    [Fact]
    public void The_animation_follows_the_move_state_only_in_play_and_comes_back_to_idle()
    {
        using var room = new BoyRoom();
        var skeleton = room.Boy.GetComponent<SkeletonAnimation>();
        Assert.Equal(Player.Idle, skeleton.AnimationName);
        room.TapAt(2.5f);
        Assert.Equal(Player.Walk, skeleton.AnimationName);
        // The doubled speed is set so that the last check can show that the return to idle also
        // puts the time scale back to 1.
        room.Boy.GetComponent<CharacterAnimation>().SetAnimationSpeed(2f);
        Assert.Equal(2f, skeleton.timeScale);

        // A zone stops him during a cut scene: the animation waits; back in play the repeated idle brings it back.
        room.Status.responseGameStatus.Invoke(GameStatus.InCutScene, 0f);
        // He does stop here, but outside play the skeleton keeps its walk animation.
        room.Player.EndMove();
        Assert.Equal(Player.Walk, skeleton.AnimationName);
        room.Status.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        room.World.Host.Step();
        Assert.Equal(Player.Idle, skeleton.AnimationName);
        Assert.Equal(1f, skeleton.timeScale);
    }

    [Fact]
    public void Eyes_turn_to_the_partner_during_a_talk_and_go_back_only_from_a_talk()
    {
        using var room = new BoyRoom();
        var boyEyes = room.Player.CharacterEyeController;
        var person = new GameObject("Person");
        person.AddComponent<SkeletonAnimation>().skeletonData = room.Boy.GetComponent<SkeletonAnimation>().skeletonData;
        var personEyes = person.AddComponent<CharacterEyeController>();
        personEyes.eyePosition = person.transform;
        // This one has no skeleton and no eye position; it takes part only through its HaveTalk
        // flag.
        var linked = new GameObject("Linked").AddComponent<CharacterEyeController>();
        room.World.Host.Step();

        CharacterEyeController.ReturnEyesToDefault(personEyes, linked);
        Assert.False(boyEyes.HaveTalk);
        // Only the boy is marked as talking now. The person and the linked one are not, so the
        // next call must leave his flag alone: his own flag is not enough to end a talk.
        boyEyes.HaveTalk = true;
        CharacterEyeController.ReturnEyesToDefault(personEyes, linked);
        Assert.True(boyEyes.HaveTalk);
        boyEyes.HaveTalk = false;

        CharacterEyeController.KeepEyesOnTheTarget(personEyes, linked);
        Assert.True(boyEyes.HaveTalk && personEyes.HaveTalk && linked.HaveTalk);
        Assert.Same(person.transform, boyEyes.target);
        // The targets cross over: he looks at the person's eye position, which was set to its
        // transform above, and the person looks at his.
        Assert.Same(boyEyes.eyePosition, personEyes.target);
        room.World.Host.Step();
        var bone = room.Boy.GetComponent<SkeletonAnimation>().FindBone("eyes");
        // The axes are swapped on purpose of the check: the bone's x holds eyeYPosition and its y
        // holds eyeXPosition.
        Assert.Equal(new Vector2(boyEyes.eyeYPosition, boyEyes.eyeXPosition), new Vector2(bone.x, bone.y));

        CharacterEyeController.ReturnEyesToDefault(personEyes, linked);
        Assert.False(boyEyes.HaveTalk || personEyes.HaveTalk || linked.HaveTalk);
        Assert.Null(personEyes.target);
    }

    /// <summary>
    /// The rows are: one of two enabling missions done, none done, and mission 3 enabling while
    /// mission 6 disables. The last must stay hidden, so disabling wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 4 }, new[] { 4 }, new int[0], true)]
    [InlineData(new[] { 3, 4 }, new int[0], new int[0], false)]
    [InlineData(new[] { 3, 4 }, new[] { 3, 6 }, new[] { 5, 6 }, false)]
    public void A_tool_shows_when_one_enabling_mission_is_done_unless_a_disabling_one_is(int[] enable, int[] done, int[] disable, bool shown)
    {
        using var room = new BoyRoom();
        var missions = Missions.Load();
        foreach (int n in done) missions.mission[n].infoForMission.missionIsDone = true;
        var tool = new GameObject("Tool");
        // The tool starts hidden, so a shown tool proves that the handler switched it on.
        tool.SetActive(false);
        var image = tool.AddComponent<SpriteRenderer>();
        var holder = new GameObject("Holder");
        var handler = holder.AddComponent<CharacterToolHandler>();
        handler.itemImage = image;
        handler.characterTools = new CharacterTools { missionName = MissionName.FindBag, sprite = null };
        handler.needMissionDoneToEnable = true;
        // Missions are passed as a bit mask: 3 and 4 give 8 + 16 = 24. The handler must unpack
        // that to the indices 3 and 4 again, which indexOfEnable shows below.
        handler.missionNameToEnable = enable.Sum(n => 1 << n);
        handler.disableWhenMissionDone = disable.Length > 0;
        handler.missionNameToDisable = disable.Sum(n => 1 << n);
        room.World.Host.Step();
        Assert.Equal(shown, tool.activeSelf);
        Assert.Equal(enable, handler.indexOfEnable);
        missions.ResetAll();
    }

    /// <summary>
    /// Clothes 9 must end in the blue skin, and clothes 1 with material 999 in the green one. In
    /// both rows some colour overrides must still be applied.
    /// </summary>
    [Theory]
    [InlineData(9, 2, "BlueCloth")]
    [InlineData(1, 999, "GreenCloth")]
    public void A_damaged_clothes_preference_still_dresses_him(int clothes, int material, string skin)
    {
        // The values go in through the callback because it runs before the scene boots; stored
        // later, they would miss his start.
        using var room = new BoyRoom(() =>
        {
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesKey, clothes);
            PlayerPrefs.SetInt(PlayerPrefsManager.ClothesMaterialKey, material);
        });
        var skeleton = room.Boy.GetComponent<SkeletonAnimation>();
        Assert.Equal(skin, skeleton.Skeleton.skin.name);
        Assert.NotEmpty(skeleton.colorOverrides);
    }

    [Fact]
    public void Off_screen_the_skeleton_stands_still_and_moves_again_in_view()
    {
        using var room = new BoyRoom();
        var skeleton = room.Boy.GetComponent<SkeletonAnimation>();
        var pause = room.Boy.GetComponent<ActiveSpineAnimation>();
        // At x = 40 he is outside the camera's view, and the two steps let the pause take hold
        // before the time is read.
        room.Boy.transform.position = new Vector3(40f, 0f, 0f);
        room.World.Host.Step(2);
        Assert.True(pause.Paused);
        var track = skeleton.AnimationState.GetCurrent(0);
        // Taken as a plain number, so it keeps the paused time while the track lives on. Twenty
        // frames later the track must show exactly this value, and back in view a larger one.
        float t = track.trackTime;
        room.World.Host.Step(20);
        Assert.Equal(t, skeleton.AnimationState.GetCurrent(0).trackTime);

        room.Boy.transform.position = Vector3.Zero;
        room.World.Host.Step(3);
        Assert.False(pause.Paused);
        Assert.True(skeleton.enabled);
        Assert.True(skeleton.AnimationState.GetCurrent(0).trackTime > t);
    }
}
