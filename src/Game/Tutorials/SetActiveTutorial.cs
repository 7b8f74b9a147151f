using System.Collections;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;
using Engine.UI;

namespace CoreScript.Tutorials;

/// <summary>
/// A scene's tutorial trigger: a set time after the scene starts, and only once its mission is
/// done, it shows its tutorial through the scene's tutorial manager, the first time only. The
/// tutorial is marked shown before its page appears, so leaving during the page never shows it
/// again.
/// </summary>
public sealed class SetActiveTutorial : Component
{
    /// <summary>Where the missions asset is loaded from.</summary>
    public const string MissionsPath = "Mission/MissionItems";

    public MissionName missionName;
    public TutorialItems.CategoryData nameOfTutorial = new();
    public float delayTime;

    /// <summary>
    /// Runs when the tutorial will not appear because its mission is not done or the scene has no
    /// tutorial manager, so a game that waits for the tutorial's follow-up can start by itself.
    /// </summary>
    public UIEvent notShown = new();

    [RuntimeOnly] public Missions missions;
    [RuntimeOnly] public TutorialManager tutorialManager;

    protected override void Start() => StartCoroutine(Trigger());

    private IEnumerator Trigger()
    {
        tutorialManager = FindObjectOfType<TutorialManager>();
        missions = Missions.Load();
        yield return Yielding.Get(delayTime);
        SetTutorial();
    }

    /// <summary>Shows the tutorial when its mission is done and it has not been shown; returns whether it was shown.</summary>
    public bool SetTutorial()
    {
        missions ??= Missions.Load();
        if (!MissionDone() || tutorialManager == null)
        {
            notShown.Invoke();
            return false;
        }
        var item = TutorialItems.Instance.Find(nameOfTutorial);
        if (TutorialItems.IsShown(item)) return false;
        TutorialItems.SetShown(item, true);
        tutorialManager.ActiveTutorial(item);
        return true;
    }

    private bool MissionDone()
    {
        int index = (int)missionName;
        return index >= 0 && index < missions.mission.Length && missions.mission[index].infoForMission.missionIsDone;
    }

    /// <summary>Marks this trigger's tutorial as not shown, so it appears again.</summary>
    public void ClearTutorialCash() => TutorialItems.SetShown(TutorialItems.Instance.Find(nameOfTutorial), false);
}
