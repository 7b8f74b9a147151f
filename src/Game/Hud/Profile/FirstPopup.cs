using System.Numerics;
using CoreScript.Managers;
using CoreScript.Network;
using CoreScript.Sound;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace CoreScript.Hud.Profile;

/// <summary>
/// The first-run popup: the player types a name and picks an age on a sliding row of age cards,
/// then confirms, or skips. Confirming with a name of at least three letters announces the age
/// and the name on the user-information channel, asks for the detail record and leaves for the
/// main menu; a shorter name makes the popup point at the name field. Skipping keeps a name saved
/// earlier (otherwise the player becomes "کاربر جدید") and takes the selected card's age.
/// </summary>
public sealed class FirstPopup : Component
{
    public const string BackTrigger = "Back";
    public const string NameFieldState = "NameField";

    /// <summary>The carousel's moving row.</summary>
    public RectTransform content;
    public StartupContentButton[] contentButton = Array.Empty<StartupContentButton>();

    /// <summary>The scale of the selected card.</summary>
    public float increasedSize = 1.3f;
    public int indexNow;
    [RuntimeOnly] public int selectedAge;
    [RuntimeOnly] public bool move;
    [RuntimeOnly] public Vector2 targetX;
    public float speed = 5f;
    public float halfHeightContent;
    public float halfHeightItem;
    public float distanceX = 260f;
    public float targetYPos;

    /// <summary>Cards further than this from the selected one are hidden, so the row stays inside the popup.</summary>
    public int visibleRange = 2;

    public Button leftButton;
    public Button rightButton;
    public Button confirmButton;
    public Button exitButton;
    public Animator confirmAnimator;
    public AudioData buttonFx;

    [RuntimeOnly] public UserInformationEvent informationEvent;
    [RuntimeOnly] public ChangeSceneData changeSceneData;

    /// <summary>The field that holds the typed name.</summary>
    public InputField nameText;

    /// <summary>The tint of the cards that are not selected: white at half opacity.</summary>
    public readonly Color noneSelectItemColor = new(1f, 1f, 1f, 0.5f);

    private bool _left;

    protected override void Start()
    {
        informationEvent = UserInformationEvent.Load();
        if (nameText != null) nameText.characterLimit = ProfileRules.MaxNameLength;
        indexNow = Math.Clamp(indexNow, 0, Math.Max(0, contentButton.Length - 1));
        SetTarget();
        if (leftButton != null) leftButton.onClick.AddListener(DecreaseAge);
        if (rightButton != null) rightButton.onClick.AddListener(IncreaseAge);
        if (confirmButton != null) confirmButton.onClick.AddListener(ConfirmAge);
        if (exitButton != null) exitButton.onClick.AddListener(Exit);
        changeSceneData = ChangeSceneData.Load();
    }

    private void SetTarget()
    {
        targetX = new Vector2(distanceX * -indexNow + halfHeightContent + halfHeightItem, targetYPos);
        move = true;
    }

    protected override void LateUpdate()
    {
        if (!move || content == null) return;
        float t = speed * Time.deltaTime;
        var pos = content.transform.localPosition;
        var now = new Vector2(pos.X, pos.Y);
        var next = Vector2.Lerp(now, targetX, t);
        content.transform.localPosition = new Vector3(next.X, next.Y, pos.Z);
        for (int i = contentButton.Length - 1; i >= 0; i--)
        {
            var card = contentButton[i];
            if (card == null) continue;
            bool selected = card.index == indexNow;
            float size = selected ? increasedSize : 1f;
            var scale = card.transform.localScale;
            float s = Mathf.LerpUnclamped(scale.X, size, t);
            card.transform.localScale = new Vector3(s, Mathf.LerpUnclamped(scale.Y, size, t), scale.Z);
            card.gameObject.SetActive(Math.Abs(card.index - indexNow) <= visibleRange);
            if (card.icon != null)
            {
                var sprite = selected ? card.onSprite : card.offSprite;
                if (sprite != null) card.icon.sprite = sprite;
                card.icon.color = selected ? Color.White : noneSelectItemColor;
            }
        }
        if (Vector2.DistanceSquared(next, targetX) <= 0.010000001f)
        {
            content.transform.localPosition = new Vector3(targetX.X, targetX.Y, pos.Z);
            move = false;
        }
    }

    /// <summary>The next card to the right; nothing past the last one.</summary>
    public void IncreaseAge()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (indexNow >= contentButton.Length - 1) return;
        indexNow++;
        SetTarget();
    }

    /// <summary>The next card to the left; nothing before the first one.</summary>
    public void DecreaseAge()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (indexNow <= 0) return;
        indexNow--;
        SetTarget();
    }

    /// <summary>
    /// Confirm: with a name of at least three letters, announce the selected age and the name,
    /// write the detail record, mark the first-run information given and leave for the main menu
    /// after the button's press; with a shorter name, point at the name field and change nothing.
    /// </summary>
    public void ConfirmAge()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (_left) return;
        string name = ProfileRules.CleanName(nameText != null ? nameText.text : "");
        if (name.Length < ProfileRules.MinNameLength)
        {
            if (confirmAnimator != null) confirmAnimator.Play(NameFieldState, 0f);
            return;
        }
        if (nameText != null) nameText.SetTextWithoutNotify(name);
        AnnounceSelectedAge();
        informationEvent.userName.Invoke(name);
        informationEvent.sendInformation.Invoke();
        Leave(confirmButton);
    }

    /// <summary>
    /// Skip: take the selected card's age, keep a name saved earlier or else become
    /// "کاربر جدید", write the detail record, mark the first-run information given and leave for
    /// the main menu after the button's press.
    /// </summary>
    public void Exit()
    {
        if (_left)
        {
            SoundManagerData.Instance.PlayFx(buttonFx, 0f);
            return;
        }
        AnnounceSelectedAge();
        if (!ProfileRules.HasSavedName()) informationEvent.userName.Invoke(ProfileRules.NewUserName);
        informationEvent.sendInformation.Invoke();
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        Leave(exitButton);
    }

    private void AnnounceSelectedAge()
    {
        foreach (var card in contentButton)
        {
            if (card == null || card.index != indexNow) continue;
            selectedAge = card.age;
            informationEvent.userAge.Invoke(card.age);
        }
    }

    private void Leave(Button pressed)
    {
        _left = true;
        PlayerPrefsManager.SetFirstInformationStatus(true);
        changeSceneData.lastMenuStatus.Invoke(true);
        if (confirmAnimator != null) confirmAnimator.SetTrigger(BackTrigger);
        ButtonAnimationControl.ChangeAfterPress(pressed != null ? pressed.gameObject : null, GameStatus.MainMenu);
    }
}
