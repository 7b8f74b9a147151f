namespace CoreScript.Managers;

/// <summary>
/// The frame-rate and screen settings the game asks of its host: vertical synchronisation, the
/// target frame rate and the screen-sleep timeout. The game manager sets them at start; the
/// window host reads them.
/// </summary>
public static class DisplaySettings
{
    /// <summary>The value of <see cref="sleepTimeout"/> that keeps the screen awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>0: no vertical synchronisation.</summary>
    public static int vSyncCount { get; set; } = 1;

    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Seconds without input before the screen may dim; <see cref="NeverSleep"/>: never.</summary>
    public static int sleepTimeout { get; set; } = -2;

    /// <summary>Raised when the game changed a setting, so the host can apply it.</summary>
    public static event Action Changed;

    /// <summary>Sets the three values at once.</summary>
    public static void Apply(int vSync, int frameRate, int sleep)
    {
        vSyncCount = vSync;
        targetFrameRate = frameRate;
        sleepTimeout = sleep;
        Changed?.Invoke();
    }
}
