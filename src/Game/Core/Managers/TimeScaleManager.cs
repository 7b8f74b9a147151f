using System.Collections;
using Engine;

namespace CoreScript.Managers;

/// <summary>
/// Freezes game time for the win, lose and pause menus and restarts it for play, after the delay
/// that the status change carries. Each change gets its own timer; the last to finish decides.
/// </summary>
public sealed class TimeScaleManager : Component
{
    protected override void Start() => GameStatusData.Instance.responseGameStatus.AddListener(TimeScaleResponse);

    /// <summary>Starts the timer of one status change.</summary>
    public void TimeScaleResponse(GameStatus status, float time)
    {
        if (!isActiveAndEnabled) return;
        StartCoroutine(ApplyAfter(status, time));
    }

    private static IEnumerator ApplyAfter(GameStatus status, float time)
    {
        yield return Yielding.Get(time);
        switch (status)
        {
            case GameStatus.MainMenu:
            case GameStatus.InGame:
            case GameStatus.MiniGame:
            case GameStatus.NestedMiniGame:
                Time.timeScale = 1f;
                break;
            case GameStatus.WinPopup:
            case GameStatus.LoosPopup:
            case GameStatus.PausePopup:
                Time.timeScale = 0f;
                break;
        }
    }
}
