using CoreScript.Character;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using Engine.Prefs;
using static Game.Tests.SeasonPlays.SeasonPlay;

namespace Game.Tests.SeasonPlays;

/// <summary>
/// Resuming the story at each checkpoint the season records: the stored keys are seeded as a
/// recorded run leaves them, the board is opened from the main menu by taps, and the checkpoint's
/// button restores the recorded missions with an empty bag and places the boy at a zone.
/// </summary>
public sealed class CheckpointPlayTests
{
    private const string Board = "SeasonMenu/Canvas/Boards/Board0";

    /// <summary>The checkpoints of the season with the missions each records and where the boy resumes.</summary>
    public static TheoryData<ScenesList, string, ScenePos> Checkpoints => new()
    {
        { ScenesList.NirvakRoom, "0", ScenePos.Pos2 },
        { ScenesList.NirvakOutDoorHouse, "0-4-5-12-13-19", ScenePos.Pos1 },
        { ScenesList.SchoolOutdoor, "0-1-3-4-5-12-13-19", ScenePos.Pos4 },
        { ScenesList.NirvakIndoorHouse, "0-1-2-3-4-5-12-13-19", ScenePos.Pos2 },
        { ScenesList.BusInside, "0-1-2-3-4-5-6-7-8-10-12-13-18-19", ScenePos.Pos1 },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void A_checkpoint_chosen_on_the_board_resumes_its_scene_with_the_recorded_missions_an_empty_bag_and_the_boy_at_a_zone(
        ScenesList scene, string mask, ScenePos entry)
    {
        using var play = new SeasonPlay(seed: () =>
        {
            // As the scene's recorder leaves it; the yard's morning was reached before, as in any run.
            PlayerPrefsManager.SetCheckpointStatus(ScenesList.NirvakOutDoorHouse);
            PlayerPrefsManager.SetSceneForUnlockLevel(ScenesList.NirvakOutDoorHouse, "0-4-5-12-13-19");
            PlayerPrefs.SetString(CheckPointStatus.BagKeyPrefix + ScenesList.NirvakOutDoorHouse, "");
            PlayerPrefsManager.SetCheckpointStatus(scene);
            PlayerPrefsManager.SetSceneForUnlockLevel(scene, mask);
            PlayerPrefs.SetString(CheckPointStatus.BagKeyPrefix + scene, "");
            // Left over from the story played before: another scene's entry point, a door sound, a bus.
            PlayerPrefsManager.SetCharacterPos(ScenePos.Pos6);
            PlayerPrefsManager.SetNextSceneDoorSound(true);
            PlayerPrefsManager.SetBusStatus(true);
        });
        // ... and missions, a tablet line and a bag item of that story, still in memory.
        Records[MissionName.GoToBed].infoForMission.missionIsDone = true;
        Tablet.addSelectedMission.Invoke((int)MissionName.GoToBed);
        EventManager.ItemName.Add(NameItem.Torch);

        play.TapHud("MainMenu/Canvas/Play");
        Assert.True(play.Host.RunUntil(() => Status == GameStatus.SeasonMenu, 3), $"play opened {Status}");
        play.Host.Wait(0.5);
        play.TapButton("SeasonMenu/Canvas/Cards/Row/Card0");
        Assert.Equal(GameStatus.CheckPointMenu, Status);
        string slot = Enumerable.Range(0, 5).Select(i => $"{Board}/Slot{i}")
            .FirstOrDefault(path => play.Host.Find(path) is { } s && s.activeInHierarchy && s.GetComponent<CheckPointButton>().sceneName == scene);
        Assert.True(slot != null, $"the board shows no button for the checkpoint {scene}");
        play.TapButton(slot);

        play.RunUntilScene(scene.ToString(), 10);
        var recorded = CheckPointButton.Numbers(mask).Select(n => (MissionName)n).ToHashSet();
        foreach (var m in Enum.GetValues<MissionName>().Where(m => (int)m >= 0 && (int)m < Records.mission.Length))
        {
            Assert.True(recorded.Contains(m) == Done(m), $"{scene}: {m} is {(Done(m) ? "" : "not ")}done after the checkpoint");
            Assert.True(recorded.Contains(m) == Assigned(m), $"{scene}: {m} is {(Assigned(m) ? "" : "not ")}assigned after the checkpoint");
        }
        Assert.Empty(TabletLines());
        Assert.Empty(BagItems());
        Assert.Equal((int)entry, Int(PlayerPrefsManager.PositionKey));
        Assert.False(PlayerPrefsManager.GetNextSceneDoorSound());
        Assert.False(PlayerPrefsManager.GetBusStatus());

        // The scene's own recorder stores the same missions the board restores.
        var recorder = CheckPointStatus.Instance;
        if (recorder != null)
        {
            Assert.Equal(scene, recorder.currentSceneToSave);
            Assert.Equal(mask, CheckPointStatus.MaskText(recorder.missionName));
        }

        var level = EngineObject.FindObjectOfType<LevelController>();
        if (level == null)
        {
            // A scene with no story zones (the bus) has no boy to place.
            Assert.Null(Player.Instance);
            return;
        }
        int n = (int)entry;
        Assert.True(n < level.actionZone.Length && level.actionZone[n] != null, $"{scene} has no zone at the checkpoint's entry point {entry}");
        var point = level.actionZone[n].LoadPoint.position;
        var boy = Player.Instance.transform.position;
        Assert.True(MathF.Abs(point.X - boy.X) < 0.05f && MathF.Abs(point.Y - boy.Y) < 0.05f,
            $"{scene}: the boy stands at ({boy.X:0.00}, {boy.Y:0.00}), not at the load point of {((Component)level.actionZone[n]).gameObject.name}");
        play.Host.Wait(1);
        Assert.Empty(play.Problems);
    }
}
