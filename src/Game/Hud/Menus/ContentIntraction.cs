using System.Numerics;
using CoreScript.Managers;
using CoreScript.MissionAndItems;
using CoreScript.Sound;
using Engine;
using Engine.UI;

namespace CoreScript.Hud;

/// <summary>
/// A row of pages side by side that glides one page left or right with two arrow buttons; the
/// arrows show only where there is a page to go to, and can stay hidden (with the page dots) until
/// a mini-game is unlocked.
/// </summary>
public sealed class ContentIntraction : Component
{
    /// <summary>The longest frame the glide takes as one step, so a slow frame never throws the row past its goal.</summary>
    public const float MaxStepSeconds = 1f / 3f;

    public RectTransform content;
    public GameObject[] contentList = Array.Empty<GameObject>();
    public Button leftButton;
    public Button rightButton;
    public AudioData buttonFx;
    public float distanceX;
    public float halfHeightContent;
    public float halfHeightItem;
    public float yPosition;
    public float speed = 5f;
    public bool hideButtons;
    public MissionName missionNameToHide;

    [RuntimeOnly] public bool move;
    [RuntimeOnly] public Vector2 targetX;
    [RuntimeOnly] public IDots iDots;

    private int _index;

    /// <summary>The page shown (the dots' index when there are dots).</summary>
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
        if (leftButton != null) leftButton.onClick.AddListener(LeftButton);
        if (rightButton != null) rightButton.onClick.AddListener(RightButton);
        iDots = GetComponent<IDots>();
        IndexNow = 0;
        targetX = new Vector2(CalculateX(0), yPosition);
        move = true;
    }

    /// <summary>The row's local x that centres page <paramref name="index"/>.</summary>
    public float CalculateX(int index) => distanceX * -index + halfHeightContent + halfHeightItem;

    public void RightButton()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (IndexNow >= contentList.Length - 1) return;
        IndexNow++;
        targetX = new Vector2(CalculateX(IndexNow), yPosition);
        move = true;
    }

    public void LeftButton()
    {
        SoundManagerData.Instance.PlayFx(buttonFx, 0f);
        if (IndexNow <= 0) return;
        IndexNow--;
        targetX = new Vector2(CalculateX(IndexNow), yPosition);
        move = true;
    }

    protected override void LateUpdate()
    {
        ButtonShow();
        if (!move || content == null) return;
        if (RowGlide.Step(content, targetX, speed * Math.Min(Time.unscaledDeltaTime, MaxStepSeconds))) move = false;
    }

    /// <summary>Shows the arrows where there is a page to go to; hides them and the dots while the gating mini-game is locked.</summary>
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
        SetShown(rightButton, IndexNow < contentList.Length - 1);
    }

    private static void SetShown(Button button, bool shown)
    {
        if (button != null && button.gameObject.activeSelf != shown) button.gameObject.SetActive(shown);
    }
}
