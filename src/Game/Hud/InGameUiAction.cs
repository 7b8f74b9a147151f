using CoreScript.Managers;
using CoreScript.MissionAndItems;
using Engine;

namespace CoreScript.Hud;

/// <summary>Shows its canvas exactly while the status is one of its set and its mission is done (the bag after the bag is taken, the tablet button after the tablet is given).</summary>
public sealed class InGameUiAction : Component, IEnableItem
{
    /// <summary>The statuses that show the canvas; bit n stands for the status with number n.</summary>
    public int statusGame;
    public GameObject canvas;

    /// <summary>The mission that must be done before the canvas may appear.</summary>
    public MissionName missionNameToTake;

    /// <summary>The bit mask of a set of statuses.</summary>
    public static int Mask(params GameStatus[] statuses)
    {
        int mask = 0;
        foreach (var s in statuses) mask |= 1 << (int)s;
        return mask;
    }

    /// <summary>Whether <paramref name="status"/> is in the set.</summary>
    public bool Includes(GameStatus status)
    {
        int bit = (int)status;
        return bit >= 0 && bit < 32 && (statusGame & (1 << bit)) != 0;
    }

    public void SetItemActive(GameStatus status)
    {
        if (canvas == null) return;
        var missions = Missions.Load();
        int index = (int)missionNameToTake;
        bool done = index >= 0 && index < missions.mission.Length && missions.mission[index].infoForMission.missionIsDone;
        canvas.SetActive(done && Includes(status));
    }

    public void Enable()
    {
        if (canvas != null) canvas.SetActive(true);
    }

    public void Disable()
    {
        if (canvas != null) canvas.SetActive(false);
    }
}
