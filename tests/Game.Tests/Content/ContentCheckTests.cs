/*
 * Runs the real content folder through a headless game and reports what is missing or does not
 * match. Which scenes to test comes from the scene enum and from a text search of the scene files,
 * so a new story scene is picked up without an edit here. Tests that enter a scene follow one
 * order: boot the main menu, leave it, ask the scene controller for the scene, run frames until
 * its name is current, step a few more, then inspect the objects. Several tests gather failures in
 * a list and assert once at the end, so one run names all the faults it collected.
 */
using CoreScript.ActionZone;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Video;
using Game.Tests.Core;
using Game.Tests.SeasonPlays;

namespace Game.Tests.Content;

/// <summary>
/// Checks the whole content the way the game uses it, with no list of today's zones or objects:
/// every catalogue scene and every prefab loads with its references and assets, every story scene's
/// entry zones are in place, every comic has its clip in the build's bundle, and the tablet can
/// show every mission the story hands out.
/// </summary>
public sealed class ContentCheckTests
{
    /// <summary>The missions a talk hands out during the season, so each appears on the tablet.</summary>
    private static readonly MissionName[] ListedOnTablet =
    {
        MissionName.GoToFamily, MissionName.FindBag, MissionName.GoWithFriends, MissionName.GoToSchool,
        MissionName.GetConsentLetter, MissionName.GetDepotKey, MissionName.CollectTravelItems,
        MissionName.GoToBed, MissionName.GoToStadium, MissionName.SaveBird,
    };

