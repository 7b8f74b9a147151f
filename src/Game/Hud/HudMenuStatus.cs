using System.Collections;
using CoreScript.Managers;
using Engine;

namespace CoreScript.Hud;

/// <summary>
/// Applies each status change to every status-driven canvas of the HUD once the change's delay has
/// passed. The canvases are the <see cref="IEnableItem"/> components of the active objects below
/// it, collected each time it is enabled.
/// </summary>
public sealed class HudMenuStatus : Component
{
    [RuntimeOnly] public IEnableItem[] item = Array.Empty<IEnableItem>();

    protected override void OnEnable()
    {
        item = gameObject.GetComponentsInChildren<IEnableItem>(false).ToArray();
    }

    protected override void OnDisable() => item = Array.Empty<IEnableItem>();

    /// <summary>Applies <paramref name="status"/> to every canvas after <paramref name="time"/> seconds.</summary>
    public void SetMenusStatus(GameStatus status, float time)
    {
        if (!isActiveAndEnabled) return;
        StartCoroutine(ActiveTimer(status, time));
    }

    private IEnumerator ActiveTimer(GameStatus status, float time)
    {
        yield return Yielding.Get(time);
        for (int i = item.Length - 1; i >= 0; i--) item[i].SetItemActive(status);
    }
}
