using CoreScript.ActionZone;
using Engine;

namespace CoreScript.RoomProps;

/// <summary>
/// The hand icon over the school bag: the first tap zooms onto the desk, the next takes the bag
/// exactly as a press on the bag does (the HUD's bag appears, the mission is done and ticked);
/// while the bag cannot be taken yet, the icon shakes like a locked door's.
/// It sits on the bag's action zone, beside its <see cref="ActionManager"/>.
/// </summary>
public sealed class TakeBagOnTap : Component, IOnClickAction
{
    /// <summary>The bag on the desk that is taken.</summary>
    public TakeBag takeBag;

    public void SetActionBehaviour(ActionManager actionManager)
    {
        if (!actionManager.TapZoomArrived(takeBag != null ? takeBag.gameObject : gameObject)) return;
        if (takeBag == null) { Log.Warn($"'{gameObject.name}' has no school bag to take"); return; }
        // Before his mother has asked for it the bag stays on the desk: the icon shakes instead of
        // doing nothing, so the tap is answered.
        if (takeBag.touchArea == null || !takeBag.touchArea.enabled)
        {
            if (actionManager.selectedTarget != null) actionManager.selectedTarget.LockedIcon();
            return;
        }
        takeBag.Take();
    }
}
