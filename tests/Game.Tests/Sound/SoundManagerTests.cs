/*
 * Checks the sound service, SoundManagerData, inside a booted main menu: which mixer groups its
 * music, effect and dialog sources feed, and how mute, delays, repeats and missing sounds behave.
 * xUnit builds the class anew for each test case, so each one gets its own GameWorld, and Dispose
 * ends it. Sounds come from Tone, and results are read in two ways: Level gives a mixer parameter
 * in decibels, while Loudness pulls samples from the audio engine and shows what would really be
 * heard. The last two tests drive the service through the scene components that use it.
 */
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Game.Tests.Core;

namespace Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly SoundManagerData _sound;

    public SoundManagerTests()
    {
        // The service is fetched only after the boot, so the tests hold the instance that is in
        // use once the main menu is up.
        _world.BootMainMenu();
        _sound = SoundManagerData.Instance;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A short tone made here, so the tests need no sound file.</summary>
    private static AudioData Tone(string name, float seconds = 1f, float hz = 440f)
    {
        // One second gives 44100 samples in one channel. The sine peaks at 0.5, the figure behind
        // the loudness limits in the tests.
        int n = (int)(seconds * 44100);
        var samples = new float[n];
        for (int i = 0; i < n; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / 44100f);
        return new AudioData { audioClip = new AudioClip(name, samples, 1, 44100) };
    }

    /// <summary>The loudest sample of the mix once a level change has settled (the mixer ramps gains over one buffer).</summary>
    private float Loudness()
    {
        // Room for 1024 frames of two channels. Both Mix calls fill the same buffer, so the first
        // pass, where a gain may still be moving, is overwritten and only the second is measured.
        var buffer = new float[2 * 1024];
        AudioSystem.Current.Engine.Mix(buffer, 1024);
        AudioSystem.Current.Engine.Mix(buffer, 1024);
        return buffer.Max(MathF.Abs);
    }

    private float Level(string parameter)
    {
        // Asserting the result keeps a parameter that cannot be read from passing as a level of 0
        // dB.
        Assert.True(_sound.audioMixer.GetFloat(parameter, out float db));
        return db;
    }

    [Fact]
    public void The_service_routes_its_three_channels_into_the_mixer_groups()
    {
        Assert.NotNull(_sound.bgSource);
        Assert.Equal("Master/Music", _sound.bgSource.outputAudioMixerGroup.path);
        Assert.Equal("Master/Fx", _sound.fxSource.outputAudioMixerGroup.path);
        Assert.Equal("Master/Dialog", _sound.dialogSource.outputAudioMixerGroup.path);
        // Walks the whole enum, so a new value without a mixer group of the same name fails here.
        foreach (var group in Enum.GetValues<MixerGroups>())
            Assert.Equal(group == MixerGroups.MainFx ? "MainFx" : group.ToString(), _sound.InitMixerToSource(group).name);
        // 9 is no defined value, and an unknown group must give null instead of an exception or a
        // default group.
        Assert.Null(_sound.InitMixerToSource((MixerGroups)9));
    }

    [Fact]
    public void Mute_unmute_and_the_pause_level_set_the_mixer_and_what_is_heard()
    {
        var fx = Tone("fx");
        var line = Tone("line", hz: 300);
        _sound.PlayFx(fx, 0);
        Assert.InRange(Loudness(), 0.3f, 0.6f);

        // -80 dB on the effects group must come out as exact silence while the tone is still
        // playing.
        _sound.FxVolume(-80);
        Assert.Equal(-80f, Level("MainFx"));
        Assert.Equal(0f, Loudness());
        // The effects are still at -80 dB here, so a peak above 0.3 can only come from the spoken
        // line.
        _sound.PlayCharacterBg(line, 0);
        Assert.True(Loudness() > 0.3f, "spoken lines go on during a pause");
        _sound.FxVolume(0);
        Assert.Equal(0f, Level("MainFx"));

        // Mute works on the parameter "volume", which silences the effect and the spoken line
        // together, unlike FxVolume.
        _sound.Mute();
        Assert.True(_sound.GameMute);
        Assert.Equal(-80f, Level("volume"));
        Assert.Equal(0f, Loudness());

        _sound.UnMute();
        Assert.False(_sound.GameMute);
        Assert.Equal(0f, Level("volume"));
        Assert.True(Loudness() > 0.3f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void After_a_scene_load_the_sound_setting_decides_the_mute(int soundKey, bool muted)
    {
        // Starting muted makes the unmuted cases prove that the load itself lifts the mute. Of the
        // values tried, only 0 keeps it; 2 counts as sound on, just like 1.
        _sound.Mute();
        PlayerPrefsManager.SetSoundStatus(soundKey);
        _world.Runtime.Scenes.LoadSceneAsync(nameof(ScenesList.SchoolIndoor));
        _world.Host.Step();

        Assert.Equal(muted, _sound.GameMute);
        Assert.Equal(muted ? -80f : 0f, Level("volume"));
    }

    [Fact]
    public void The_same_music_asked_for_again_goes_on_and_starts_again_after_a_stop()
    {
        var music = Tone("music", 5f);
        _sound.PlayMusic(music, 0, true);
        _world.Wait(0.5);
        float played = _sound.bgSource.time;
        Assert.True(played > 0.3f);

        // Asking for the same AudioData must not rewind: the position stays at or beyond the one
        // read before.
        _sound.PlayMusic(music, 0, true);
        Assert.True(_sound.bgSource.time >= played);
        Assert.True(_sound.bgSource.loop);

        // Stopping also clears currentData, so the same music then counts as new and starts from
        // 0.
        _sound.StopMusic();
        Assert.Null(_sound.currentData);
        Assert.False(_sound.bgSource.isPlaying);
        _sound.PlayMusic(music, 0, false);
        Assert.True(_sound.bgSource.isPlaying);
        Assert.Equal(0f, _sound.bgSource.time);
        Assert.Same(music, _sound.currentData);
    }

    [Fact]
    public void Two_effects_in_one_frame_leave_only_the_second_and_its_time_is_what_is_left_of_it()
    {
        var first = Tone("first", 2f);
        var second = Tone("second", 1f);
        _sound.PlayFx(first, 0);
        _sound.PlayFx(second, 0.5f);

        Assert.Same(second.audioClip, _sound.fxSource.clip);
        // The remaining time includes the delay: 0.5 s of waiting plus 1 s of tone. After 0.75 s
        // about 0.75 s is left, and after 1.75 s nothing.
        Assert.Equal(1.5f, _sound.GetFxTime(), 3);
        _world.Wait(0.75);
        Assert.InRange(_sound.GetFxTime(), 0.6f, 0.8f);
        _world.Wait(1);
        Assert.Equal(0f, _sound.GetFxTime());
        Assert.Equal(0f, _sound.GetCharacterBgTime());
    }

    [Fact]
    public void A_delayed_effect_waits_on_game_time()
    {
        _sound.PlayFx(Tone("door"), 0.3f);
        // With the time scale at 0, a whole second of waiting must leave the 0.3 s delay
        // untouched. Once it is back at 1, 0.35 s is just enough to use the delay up, and the 1 s
        // tone is still sounding.
        Time.timeScale = 0;
        _world.Wait(1);
        Assert.Equal(0.3f, _sound.fxSource.pendingDelay, 3);
        Time.timeScale = 1;
        _world.Wait(0.35);
        Assert.Equal(0f, _sound.fxSource.pendingDelay);
        Assert.True(_sound.fxSource.isPlaying);
    }

    [Fact]
    public void Missing_sounds_and_an_empty_service_are_skipped()
    {
        _sound.PlayFx(null, 0);
        _sound.PlayFx(new AudioData(), 0);
        _sound.PlayCharacterBg(null, 0);
        _sound.PlayMusic(null, 0, true);
        Assert.False(_sound.fxSource.isPlaying);

        // A service made with new has been given no sources or mixer. Its calls must do nothing,
        // yet Mute still has to remember its state.
        var empty = new SoundManagerData();
        empty.PlayFx(Tone("x"), 0);
        empty.PlayMusic(Tone("y"), 0, true);
        empty.Mute();
        empty.FxVolume(-80);
        Assert.Equal(0f, empty.GetFxTime());
        Assert.True(empty.GameMute);
    }

    [Fact]
    public void The_reminder_line_of_the_first_mission_in_progress_is_the_one_heard()
    {
        var missions = Missions.Load();
        missions[MissionName.FindBag].infoForMission.missionAssigned = true;
        missions[MissionName.GoWithFriends].infoForMission.missionAssigned = true;
        missions[MissionName.GoToBed].infoForMission.missionAssigned = true;
        // Assigned but also done, so this mission is no longer in progress and its line must be
        // passed over although it stands first in the array.
        missions[MissionName.GoToBed].infoForMission.missionIsDone = true;
        var a = Tone("a");
        var b = Tone("b");
        var done = Tone("done");
        var go = new GameObject("Lines");
        var lines = go.AddComponent<CharacterBackgroundSound>();
        lines.backgroundSounds = new[]
        {
            new BackgroundSound { assignedMission = MissionName.GoToBed, characterAudioAssets = done },
            new BackgroundSound { assignedMission = MissionName.FindBag, characterAudioAssets = a },
            new BackgroundSound { assignedMission = MissionName.GoWithFriends, characterAudioAssets = b },
        };
        // The lines are filled in before this step, because the component picks and plays its line
        // when the frame runs.
        _world.Host.Step();

        Assert.Same(a.audioClip, _sound.dialogSource.clip);
        Assert.True(_sound.dialogSource.isPlaying);
    }

    [Fact]
    public void A_tapped_zone_plays_its_sound_once_and_records_on_every_tap_whether_it_was_a_door()
    {
        var tap = Tone("tap", 0.2f);
        var door = new GameObject("Door").AddComponent<ActionFxHandler>();
        door.audioData = tap;
        door.isDoor = true;
        var ball = new GameObject("Ball").AddComponent<ActionFxHandler>();
        ball.audioData = Tone("ball", 0.2f);

        // Calling SetActionBehaviour directly stands in for a tap. The tones last 0.2 s, so each
        // 0.5 s wait lets the previous sound end.
        door.SetActionBehaviour(null);
        Assert.True(PlayerPrefsManager.GetNextSceneDoorSound());
        Assert.Same(tap.audioClip, _sound.fxSource.clip);
        _world.Wait(0.5);

        ball.SetActionBehaviour(null);
        Assert.False(PlayerPrefsManager.GetNextSceneDoorSound());
        _world.Wait(0.5);

        // The second tap on the door sets the flag again after the ball cleared it, but its sound,
        // already used, stays silent.
        door.SetActionBehaviour(null);
        Assert.True(PlayerPrefsManager.GetNextSceneDoorSound());
        Assert.False(_sound.fxSource.isPlaying);
    }
}
