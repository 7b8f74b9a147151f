using System.Collections;
using System.Numerics;
using CoreScript.Managers;
using Engine;
using Engine.Animation;

namespace CoreScript.Scene;

/// <summary>
/// The mini bus of a story zone with a bus station. Called by a bus-station door, it drives in
/// from where it waits out of sight, slows down, stops at the station and, half a second later,
/// lets the boy board (<see cref="BusIsComing"/>). A zone entered by bus starts with its own bus
/// at the station, which then drives off.
/// </summary>
public sealed class MiniBus : Component
{
    /// <summary>Seconds between the bus stopping and the boy boarding.</summary>
    public const float Delay = 0.5f;
    /// <summary>Within this distance of the station the bus stops.</summary>
    public const float StopDistance = 0.3f;
    /// <summary>Within this squared distance of its end point the departing bus is put away.</summary>
    public const float DepartedDistanceSquared = 5f;
    /// <summary>Degrees a wheel turns in one frame per unit of the curve.</summary>
    public const float WheelDegrees = 45f;

    public static readonly int IdleHash = Animator.StringToHash("Idle");
    public static readonly int StopHash = Animator.StringToHash("Stop");

    /// <summary>The bus itself, shown and hidden as a whole.</summary>
    public GameObject miniBus;
    /// <summary>The bus body's state machine, with the triggers "Idle" and "Stop"; taken from the bus object when not set.</summary>
    public Animator bodyAnimator;
    public Transform wheel01;
    public Transform wheel02;

    /// <summary>Where the bus waits out of sight.</summary>
    public Transform firstPos;
    public Transform busStation;
    /// <summary>Where the departing bus drives off to.</summary>
    public Transform endPosStation;

    /// <summary>Shapes the departure and the wheels' turning.</summary>
    public AnimationCurve takeOffAnimationCurve = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>The wheels' speed factor while the bus arrives.</summary>
    public float speed = 1f;
    /// <summary>The departure's speed factor, also the wheels' factor while it departs.</summary>
    public float takeOffSpeed = 0.1f;

    /// <summary>This scene started with the bus at its station, and the bus is driving off.</summary>
    [RuntimeOnly] public bool moveMiniBusOnload;
    /// <summary>The bus has been called and is driving in.</summary>
    [RuntimeOnly] public bool CallMiniBus { get; set; }
    /// <summary>The bus has arrived and the boy may board.</summary>
    [RuntimeOnly] public bool BusIsComing { get; private set; }

    [RuntimeOnly] public float time;
    [RuntimeOnly] public float timeTakeOffForWheels;
    [RuntimeOnly] public float timeBreakForWheels;

    protected override void Start()
    {
        BusIsComing = false;
        moveMiniBusOnload = PlayerPrefsManager.GetBusStatus();
        if (moveMiniBusOnload && miniBus != null)
        {
            miniBus.SetActive(true);
            if (busStation != null) MoveBusTo(busStation.position);
        }
    }

    protected override void LateUpdate()
    {
        if (miniBus == null) return;
        ArriveStep();
        DepartStep();
    }

    private void ArriveStep()
    {
        if (!CallMiniBus) return;
        float dt = Time.deltaTime;
        miniBus.SetActive(true);
        if (!moveMiniBusOnload && busStation != null)
        {
            var p = miniBus.transform.position;
            MoveBusTo(Vector3.Lerp(p, busStation.position, Math.Clamp(dt, 0f, 1f)));
            timeBreakForWheels -= dt;
            ControlWheelsRotation(timeBreakForWheels);
        }
        if (moveMiniBusOnload || busStation == null) return;
        var bus = miniBus.transform.position;
        var station = busStation.position;
        if (Vector2.Distance(new Vector2(bus.X, bus.Y), new Vector2(station.X, station.Y)) > StopDistance) return;
        SetTrigger(StopHash);
        if (!BusIsComing) StartCoroutine(Boarding());
    }

    private IEnumerator Boarding()
    {
        CallMiniBus = false;
        yield return Yielding.Get(Delay);
        BusIsComing = true;
    }

    private void DepartStep()
    {
        if (!moveMiniBusOnload) return;
        float dt = Time.deltaTime;
        PlayerPrefsManager.SetBusStatus(false);
        time += dt;
        if (endPosStation != null)
        {
            float t = dt * takeOffAnimationCurve.Evaluate(time) * takeOffSpeed;
            MoveBusTo(Vector3.Lerp(miniBus.transform.position, endPosStation.position, Math.Clamp(t, 0f, 1f)));
        }
        if (miniBus.activeSelf) SetTrigger(IdleHash);
        timeTakeOffForWheels += dt;
        ControlWheelsRotation(timeTakeOffForWheels);

        if (endPosStation == null || DistanceSquared2D(miniBus.transform.position, endPosStation.position) <= DepartedDistanceSquared)
        {
            miniBus.SetActive(false);
            moveMiniBusOnload = false;
            if (firstPos != null) MoveBusTo(firstPos.position);
        }
    }

    /// <summary>Turns both wheels for this frame by the curve's value at the timer times the speed factor in force.</summary>
    public void ControlWheelsRotation(float wheelTimer)
    {
        float factor = CallMiniBus ? speed : takeOffSpeed;
        float degrees = takeOffAnimationCurve.Evaluate(factor * wheelTimer) * WheelDegrees;
        if (wheel01 != null) wheel01.RotateZ(degrees);
        if (wheel02 != null) wheel02.RotateZ(degrees);
    }

    private void SetTrigger(int id)
    {
        if (bodyAnimator == null && miniBus != null) bodyAnimator = miniBus.GetComponent<Animator>();
        if (bodyAnimator != null && bodyAnimator.isActiveAndEnabled) bodyAnimator.SetTrigger(id);
    }

    private static float DistanceSquared2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    private void MoveBusTo(Vector3 point)
    {
        var p = miniBus.transform.position;
        miniBus.transform.position = new Vector3(point.X, point.Y, p.Z);
    }
}
