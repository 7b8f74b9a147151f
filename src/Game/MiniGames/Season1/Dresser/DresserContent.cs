using CoreScript.Character;
using CoreScript.Managers;
using CoreScript.Sound;
using Engine;
using Engine.Skeleton;

namespace Season1.MiniGames.Dresser.Script;

/// <summary>
/// One outfit's colour panel. Shows which colour is chosen for its outfit; a colour button puts
/// that colour on the boy, saves it, and the boy reacts with a little animation.
/// </summary>
public sealed class DresserContent : Component
{
    /// <summary>The row holding the colour buttons.</summary>
    public GameObject content;
    public DresserSelectButton[] dresserSelectButtons = Array.Empty<DresserSelectButton>();
    public SkeletonAnimation skeletonAnimation;

    /// <summary>The outfit group of this panel.</summary>
    public int index;
    public AudioData clothesSelectAudioData;

    /// <summary>The reactions the boy picks from after a colour is chosen.</summary>
    [RuntimeOnly] public string[] animations = { "idle", "happy", "happy_success", "idle_thinking" };

    [RuntimeOnly] public DresserContentData dresserContentData;

    private TrackEntry _reaction;

    protected override void OnEnable()
    {
        if (dresserContentData == null) dresserContentData = Runtime.Current.Content.Load<DresserContentData>(DresserContentData.ContentPath);
        int chosen = DresserLevelManager.ShelfIndex(dresserContentData, index);
        foreach (var b in dresserSelectButtons)
            if (b != null && b.selectOn != null) b.selectOn.SetActive(b.buttonIndex == chosen);
    }

    /// <summary>Puts the colour of <paramref name="button"/> on the boy and saves it as this outfit's and the game's colour.</summary>
    public void ChangeButtonIcon(DresserSelectButton button)
    {
        if (button == null) return;
        foreach (var b in dresserSelectButtons)
            if (b != null && b.selectOn != null) b.selectOn.SetActive(false);
        var data = dresserContentData ?? Runtime.Current.Content.Load<DresserContentData>(DresserContentData.ContentPath);
        if (index >= 0 && index < data.currentShelfIndex.Length) data.currentShelfIndex[index] = button.buttonIndex;

        if (skeletonAnimation != null) DresserLevelManager.PutOnMaterial(skeletonAnimation, data, button.buttonIndex);

        if (button.selectOn != null) button.selectOn.SetActive(true);
        var manager = DresserLevelManager.instance;
        if (manager != null) manager.activeContentIndex = button.buttonIndex;
        PlayerPrefsManager.SetClothesMaterial(button.buttonIndex);
        SoundManagerData.Instance.PlayFx(clothesSelectAudioData, 0f);

        React();
    }

    /// <summary>Plays one of the reactions at random, then goes back to standing.</summary>
    private void React()
    {
        var state = skeletonAnimation != null ? skeletonAnimation.AnimationState : null;
        if (state == null || animations.Length == 0) return;
        string name = animations[GameRandom.Range(0, animations.Length)];
        var entry = state.SetAnimation(0, name, false);
        _reaction = entry;
        entry.Complete += done =>
        {
            // A newer choice may have started another reaction meanwhile; that one returns to standing.
            if (_reaction != done || skeletonAnimation == null) return;
            _reaction = null;
            skeletonAnimation.AnimationState.SetAnimation(0, "idle", true);
        };
    }
}
