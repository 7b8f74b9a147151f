using CoreScript.GameCamera;
using CoreScript.Managers;
using Engine;
using Engine.Particles;

namespace CoreScript.ActionZone;

/// <summary>
/// A light switch: a tap shows the lit or the dark look of the place and, when it turns the light
/// on, tells the camera. Until it is first used a sparkle hints at it for two seconds in every ten.
/// </summary>
public sealed class SwitchButton : Component, IOnClickAction
{
    /// <summary>Seconds in one round of the hint.</summary>
    public const float HintRound = 10f;

    private static SwitchButton _instance;

    /// <summary>The switch created last, or none when it is gone.</summary>
    public static SwitchButton instance => _instance != null ? _instance : null;

    /// <summary>Which way a tap turns it: on shows the lit look.</summary>
    public bool switchOn;
    /// <summary>Each tap turns it the other way the next time (a lamp that goes off and on again).</summary>
    public bool toggleOnTap;
    public GameObject darkBackGround;
    public GameObject lightBackGround;

    /// <summary>Raised with true when a tap turns the light on.</summary>
    public readonly GameEvent<bool> switchStatus = new();

    public float timer = HintRound;
    public bool useHint = true;
    public ParticleSystem hintParticle;

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        // The story camera starts or stops its glide with the scene's switch.
        var camera = FindObjectOfType<CameraController>();
        if (camera != null) switchStatus.AddListener(camera.GetSwitchStatus);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public void SetActionBehaviour(ActionManager actionManager)
    {
        ShowState();
        if (switchOn) switchStatus.Invoke(true);
        StopHint();
        if (toggleOnTap) switchOn = !switchOn;
    }

    /// <summary>Shows the switch's state as a tap does, without telling anyone, and ends the hint.</summary>
    public void TurnOnAutomatic()
    {
        ShowState();
        StopHint();
    }

    private void ShowState()
    {
        if (lightBackGround != null) lightBackGround.SetActive(switchOn);
        if (darkBackGround != null) darkBackGround.SetActive(!switchOn);
    }

    // A hint that was showing when the switch was used goes away with it.
    private void StopHint()
    {
        useHint = false;
        ShowHint(false);
    }

    protected override void Update()
    {
        if (!useHint) return;
        timer -= Time.deltaTime;
        if (timer < 2f && timer > 1f) ShowHint(true);
        if (timer < 0f)
        {
            ShowHint(false);
            timer = HintRound;
        }
    }

    private void ShowHint(bool show)
    {
        if (hintParticle != null && hintParticle.gameObject.activeSelf != show) hintParticle.gameObject.SetActive(show);
    }
}
