using System.Numerics;
using CoreScript.Managers;
using Engine;
using Engine.Particles;
using Engine.UI;

namespace MiniGames.Frame.Script;

/// <summary>An event without arguments.</summary>
public delegate void VoidEvent();

/// <summary>
/// The timed-check HUD of a puzzle round: a sand clock that runs down, three stars lost one by one
/// as time passes (or spent on hints), a check button and a hint button. When the time is up
/// before the answer was accepted, the lose menu opens.
/// </summary>
public sealed class MiniGameHudController : Component
{
    private static PerRun<MiniGameHudController> _instance;

    /// <summary>Raised by the check button.</summary>
    public event VoidEvent checkEvent;

    /// <summary>Raised when a hint was given (it cost a star).</summary>
    public event VoidEvent hint;

    [RuntimeOnly] public Camera myCamera;

    /// <summary>Hints still available.</summary>
    public int starCount;

    /// <summary>The three stars, first to last.</summary>
    public MiniGameHudLostStar[] stars = Array.Empty<MiniGameHudLostStar>();

    /// <summary>The round is decided (answer accepted or time up): the clock stands still.</summary>
    [RuntimeOnly] public bool checkNow;

    public ParticleSystem sandParticle;
    public RectTransform sand;

    /// <summary>Seconds left.</summary>
    public float timer = 60f;

    /// <summary>Hints may be taken.</summary>
    public bool bottomIsEnable;

    /// <summary>The height the sand heap grows towards, in the heap's canvas units.</summary>
    public float sandTargetHeight = 1725f;

    /// <summary>How fast the heap grows, canvas units per second.</summary>
    public float sandGrowSpeed = 25f;

    /// <summary>The local height the sand stream sinks towards.</summary>
    public float particleTargetY = 210f;

    /// <summary>How fast the sand stream sinks, local units per second.</summary>
    public float particleSinkSpeed = 1f / 9f;

    /// <summary>The sand left in the top of the clock, emptied as the time runs out (optional).</summary>
    public Image upperSand;

    /// <summary>The seconds left, as a number on the clock (optional).</summary>
    public Text timerLabel;

    private float _startTimer;
    private int _shownSeconds = -1;

    /// <summary>The scene's timed-check HUD: the remembered one, else the first live one, which is then remembered.</summary>
    public static MiniGameHudController Instance
    {
        get
        {
            var current = _instance.Value;
            if (current != null) return current;
            current = FindObjectOfType<MiniGameHudController>();
            _instance.Value = current;
            return current;
        }
    }

    protected override void Awake()
    {
        _instance.Value = this;
        _startTimer = timer;
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    protected override void Start()
    {
        myCamera = Camera.main;
        var canvas = GetComponent<Canvas>();
        if (canvas != null && myCamera != null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = myCamera;
        }
        GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.MiniGame, 0f);
        ShowTime();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!checkNow)
        {
            timer -= dt;
            if (sand != null)
            {
                var size = sand.sizeDelta;
                sand.sizeDelta = new Vector2(size.X, Mathf.MoveTowards(size.Y, sandTargetHeight, sandGrowSpeed * dt));
            }
            if (sandParticle != null)
            {
                var p = sandParticle.transform.localPosition;
                sandParticle.transform.localPosition = new Vector3(p.X, Mathf.MoveTowards(p.Y, particleTargetY, particleSinkSpeed * dt), 0f);
            }
            ShowTime();
        }
        for (int k = 0; k < stars.Length; k++)
        {
            var star = stars[k];
            if (star != null && timer < star.lostTime && !star.isStarLost) star.StarLost();
        }
        if (!checkNow && timer <= 0f)
        {
            checkNow = true;
            if (sandParticle != null) sandParticle.Stop();
            GameStatusData.Instance.responseGameStatus.Invoke(GameStatus.LoosPopup, 0f);
        }
    }

    private void ShowTime()
    {
        if (upperSand != null) upperSand.fillAmount = _startTimer > 0f ? Math.Clamp(timer / _startTimer, 0f, 1f) : 0f;
        if (timerLabel == null) return;
        int seconds = (int)MathF.Ceiling(Math.Max(timer, 0f));
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timerLabel.text = seconds.ToString();
    }

    /// <summary>The check button: asks the mini-game to check the answer.</summary>
    public void CheckEvent() => checkEvent?.Invoke();

    /// <summary>The hint button: when hints are on and left, spends the first star still shown on a hint.</summary>
    public void Hint()
    {
        if (!bottomIsEnable || starCount <= 0) return;
        foreach (var star in stars)
        {
            if (star == null || star.isStarLost) continue;
            star.StarLost();
            starCount--;
            hint?.Invoke();
            return;
        }
    }

    /// <summary>An answer of 1 is right: the round is decided and the clock stops.</summary>
    public bool CheckGame(int trueNumber)
    {
        if (trueNumber != 1) return false;
        checkNow = true;
        return true;
    }

    /// <summary>True once, when the time ran out before the round was decided.</summary>
    public bool GameIsLose()
    {
        if (checkNow || timer > 0f) return false;
        checkNow = true;
        return true;
    }

    /// <summary>Stars not yet lost: what the player keeps for this round.</summary>
    public int StarsLeft
    {
        get
        {
            int n = 0;
            foreach (var star in stars) if (star != null && !star.isStarLost) n++;
            return n;
        }
    }
}
