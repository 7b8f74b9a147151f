using System.Collections;
using CoreScript.ActionZone;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Audio;
using Engine.Timeline;

namespace CoreScript.Dialog;

/// <summary>
/// Plays one of a dialog zone's timelines, picked at random, and ends the talk when the director
/// stops: play goes on, the person may walk off, and the tablet may open on its mission page to
/// show the mission just handed out.
/// </summary>
public sealed class DialogController : Component
{
    /// <summary>How long after the tablet starts to open its mission page opens.</summary>
    public const float MissionPageDelay = 0.5f;

    public PlayableDirector playableDirector;
    /// <summary>The alternative dialogs of this zone; one is picked each time.</summary>
    public TimelineAsset[] dialogueLists = Array.Empty<TimelineAsset>();
    [RuntimeOnly] public ActionManager actionManager;
    /// <summary>The last dialog asked for the tablet's mission page at its end.</summary>
    [RuntimeOnly] public bool showMissionOnTablet;
    /// <summary>The source the timeline's spoken lines play on, and the mixer group it is routed to.</summary>
    public AudioSource audioSource;
    public MixerGroups mixerGroup = MixerGroups.Dialog;

    /// <summary>The index of the timeline played last, -1 before the first.</summary>
    [RuntimeOnly] public int lastDialogIndex = -1;

    private PlayableDirector _listened;

    protected override void OnEnable()
    {
        if (audioSource != null) audioSource.outputAudioMixerGroup = SoundManagerData.Instance.InitMixerToSource(mixerGroup);
        actionManager = GetComponent<ActionManager>();
        if (playableDirector == null) playableDirector = GetComponent<PlayableDirector>();
        if (playableDirector != null && _listened == null)
        {
            playableDirector.stopped += OnDirectorStopped;
            _listened = playableDirector;
        }
    }

    protected override void OnDisable()
    {
        if (_listened != null) _listened.stopped -= OnDirectorStopped;
        _listened = null;
    }

    protected override void Start() => actionManager = GetComponent<ActionManager>();

    /// <summary>Plays one dialog picked at random, in the cut-scene status. Returns true.</summary>
    public bool PlayDialogAnimation(bool assignMissionOnTablet)
    {
        var status = GameStatusData.Instance.responseGameStatus;
        status.Invoke(GameStatus.InCutScene, 0f);
        var person = actionManager != null ? actionManager.contactPerson : null;
        if (person != null) person.HaveTalk = true;
        showMissionOnTablet = assignMissionOnTablet;

        // Everything the end of the dialog undoes is set before playing: a timeline that stops at
        // once (empty, or nothing to play) must still hand play back.
        if (playableDirector == null || dialogueLists == null || dialogueLists.Length == 0)
        {
            Log.Warn($"'{gameObject.name}' has no dialog to play; the talk ends at once");
            EndDialog();
            return true;
        }
        lastDialogIndex = GameRandom.Range(0, dialogueLists.Length);
        var timeline = dialogueLists[lastDialogIndex];
        if (!playableDirector.isActiveAndEnabled || timeline == null)
        {
            Log.Warn($"'{gameObject.name}' cannot play dialog {lastDialogIndex}; the talk ends at once");
            EndDialog();
            return true;
        }
        playableDirector.Play(timeline);
        return true;
    }

    private void OnDirectorStopped(PlayableDirector director)
    {
        if (director != playableDirector) return;
        EndDialog();
    }

    private void EndDialog()
    {
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.InGame, 0f);
        if (actionManager == null) actionManager = GetComponent<ActionManager>();
        if (actionManager != null) actionManager.ContactPersonBehave();
        if (!showMissionOnTablet) return;
        // The routine runs on the HUD, which outlives this zone (a person may switch its zone off).
        var hud = GameManager.Instance != null ? GameManager.Instance.gameHud : null;
        if (hud == null || hud.tabletInteraction == null)
        {
            Log.Warn($"'{gameObject.name}' cannot show the mission on the tablet: there is no tablet");
            return;
        }
        hud.StartCoroutine(OpenMissionPage(hud));
    }

    private static IEnumerator OpenMissionPage(GameHud hud)
    {
        hud.tabletInteraction.OnClickInteraction();
        yield return Yielding.Get(MissionPageDelay);
        if (hud.tabletMenu != null) hud.tabletMenu.OpenMissionMenu();
    }
}
