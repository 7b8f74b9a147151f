using System.Numerics;
using CoreScript.Character;
using CoreScript.MissionAndItems;
using Engine;
using Engine.Physics;

namespace CoreScript.RoomProps;

/// <summary>
/// The ball on the room's carpet. The boy kicks it when he walks or runs into it, softly or hard;
/// it bounces with a sound as loud as the bounce, its shadow follows it once kicked, and it can be
/// kicked again once it has slowed down. It is packed away on the second morning and looks darker
/// at night.
/// </summary>
public sealed class Ball : Component
{
    public const string PlayerTag = "Player";
    /// <summary>The kick of a walking boy.</summary>
    public static readonly Vector2 WalkKick = new(0.1f, 0.1f);
    /// <summary>The kick of a running boy.</summary>
    public static readonly Vector2 RunKick = new(0.7f, 0.1f);
    /// <summary>Below this speed on both axes a kicked ball can be kicked again.</summary>
    public const float SettleSpeed = 0.5f;
    /// <summary>A contact rising faster than this makes a sound.</summary>
    public const float SoundSpeed = 0.5f;
    /// <summary>The bounce's volume per unit of upward speed.</summary>
    public const float VolumePerSpeed = 0.5f;

    [RuntimeOnly] public Rigidbody2D body;
    public GameObject shadow;
    public SpriteRenderer spriteRenderer;
    /// <summary>The ball's night picture, shown over the day one once the night has come.</summary>
    public GameObject ballSpriteOnNight;

    /// <summary>Kicks not yet settled; a kick is only possible at 0 or below.</summary>
    public int hitCounter;
    /// <summary>The ball has been kicked at least once; from then on the shadow follows it.</summary>
    public bool ballShot;

    public MissionName firstMissionsToDisable;
    public MissionName secondMissionsToDisable;
    public MissionName missionsToChangBallNight;

    [RuntimeOnly] public bool walk;
    [RuntimeOnly] public bool run;

    [RuntimeOnly] public Missions missions;
    [RuntimeOnly] public BallSound ballSound;

    private Player _boy;

    protected override void Awake()
    {
        missions = Missions.Load();
        ballSound = GetComponent<BallSound>();
        body = GetComponent<Rigidbody2D>();
    }

    protected override void Start()
    {
        _boy = Player.Instance;
        if (_boy != null) _boy.OnMoveStateChange += CopyMoveState;
        if (IsDone(firstMissionsToDisable) || IsDone(secondMissionsToDisable))
        {
            gameObject.SetActive(false);
            if (shadow != null) shadow.SetActive(false);
        }
        if (IsDone(missionsToChangBallNight) && ballSpriteOnNight != null) ballSpriteOnNight.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_boy != null) _boy.OnMoveStateChange -= CopyMoveState;
    }

    private void CopyMoveState()
    {
        if (_boy == null) return;
        walk = _boy.IsWalking;
        run = _boy.IsRunning;
    }

    private bool IsDone(MissionName name)
    {
        int n = (int)name;
        return missions != null && n >= 0 && n < missions.mission.Length && missions.mission[n] != null
            && missions.mission[n].infoForMission.missionIsDone;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (body == null) return;
        if (hitCounter <= 0 && collision.gameObject != null && collision.gameObject.CompareTag(PlayerTag))
        {
            if (run) Kick(RunKick);
            if (walk) Kick(WalkKick);
        }
        float up = body.velocity.Y;
        if (up > SoundSpeed && ballSound != null) ballSound.PlaySound(up * VolumePerSpeed);
    }

    /// <summary>
    /// Pushes the ball at the point given by the direction of its own position in the room, so
    /// the kick also spins it, by where it lies.
    /// </summary>
    private void Kick(Vector2 impulse)
    {
        hitCounter++;
        ballShot = true;
        var p = new Vector2(transform.position.X, transform.position.Y);
        // A ball at the room's origin has no direction: push it at its centre.
        var at = p.LengthSquared() > 1e-8f ? Vector2.Normalize(p) : body.worldCenterOfMass;
        body.AddForceAtPosition(impulse, at, ForceMode2D.Impulse);
    }

    protected override void FixedUpdate()
    {
        if (body != null && hitCounter == 1)
        {
            var v = body.velocity;
            if (v.X < SettleSpeed && v.Y < SettleSpeed) hitCounter = 0;
        }
        if (ballShot && shadow != null)
        {
            var s = shadow.transform;
            var ball = transform.position;
            s.position = new Vector3(ball.X, s.position.Y, s.position.Z);
            float width = Mathf.Clamp(MathF.Abs(s.position.Y - ball.Y), 0.6f, 1f);
            s.localScale = new Vector3(width, 1f, 1f);
        }
    }
}
