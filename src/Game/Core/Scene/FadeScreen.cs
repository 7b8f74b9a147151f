using CoreScript.Managers;
using Engine;

namespace CoreScript.Scene;

/// <summary>
/// The screen fade: <see cref="FadeIn"/> darkens the screen, <see cref="FadeOut"/> shows the scene
/// again. The fade runs on real time, so it also works while game time is stopped. It starts dark
/// and clears when a scene has loaded.
/// </summary>
public sealed class FadeScreen : Component, IOverlayPass
{
    /// <summary>The name of the darkening play state.</summary>
    public const string FadeInState = "FadeIn";
    /// <summary>The name of the clearing play state.</summary>
    public const string FadeOutState = "FadeOut";

    /// <summary>Seconds to go dark (the loading page comes 0.3 s after the fade starts).</summary>
    public float fadeInSeconds = 0.3f;
    /// <summary>Seconds to clear.</summary>
    public float fadeOutSeconds = 0.6f;
    /// <summary>The colour of the dark screen.</summary>
    public Color color = new(0.05f, 0.04f, 0.12f, 1f);
    /// <summary>Begin fully dark.</summary>
    public bool startDark = true;
    /// <summary>Clear by itself after every scene load.</summary>
    public bool fadeOutOnSceneLoad = true;
    /// <summary>Overlay order: above the world, the UI and comic clips; below the loading page.</summary>
    public int sortOrder = 3000;

    private float _alpha;
    private float _target;
    private string _state = "";

    /// <summary>How dark the screen is, 0 (clear) to 1 (dark).</summary>
    public float alpha => _alpha;

    /// <summary>The state played last ("FadeIn", "FadeOut" or empty).</summary>
    public string state => _state;

    int IOverlayPass.SortOrder => sortOrder;

    protected override void Awake()
    {
        _alpha = _target = startDark ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        Runtime.Current.GetSystem<RenderSystem>().AddOverlay(this);
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDisable()
    {
        Runtime.Current.FindSystem<RenderSystem>()?.RemoveOverlay(this);
        Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Engine.Scene scene)
    {
        if (fadeOutOnSceneLoad) FadeOut();
    }

    /// <summary>Darkens the screen.</summary>
    public void FadeIn() => Play(FadeInState, 1f);

    /// <summary>Shows the scene again.</summary>
    public void FadeOut() => Play(FadeOutState, 0f);

    private void Play(string name, float target)
    {
        _state = name;
        _target = target;
    }

    protected override void Update()
    {
        if (_alpha == _target) return;
        float seconds = _target > _alpha ? fadeInSeconds : fadeOutSeconds;
        float step = seconds <= 0f ? 1f : Time.unscaledDeltaTime / seconds;
        _alpha = Mathf.MoveTowards(_alpha, _target, step);
    }

    void IOverlayPass.DrawOverlay(DrawList list)
    {
        if (_alpha <= 0f) return;
        list.AddRect(null, new Rect(0, 0, list.width, list.height), default, default, color.WithAlpha(color.A * _alpha));
    }
}
