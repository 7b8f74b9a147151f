/*
 * Tests how scenes are changed, saved and supplied. A change requested from the scene controller
 * runs through fade, loading page, load and page hiding, and the tests time these steps on the
 * engine's clock. Others check what a SceneToLoad record writes to the preferences, and how
 * AssetLoader takes scenes and clips from bundles at start-up. Bundles must be placed in the
 * world's StreamingAssets folder before BootMainMenu, since start-up looks for them then. A second
 * class covers booting straight into a scene.
 */
using System.IO.Compression;
using CoreScript.Managers;
using CoreScript.Scene;
using Engine;
using Game.Tests.Core;

namespace Game.Tests.Scene;

public sealed class SceneLoadingTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_scene_change_fades_after_one_frame_shows_the_page_after_0_3_s_and_loads_1_75_s_later()
    {
        var manager = _world.BootMainMenu();
        var fade = manager.sceneController.fadeScreen;
        // Lets the main menu's own fade clear first, so the fade seen later belongs to the
        // requested change.
        _world.Wait(1);
        Assert.Equal(0f, fade.alpha);
        var page = _world.Host.Find("PersistentObject/Hud/LoadingPage/Page");
        // Page events and scene loads go into one list, so their order relative to each other can
        // be checked as well as their times.
        var times = new List<(string what, double at)>();
        manager.sceneController.loadingPanelData.setLoadingPage.AddListener(show => times.Add((show ? "page" : "hide", Time.timeAsDouble)));
        _world.Runtime.Scenes.sceneLoaded += s => times.Add(("loaded " + s.name, Time.timeAsDouble));

        double asked = Time.timeAsDouble;
        manager.sceneController.LoadNextScene((int)ScenesList.NirvakRoom, 0);
        // The request alone does not start the fade; it begins one frame later.
        Assert.NotEqual(FadeScreen.FadeInState, fade.state);
        _world.Host.Step();
        Assert.Equal(FadeScreen.FadeInState, fade.state);
        double faded = Time.timeAsDouble;
        Assert.Equal(asked + _world.Host.FrameSeconds, faded, 6);

        Assert.True(_world.Host.RunUntil(() => times.Any(t => t.what.StartsWith("loaded")), 5));
        // The page is hidden only after the load event, so the third entry needs its own wait.
        Assert.True(_world.Host.RunUntil(() => times.Count == 3, 1));

        Assert.Equal(new[] { "page", "loaded NirvakRoom", "hide" }, times.Select(t => t.what));
        // Events can happen only on a frame, so each delay may run over by up to one frame; the
        // small extra absorbs rounding.
        double frame = _world.Host.FrameSeconds + 1e-6;
        Assert.InRange(times[0].at - faded, 0.3, 0.3 + frame);
        Assert.InRange(times[1].at - times[0].at, 1.75, 1.75 + frame);
        Assert.Equal(nameof(ScenesList.NirvakRoom), _world.Host.CurrentScene);
        Assert.False(page.activeSelf);
        // The manager outlives the scene change and is not replaced by a second one.
        Assert.Same(manager, GameManager.Instance);

        _world.Wait(1);
        Assert.Equal(0f, fade.alpha);
    }

    [Fact]
    public void The_loading_page_shows_while_the_channel_says_so()
    {
        _world.BootMainMenu();
        var page = _world.Host.Find("PersistentObject/Hud/LoadingPage/Page");
        // The channel is an asset shared through the content system, so invoking it here reaches
        // the page that listens to the same instance.
        var channel = _world.Runtime.Content.Load<LoadingPanelData>(LoadingPanelData.Path);

        channel.setLoadingPage.Invoke(true);
        Assert.True(page.activeInHierarchy);
        channel.setLoadingPage.Invoke(false);
        Assert.False(page.activeInHierarchy);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_leaves_the_old_one_on_screen()
    {
        var manager = _world.BootMainMenu();
        // No scene has the number 99. The wait of 2.5 seconds outlasts the 0.3 and 1.75 second
        // delays, about 2.05 together, so the failed load has happened by then.
        manager.sceneController.LoadNextScene(99, 0);
        _world.Wait(2.5);

        Assert.Equal(nameof(ScenesList.MainMenu), _world.Host.CurrentScene);
        // After the failure the fade must open again and the page must go, or the player would be
        // left facing a covered screen.
        Assert.Equal(FadeScreen.FadeOutState, manager.sceneController.fadeScreen.state);
        Assert.False(_world.Host.Find("PersistentObject/Hud/LoadingPage/Page").activeSelf);
    }

    [Fact]
    public void Every_scene_of_the_catalogue_loads_by_its_name()
    {
        _world.BootMainMenu();
        foreach (var scene in Enum.GetValues<ScenesList>())
        {
            // Asks the loader directly, without the fade and its delays, so a single step
            // completes the load.
            var load = AssetLoader.RequestScene((int)scene);
            _world.Host.Step();
            Assert.True(load.succeeded, scene.ToString());
            Assert.Equal(scene.ToString(), _world.Host.CurrentScene);
            Assert.NotNull(Camera.main);
        }
    }

    /// <summary>
    /// In-game, mini-game and option-popup statuses count as play and save the story position; the
    /// other four listed here do not.
    /// </summary>
    public static TheoryData<GameStatus, bool> Statuses => new()
    {
        { GameStatus.InGame, true },
        { GameStatus.MiniGame, true },
        { GameStatus.OptionPopupMode, true },
        { GameStatus.MainMenu, false },
        { GameStatus.Comic, false },
        { GameStatus.NestedMiniGame, false },
        { GameStatus.WinPopup, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void A_scene_change_record_writes_the_story_position_only_during_play(GameStatus status, bool writesPosition)
    {
        // The record consults the current game status when it is saved, so the status has to be
        // raised first.
        GameStatusData.Instance.responseGameStatus.Invoke(status, 0);
        var record = new SceneToLoad { currentScene = ScenesList.Dodge, nextScene = ScenesList.SchoolOutdoor, posToLoad = ScenePos.Pos3 };

        record.SetNextSceneInformation(record.nextScene, record.comicName, record.sceneToLoadAfterComic, record.posToLoad);

        // The current scene is stored whatever the status is; only the next scene and the position
        // depend on it.
        Assert.Equal(ScenesList.Dodge, PlayerPrefsManager.GetCurrentScene());
        // Looks for the keys themselves, because a getter could not tell a default from a saved
        // value.
        Assert.Equal(writesPosition, Engine.Prefs.PlayerPrefs.HasKey("SceneName"));
        Assert.Equal(writesPosition, Engine.Prefs.PlayerPrefs.HasKey("PositionKey"));
        Assert.False(Engine.Prefs.PlayerPrefs.HasKey("Comic"));
        if (writesPosition)
        {
            Assert.Equal(ScenesList.SchoolOutdoor, PlayerPrefsManager.GetNextScene());
            Assert.Equal(ScenePos.Pos3, PlayerPrefsManager.GetCharacterPos());
        }
    }

    [Fact]
    public void A_record_with_a_comic_first_stores_the_comic_and_the_scene_after_it()
    {
        // MiniGame is one of the statuses that save the story position, so the values below are
        // expected to be written.
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.MiniGame, 0);
        var record = new SceneToLoad
        {
            currentScene = ScenesList.BicycleMatch, isNextSceneComic = true, nextScene = ScenesList.ComicSeason1,
            comicName = ComicList.WinningTheRace, sceneToLoadAfterComic = ScenesList.SchoolOutdoor, posToLoad = ScenePos.Pos4,
        };

        record.SetNextSceneInformation(record.nextScene, record.comicName, record.sceneToLoadAfterComic, record.posToLoad);

        // The stored next scene is the one after the comic, SchoolOutdoor, and not the record's
        // nextScene, which is the comic scene itself.
        Assert.Equal(ScenesList.SchoolOutdoor, PlayerPrefsManager.GetNextScene());
        Assert.Equal(ComicList.WinningTheRace, PlayerPrefsManager.GetNextComic());
        Assert.Equal(ScenePos.Pos4, PlayerPrefsManager.GetCharacterPos());
        Assert.Equal(ScenesList.BicycleMatch, PlayerPrefsManager.GetCurrentScene());
    }

    /// <summary>
    /// Packs the repository's scene files, or just the one named, into scenes.bundle. Call it
    /// before booting, because the bundle is looked for during start-up.
    /// </summary>
    private void ShipSceneBundle(string onlyScene = null)
    {
        string folder = Path.Combine(_world.Folder, "bundle-scenes");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Path.Combine(GameWorld.RepoRoot, "content", "scenes"), "*.json"))
            if (onlyScene == null || Path.GetFileNameWithoutExtension(file) == onlyScene)
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        ContentBundle.Pack(folder, Path.Combine(_world.StreamingAssets, "scenes.bundle"));
    }

    /// <summary>
    /// Writes a clip archive whose entries keep the order of the arguments. The contents are three
    /// dummy bytes, since only the names are checked, and the readme shows that an entry other than
    /// a clip is left out of the list. Call it once per world: creating the archive fails if the
    /// file exists.
    /// </summary>
    private void ShipClipBundle(params string[] clips)
    {
        using var zip = ZipFile.Open(Path.Combine(_world.StreamingAssets, "clips.zip"), ZipArchiveMode.Create);
        foreach (var clip in clips)
        {
            // The stream is closed at the end of each pass; an archive being created allows only
            // one open entry at a time.
            using var s = zip.CreateEntry(clip + ".avi").Open();
            s.Write(new byte[] { 1, 2, 3 });
        }
        zip.CreateEntry("readme.txt");
    }

    [Fact]
    public void After_start_up_the_clip_list_holds_exactly_the_bundles_clips_in_its_order()
    {
        ShipSceneBundle();
        ShipClipBundle("Intro", "Storm");
        var clipData = _world.Runtime.Content.Load<ClipData>(ClipData.Path);
        // The asset brings eight clips of its own, so a list of two afterwards shows that it was
        // replaced and not extended.
        Assert.Equal(8, clipData.clips.Count);

        var manager = _world.BootMainMenu();
        var loader = manager.GetComponent<AssetLoader>();
        Assert.True(_world.RunUntilReal(() => loader.startUpFinished));

        Assert.Equal(new[] { "Intro", "Storm" }, clipData.clips);
        // Every catalogue scene is listed (sandbox scenes of the engine may be listed too).
        Assert.All(Enum.GetNames<CoreScript.Managers.ScenesList>(), n => Assert.Contains(n, loader.sceneList));
        Assert.True(File.Exists(_world.DataDir + "clips"));
        // The video system must be pointed at the unpacked copy in the data folder, not at the
        // shipped archive.
        Assert.Equal(_world.DataDir + "clips", _world.Runtime.GetSystem<Engine.Video.VideoSystem>().BundlePath);
    }

    [Fact]
    public void The_scene_bundle_wins_over_the_loose_scene_files()
    {
        string folder = Path.Combine(_world.Folder, "bundle-scenes");
        Directory.CreateDirectory(folder);
        // The object's name marks where the scene came from: finding it after the load shows that
        // the bundled Stadium was used.
        File.WriteAllText(Path.Combine(folder, "Stadium.json"),
            """{ "objects": [ { "name": "FromTheBundle", "components": [ { "type": "Camera" } ] } ] }""");
        ContentBundle.Pack(folder, Path.Combine(_world.StreamingAssets, "scenes.bundle"));
        var loader = _world.BootMainMenu().GetComponent<AssetLoader>();
        Assert.True(_world.RunUntilReal(() => loader.startUpFinished));

        AssetLoader.RequestScene((int)ScenesList.Stadium);
        _world.Host.Step();

        Assert.NotNull(_world.Host.Find("FromTheBundle"));
        // The list holds only what the bundle contains, even though loose files exist for the
        // other scenes.
        Assert.Equal(new[] { "Stadium" }, loader.sceneList);
    }

    [Fact]
    public void Without_a_scene_bundle_start_up_stops_after_one_log_line_and_scenes_load_from_the_content_folder()
    {
        ShipClipBundle("Intro");
        var clipData = _world.Runtime.Content.Load<ClipData>(ClipData.Path);
        // ToList takes a copy; comparing the live list with itself would hide any change.
        var before = clipData.clips.ToList();
        // Counted as written: the recent-lines buffer is bounded, so counting in it can miss one.
        int lines = 0;
        void Count(LogLevel level, string text) { if (text.Contains("no scene bundle 'scenes.bundle'")) lines++; }
        // Subscribes before the boot so the line cannot be missed, and the finally block removes
        // the handler from the static event even when the boot or the wait fails.
        Log.Written += Count;
        AssetLoader loader;
        try
        {
            loader = _world.BootMainMenu().GetComponent<AssetLoader>();
            Assert.True(_world.RunUntilReal(() => loader.startUpFinished));
        }
        finally { Log.Written -= Count; }

        // A clip bundle was shipped, but start-up ends at the missing scene bundle and does not
        // get to it, so the clips stay as they were.
        Assert.Equal(before, clipData.clips);
        Assert.Null(loader.sceneAssetBundle);
        Assert.Equal(1, lines);
        Assert.True(AssetLoader.RequestScene((int)ScenesList.Depot) != null);
        _world.Host.Step();
        Assert.Equal("Depot", _world.Host.CurrentScene);
    }

    [Fact]
    public void A_missing_clip_bundle_adds_no_clip()
    {
        // One scene is enough for start-up to find a scene bundle and go on to the clips, where
        // the archive is missing.
        ShipSceneBundle(onlyScene: "Dodge");
        var clipData = _world.Runtime.Content.Load<ClipData>(ClipData.Path);
        var before = clipData.clips.ToList();

        var loader = _world.BootMainMenu().GetComponent<AssetLoader>();
        Assert.True(_world.RunUntilReal(() => loader.startUpFinished));

        Assert.Equal(before, clipData.clips);
        Assert.NotNull(loader.sceneAssetBundle);
        Assert.Null(loader.clipAssetBundle);
    }

    [Fact]
    public void Cleaning_the_bundle_cache_says_in_the_log_that_it_worked()
    {
        ShipSceneBundle(onlyScene: "Dodge");
        var loader = _world.BootMainMenu().GetComponent<AssetLoader>();
        Assert.True(_world.RunUntilReal(() => loader.startUpFinished));
        // The folder must exist first, otherwise its absence after cleaning would prove nothing.
        Assert.True(Directory.Exists(Path.Combine(_world.DataDir, "bundles")));

        loader.CleanAssetCash();

        Assert.False(Directory.Exists(Path.Combine(_world.DataDir, "bundles")));
        // The message has to be the last line logged, so nothing may be written after it during
        // the cleaning.
        Assert.Equal("Successfully cleaned the cache.", Log.Recent.Last());
    }
}