    /// <summary>
    /// All the scenes are loaded within one play, one after another, so each starts from the state
    /// the scene before it left behind. Log problems, a timeout and a thrown exception all end up
    /// as lines in the same list.
    /// </summary>
    [Fact]
    public void Every_catalogue_scene_loads_through_the_scene_controller_with_no_warning_or_error()
    {
        using var play = new SeasonPlay(withClips: true);
        var failures = new List<string>();
        // The main menu is taken out of its place in the enum and appended, so it is loaded once,
        // last, and from another scene.
        foreach (var scene in Enum.GetValues<ScenesList>().Where(s => s != ScenesList.MainMenu).Append(ScenesList.MainMenu))
        {
            // Problems are cleared for each scene, so that the lines added after the load belong
            // to the scene they are prefixed with.
            play.Problems.Clear();
            // The story the scene is reached in is not set up here: a menu replay of the scene is the neutral way in.
            play.World.LeaveMainMenu();
            try
            {
                GameManager.Instance.sceneController.LoadNextScene((int)scene, 0);
                // A scene that does not become current within the limit of 10 is recorded and not
                // thrown, so the scenes after it are still tried.
                if (!play.Host.RunUntil(() => play.Scene == scene.ToString(), 10)) failures.Add($"{scene}: did not load ({string.Join("; ", play.Problems)})");
                play.Host.Step(10);
            }
            catch (Exception e)
            {
                // The innermost exception is reported, because an outer wrapper would hide the
                // message that names the cause.
                failures.Add($"{scene}: {e.GetBaseException().Message}");
                continue;
            }
            failures.AddRange(play.Problems.Select(p => $"{scene}: {p}"));
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_prefab_loads_with_its_references_and_assets_resolved()
    {
        using var world = new GameWorld();
        world.BootMainMenu();
        string root = Path.Combine(GameWorld.RepoRoot, "content");
        // Turns each file into the key the content loader takes:
        // content/prefabs/Characters/People/X.json becomes prefabs/Characters/People/X, relative
        // to the content root, without its extension and with forward slashes on every platform.
        // Files ending in .controller.json lie in the same tree but are not loaded as prefabs
        // here.
        var prefabs = Directory.GetFiles(Path.Combine(root, "prefabs"), "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".controller.json"))
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .ToArray();
        // Without this check a moved or empty folder would leave the loop nothing to do and the
        // test would pass.
        Assert.NotEmpty(prefabs);
        var failures = new List<string>();
        foreach (var path in prefabs)
        {
            try
            {
                // A ContentException is collected and the loop goes on; an exception of another
                // type ends the test at once. The null test covers both a missing prefab and a
                // prefab without a root.
                var prefab = world.Runtime.Content.Load<Prefab>(path);
                if (prefab?.root == null) failures.Add($"{path}: loads as nothing");
            }
            catch (ContentException e) { failures.Add(e.Message); }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The scenes whose level start places the boy at an entry zone, found from the scene files themselves.</summary>
    private static string[] StorySceneNames() => Enum.GetNames<ScenesList>()
        .Where(scene =>
        {
            // The file is searched as plain text, not parsed. The quotes are part of the search,
            // so a longer name that merely begins with LevelController does not match. An enum
            // value without a scene file is left out.
            string file = Path.Combine(GameWorld.RepoRoot, "content", "scenes", scene + ".json");
            return File.Exists(file) && File.ReadAllText(file).Contains("\"LevelController\"");
        })
        .ToArray();

    /// <summary>
    /// Gives each story scene its own theory case, so one broken scene does not hide the result of
    /// another.
    /// </summary>
    public static TheoryData<string> StoryScenes()
    {
        var data = new TheoryData<string>();
        foreach (var scene in StorySceneNames()) data.Add(scene);
        return data;
    }

    /// <summary>
    /// Guards the text search itself: the checkpoint test loops over the same names and would pass
    /// without checking anything if the search found none. Further scenes are allowed; only these
    /// five must be there.
    /// </summary>
    [Fact]
    public void The_story_scenes_are_found_and_include_the_five_of_the_season()
    {
        var found = StorySceneNames();
        foreach (var s in new[] { ScenesList.NirvakRoom, ScenesList.NirvakIndoorHouse, ScenesList.NirvakOutDoorHouse, ScenesList.SchoolOutdoor, ScenesList.SchoolIndoor })
            Assert.Contains(s.ToString(), found);
    }

    [Theory]
    [MemberData(nameof(StoryScenes))]
    public void A_story_scenes_zones_are_all_in_place_with_icons_and_load_points(string scene)
    {
        using var world = new GameWorld();
        world.BootMainMenu();
        world.LeaveMainMenu();
        GameManager.Instance.sceneController.LoadNextScene((int)Enum.Parse<ScenesList>(scene), 0);
        Assert.True(world.Host.RunUntil(() => world.Host.CurrentScene == scene, 10));
        world.Host.Step(4);

        var level = EngineObject.FindObjectOfType<LevelController>(true);
        Assert.True(level != null, scene + " has no level controller");
        var failures = new List<string>();
        if (level.actionZone.Length == 0) failures.Add("the entry list is empty");
        for (int i = 0; i < level.actionZone.Length; i++)
        {
            var zone = level.actionZone[i];
            // The pattern already turns away a null reference, so the second test can only matter
            // through an equality operator of the engine's own. Skipping to the next entry keeps
            // the lines below from reading an absent zone.
            if (zone is not Component c || c == null) { failures.Add($"entry {i} names no zone"); continue; }
            // For an ActionManager the field is tested first and then the LoadPoint property as
            // well; other zone types have only the property tested. The else keeps it to one
            // message per entry.
            if (zone is ActionManager manager && manager.loadPoint == null) failures.Add($"entry {i} ({c.gameObject.name}) has no load point");
            else if (zone.LoadPoint == null) failures.Add($"entry {i} ({c.gameObject.name}) has no load point");
        }
        // A list longer than the enum is only noted in the log and does not fail the test.
        if (level.actionZone.Length > Enum.GetValues<ScenePos>().Length)
            Log.Info($"{scene}: {level.actionZone.Length} entries; only the first {Enum.GetValues<ScenePos>().Length} can be entry points");
        // Looks at every ActionManager in the scene, inactive ones included, whether or not the
        // level's entry list names it.
        foreach (var zone in EngineObject.FindObjectsOfType<ActionManager>(true))
        {
            string name = zone.gameObject.name;
            if (zone.selectedTarget == null) failures.Add($"{name} has no icon");
            if (zone.actionBox == null) failures.Add($"{name} has no icon box");
            if (zone.GetComponent<ActionTrigger>() == null) failures.Add($"{name} has no distance watcher");
            if (zone.typeOfZone == ActionManager.ZoneType.DialogBox && zone.contactPerson == null) failures.Add($"{name} is a talk with no person");
        }
        Assert.True(failures.Count == 0, scene + ":\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Reads the built bundle, so that file must exist before this test runs. Unlike the tests that
    /// collect failures, it stops at the first comic that lacks a description or a clip.
    /// </summary>
    [Fact]
    public void Every_comic_has_its_description_and_its_clip_in_the_bundle_the_build_makes()
    {
        using var bundle = ClipBundle.Open(SeasonPlay.BuiltClipBundle);
        foreach (var comic in Enum.GetNames<ComicList>())
        {
            Assert.True(File.Exists(Path.Combine(GameWorld.RepoRoot, "content", "comics", comic + ".comic.json")), $"no description content/comics/{comic}.comic.json");
            Assert.True(bundle.Names.Contains(comic), $"the clip bundle has no clip '{comic}' (it holds {string.Join(", ", bundle.Names)})");
        }
    }

    /// <summary>
    /// Missions are looked up by enum number, so the record at index (int)m must carry the name m.
    /// Inserting or reordering records without changing the enum the same way fails here.
    /// </summary>
    [Fact]
    public void Every_mission_of_the_story_has_its_tablet_line()
    {
        using var world = new GameWorld();
        world.BootMainMenu();
        var missions = Missions.Load();
        foreach (var m in Enum.GetValues<MissionName>().Where(m => m != MissionName.None))
        {
            Assert.True((int)m < missions.mission.Length && missions.mission[(int)m] != null, $"the missions asset has no record for {m}");
            Assert.Equal(m, missions.mission[(int)m].infoForMission.nameOfMission);
        }
        foreach (var m in ListedOnTablet)
            Assert.False(string.IsNullOrWhiteSpace(missions[m].infoForMission.missionInfo), $"{m} is handed out on the tablet but has no tablet line");
    }

    [Fact]
    public void The_tablet_has_a_line_for_every_mission_a_full_run_hands_out()
    {
        using var world = new GameWorld();
        world.BootMainMenu();
        var tablet = GameManager.Instance.missionInformationOnTablet;
        // ListedOnTablet holds ten missions, so the tablet needs at least ten line objects, and
        // none of its slots may be null.
        Assert.True(tablet.missionControllersOnUi.Length >= ListedOnTablet.Length,
            $"the tablet has {tablet.missionControllersOnUi.Length} lines; a full run lists {ListedOnTablet.Length} missions");
        Assert.All(tablet.missionControllersOnUi, line => Assert.NotNull(line));
    }

    /// <summary>
    /// Each scene gets a new world, so a recorder or a stored key from the scene before cannot
    /// affect the result. Scenes that do not save a checkpoint are skipped; for the others the
    /// recorder's enum value must read the same as the scene's name.
    /// </summary>
    [Fact]
    public void Every_scene_that_saves_a_checkpoint_carries_the_recorder_of_its_own_checkpoint()
    {
        var failures = new List<string>();
        foreach (var scene in StorySceneNames())
        {
            using var world = new GameWorld();
            world.BootMainMenu();
            world.LeaveMainMenu();
            GameManager.Instance.sceneController.LoadNextScene((int)Enum.Parse<ScenesList>(scene), 0);
            Assert.True(world.Host.RunUntil(() => world.Host.CurrentScene == scene, 10));
            world.Host.Step(2);
            var level = EngineObject.FindObjectOfType<LevelController>(true);
            if (!level.saveThisLevelForCheckpoint) continue;
            var recorder = EngineObject.FindObjectOfType<CheckPointStatus>(true);
            if (recorder == null) failures.Add($"{scene} saves a checkpoint but has no recorder");
            else if (recorder.currentSceneToSave.ToString() != scene) failures.Add($"{scene} records the checkpoint of {recorder.currentSceneToSave}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
