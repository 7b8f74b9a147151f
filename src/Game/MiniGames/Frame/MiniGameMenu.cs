using System.Collections;
using System.Numerics;
using CoreScript.Hud;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace MiniGames.Frame.Script;

/// <summary>
/// The mini-game menu: a row of cards that glides from card to card with two arrows and page dots,
/// a back button to the main menu, and the cards' buttons that open an unlocked mini-game half a
/// second after the press, in menu mode.
/// </summary>
public sealed class MiniGameMenu : Component
{
    /// <summary>Where the menu-transition channel is loaded from.</summary>
    public const string SceneDataPath = ChangeSceneData.SceneDataPath;

    /// <summary>Where the missions asset is loaded from.</summary>
    public const string MissionPath = Missions.MissionPath;

    /// <summary>Seconds between choosing a card and loading its scene.</summary>
    public const float Delay = 0.5f;

    public RectTransform content;
    public MiniGameContent[] miniGameContents = Array.Empty<MiniGameContent>();
    public float speed = 5f;
    public float halfHeightContent;
    public float halfHeightItem;
    public float distanceX;
    public Button leftButton;
    public Button rightButton;
    public Button backButton;
    public AudioData buttonFx;
    public bool hideButtons;
    public MissionName missionNameToHide;

    [RuntimeOnly] public bool move;
    [RuntimeOnly] public Vector2 targetX;
    [RuntimeOnly] public IDots iDots;
    [RuntimeOnly] public ChangeSceneData changeSceneData;
    [RuntimeOnly] public Missions missionsSource;

    /// <summary>A card was chosen (or the menu is being left): further presses are ignored.</summary>
    [RuntimeOnly] public bool opening;

    private int _index;

    /// <summary>The index of the centred card.</summary>
    public int IndexNow
    {
        get => iDots != null ? iDots.IndexNow : _index;
        private set
        {
            _index = value;
            if (iDots != null) iDots.IndexNow = value;
        }
    }

    protected override void Start()
    {
        missionsSource = Missions.Load();
        changeSceneData = ChangeSceneData.Load();
        iDots = GetComponent<IDots>();
        move = true;
        targetX = new Vector2(CalculateX(0), 0f);
        if (leftButton != null) leftButton.onClick.AddListener(LeftButton);
        if (rightButton != null) rightButton.onClick.AddListener(RightButton);
        if (backButton != null) backButton.onClick.AddListener(BackButton);
        IndexNow = 0;

        // Being in this menu means no chosen mini-game is running; the flag is set again when a card is chosen.
        MiniGameContract.WatchForHome();
        PlayerPrefsManager.SetEnterFromMiniGameMenu(false);

        // Arriving from a won game's Continue leaves the play status behind; the HUD shows no play buttons here.
        var status = GameStatusData.Instance;
        if (status.StatusOfGame != GameStatus.MiniGameMenu)
        {
            changeSceneData.lastMenuStatus.Invoke(true);
            status.responseGameStatus.Invoke(GameStatus.MiniGameMenu, 0f);
        }
    }

    /// <summary>The row's local x that centres card <paramref name="index"/>.</summary>
    public float CalculateX(int index) => distanceX * -index + halfHeightContent + halfHeightItem;

    public void RightButton()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (IndexNow >= miniGameContents.Length - 1) return;
        IndexNow++;
        targetX = new Vector2(CalculateX(IndexNow), 0f);
        move = true;
    }

    public void LeftButton()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (IndexNow <= 0) return;
        IndexNow--;
        targetX = new Vector2(CalculateX(IndexNow), 0f);
        move = true;
    }

    /// <summary>Back to the main menu, once.</summary>
    public void BackButton()
    {
        if (opening) return;
        opening = true;
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        var manager = GameManager.Instance;
        if (manager != null && manager.gameHud != null && manager.gameHud.fadeScreen != null) manager.gameHud.fadeScreen.FadeIn();
        ButtonAnimationControl.ChangeAfterPress(backButton != null ? backButton.gameObject : null, GameStatus.MainMenu);
        if (manager != null && manager.sceneController != null) manager.sceneController.LoadNextScene((int)ScenesList.MainMenu, 0f);
    }

    /// <summary>
    /// Opens the mini-game scene <paramref name="miniGameIndex"/> (a scene catalogue number) when the
    /// card that carries it is unlocked; a locked card's own padlock answers the press instead.
    /// </summary>
    public void SelectMiniGame(int miniGameIndex)
    {
        if (opening) return;
        var card = CardOf(miniGameIndex);
        if (card == null || card.isLocked) return;
        opening = true;
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        StartCoroutine(OpenMenuDelay(miniGameIndex));
    }

    /// <summary>The card whose mini-game is scene <paramref name="scene"/>, or none.</summary>
    public MiniGameContent CardOf(int scene)
    {
        foreach (var card in miniGameContents)
            if (card != null && (int)card.miniGameScene == scene) return card;
        return null;
    }

    private IEnumerator OpenMenuDelay(int miniGameIndex)
    {
        yield return Yielding.Get(Delay);
        changeSceneData.lastMenuStatus.Invoke(true);
        PlayerPrefsManager.ClearZoomCameraCash();
        PlayerPrefsManager.ClearPositionCameraCash();
        PlayerPrefsManager.SetEnterFromMiniGameMenu(true);
        var manager = GameManager.Instance;
        if (manager != null && manager.sceneController != null) manager.sceneController.LoadNextScene(miniGameIndex, 0f);
    }

    protected override void LateUpdate()
    {
        ButtonShow();
        if (!move || content == null) return;
        if (RowGlide.Step(content, targetX, speed * Time.deltaTime)) move = false;
        content.transform.localPosition = new Vector3(content.transform.localPosition.X, content.transform.localPosition.Y, 0f);
    }

    /// <summary>Shows the arrows where there is a card to go to, with the dots; hides them all while the gating mini-game is locked.</summary>
    public void ButtonShow()
    {
        if (hideButtons && !PlayerPrefsManager.GetMiniGameStatus(missionNameToHide))
        {
            SetShown(leftButton, false);
            SetShown(rightButton, false);
            iDots?.DotsActivation(false);
            return;
        }
        SetShown(leftButton, IndexNow > 0);
        SetShown(rightButton, IndexNow < miniGameContents.Length - 1);
        iDots?.DotsActivation(true);
    }

    private static void SetShown(Button button, bool shown)
    {
        if (button != null && button.gameObject.activeSelf != shown) button.gameObject.SetActive(shown);
    }
}
