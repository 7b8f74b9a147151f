namespace Engine.Animation;

/// <summary>
/// Code attached to an animator state by class name in the controller file. Each animator gets
/// its own instance per state (fields given in the controller are set on it). It hears when the
/// state is entered, each frame it plays, and when it is left. With a crossfade the new state is
/// entered when the fade starts and the old one left when it ends; an instant switch leaves the
/// old state before entering the new one.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }
}

/// <summary>What a state is doing: its name, how far it has played and how fast.</summary>
public readonly struct AnimatorStateInfo
{
    public string name { get; }
    public int nameHash { get; }
    /// <summary>Time in the state divided by the clip's length (1 = one full play; it keeps growing when looping).</summary>
    public float normalizedTime { get; }
    /// <summary>The clip's length in seconds.</summary>
    public float length { get; }
    public float speed { get; }
    public bool loop { get; }

    public AnimatorStateInfo(string name, int nameHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; this.nameHash = nameHash; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    public bool IsName(string stateName) => Animator.StringToHash(stateName) == nameHash;
}

/// <summary>Whether an animator follows game time or real time.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: plays on while the game is paused (menus on the pause screen).</summary>
    UnscaledTime,
}
