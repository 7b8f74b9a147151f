using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Scene;
using Engine;
using MiniGames.Frame.Script;

namespace Game.Tests.MiniGames;

/// <summary>
/// The smallest mini-game that keeps the contract: it starts with the four steps, unlocks its card
/// from the story, and is won (with or without the win menu) or lost when a test says so.
/// </summary>
public sealed class TinyMiniGame : Component
{
    public SceneToLoad storySceneToLoad = new()
    {
        currentScene = ScenesList.Depot,
        nextScene = ScenesList.NirvakOutDoorHouse,
        posToLoad = ScenePos.Pos5,
        gameStatus = GameStatus.MiniGame,
        missionHasDone = MissionName.CollectTravelItems,
        delayTime = 1f,
    };

    public SceneToLoad miniGameSceneToLoad = new() { currentScene = ScenesList.Depot, nextScene = ScenesList.MiniGameMenu, gameStatus = GameStatus.MiniGame };

    public bool nested;
    public NameItem[] itemToTake = { NameItem.Torch, NameItem.Rope };
    public readonly List<bool> pauses = new();

    [RuntimeOnly] public int announced;

    protected override void Start()
    {
        announced = MiniGameContract.StartSteps(storySceneToLoad, MiniGameContract.FromMenu ? miniGameSceneToLoad : null, nested);
        MiniGameContract.ListenPause(this, pauses.Add);
    }

    public void WinWithMenu() => MiniGameContract.WinWithMenu(true, storySceneToLoad.missionHasDone, itemToTake, 1f);

    public void WinInStory()
    {
        MiniGameContract.UnlockFromStory(storySceneToLoad.missionHasDone);
        MiniGameContract.WinWithoutMenu(false, storySceneToLoad.missionHasDone, null, storySceneToLoad, storySceneToLoad.delayTime);
    }

    public void Lose() => MiniGameContract.Lose();
}