/// <summary>
/// Boots through GameBoot.Boot, which brings up the main menu first and then moves on to a
/// requested scene. Its result tells whether the boot was accepted, and the move to the scene takes
/// further frames.
/// </summary>
public sealed class GameBootTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Booting_into_a_story_scene_goes_through_the_main_menu_and_the_loading_page()
    {
        Assert.True(GameBoot.Boot(_world.Runtime, "NirvakRoom"));
        // Boot returns with the main menu still current; the story scene arrives only while frames
        // run below.
        Assert.Equal("MainMenu", _world.Host.CurrentScene);
        var page = _world.Host.Find("PersistentObject/Hud/LoadingPage/Page");
        bool pageSeen = false;

        // The page is hidden again soon after the load, so its visibility is gathered while
        // waiting, and once seen it stays recorded.
        Assert.True(_world.Host.RunUntil(() => { pageSeen |= page.activeSelf; return _world.Host.CurrentScene == "NirvakRoom"; }, 5));
        // One more frame lets the page close after the new scene has become current.
        _world.Host.Step();

        Assert.True(pageSeen);
        Assert.False(page.activeSelf);
        Assert.NotNull(GameManager.Instance);
        // The room's level start raised its own status.
        Assert.Equal(GameStatus.InGame, GameStatusData.Instance.StatusOfGame);
    }

    [Fact]
    public void The_main_menu_shows_its_title_and_clears_the_fade()
    {
        Assert.True(GameBoot.Boot(_world.Runtime));
        _world.Wait(1);

        Assert.Equal("نیرواک", _world.Host.FindComponent<Engine.UI.Text>("Title/GameName").text);
        Assert.Equal(0f, GameManager.Instance.sceneController.fadeScreen.alpha);
        // A scene name that does not exist is refused with false, even when a main menu is already
        // running.
        Assert.False(GameBoot.Boot(_world.Runtime, "NoSuchScene"));
    }
}
