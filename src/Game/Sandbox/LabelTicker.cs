using Engine;

namespace Game.Sandbox;

/// <summary>Changes one label's text every frame (the UI bench: each change re-shapes the text once).</summary>
public sealed class LabelTicker : Component
{
    public Engine.UI.Text label;
    private int _frame;
    private readonly string[] _texts = new string[60];

    protected override void Awake()
    {
        for (int i = 0; i < _texts.Length; i++) _texts[i] = "امتیاز: " + ClickCounter.PersianDigits(i * 7);
    }

    protected override void Update()
    {
        if (label == null) return;
        _frame = (_frame + 1) % _texts.Length;
        label.text = _texts[_frame];
    }
}
