using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>The grey overlay behind the pause menu: shown exactly while the game is paused.</summary>
public sealed class BackgroundGrayEffect : Component
{
    public GameObject grayScaleCanvas;

    private bool _listening;

    protected override void Start()
    {
        if (_listening) return;
        _listening = true;
        GameStatusData.Instance.responseGameStatus.AddListener(OnStatus);
        OnStatus(GameStatusData.Instance.StatusOfGame, 0f);
    }

    private void OnStatus(GameStatus status, float time)
    {
        if (grayScaleCanvas != null) grayScaleCanvas.SetActive(status == GameStatus.PausePopup);
    }
}
