using System.Collections;
using System.Numerics;
using CoreScript.Managers;
using Engine;
using Engine.Physics;

namespace CoreScript.GameCamera;

/// <summary>
/// The story camera. It follows the boy inside the scene's bounds, glides once from a first point
/// to a target point, or stays put (<see cref="CameraType"/>); on top of that it zooms in while a
/// zone asks for it, fades or hides the foreground while zoomed in, and scrolls up to three
/// parallax layers. A zoom and a glide stored by the previous scene are read when it starts.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>Below this distance to the followed x the follow rate settles towards <see cref="SlowFollowRate"/>.</summary>
    public const float NearFollowDistance = 0.25f;
    public const float SlowFollowRate = 0.1f;
    public const float FastFollowRate = 5f;
    /// <summary>A zoom counts as done within this much of its target size.</summary>
    public const float ZoomDoneMargin = 0.25f;
    /// <summary>A glide ends within this distance of its target.</summary>
    public const float GlideEndDistance = 0.2f;
    /// <summary><see cref="ReachToTarget"/> turns true within this distance of the target.</summary>
    public const float ReachDistance = 1.15f;
    /// <summary>A return glide stops within this distance of the first position.</summary>
    public const float ReturnDistance = 1.1f;
    /// <summary>The camera's depth in front of the scene.</summary>
    public const float CameraDepth = -10f;

    public CameraType cameraType;
    public CameraType nextTypeAfterMoving;
    /// <summary>Added to every position goal.</summary>
    public Vector3 offset;
    /// <summary>What a following camera follows: the boy.</summary>
    public GameObject fallowTarget;
    [RuntimeOnly] public float fallowSpeed;

    /// <summary>The object a zoom frames together with the boy; set by the zones.</summary>
    [RuntimeOnly] public GameObject SelectedObject { get; set; }

    [RuntimeOnly] public Camera newCamera;
    [RuntimeOnly] public Vector2 cameraBottomLeft;
    [RuntimeOnly] public Vector2 cameraTopRight;
    [RuntimeOnly] public Vector3 cameraPosition;

    /// <summary>The area the view may not leave.</summary>
    public BoxCollider2D cameraBound;
    [RuntimeOnly] public float rightBound, leftBound, topBound, bottomBound;

    public bool hasParallaxView;
    public GameObject[] background = Array.Empty<GameObject>();
    public float backgroundRange;
    public GameObject[] middleGround = Array.Empty<GameObject>();
    public float middleGroundRange;
    public GameObject[] foreground = Array.Empty<GameObject>();
    public float foregroundRange;
    [RuntimeOnly] public float backGroundPosition, middleGroundPosition, foregroundPosition;

    public bool transparentForeground;
    public SpriteRenderer[] foregroundSpriteRenderers = Array.Empty<SpriteRenderer>();
    [RuntimeOnly] public bool transparentDone;
    public bool disableForeground;
    public GameObject[] foregroundToDisable = Array.Empty<GameObject>();
    [RuntimeOnly] public bool foregroundIsDisabled;

    /// <summary>A door or a piece of equipment that was tapped asks for a zoom.</summary>
    [RuntimeOnly] public bool ZoomCameraWhenTouch { get; set; }
    /// <summary>The previous scene asked for a zoom when this one starts.</summary>
    [RuntimeOnly] public bool ZoomCameraOnload { get; set; }
    /// <summary>A dialog asks for a zoom.</summary>
    [RuntimeOnly] public bool ZoomOnDialogue { get; set; }
    /// <summary>The zoom has come within 0.25 of <see cref="TargetZoom"/>; cleared only by a zone.</summary>
    [RuntimeOnly] public bool ZoomIsDone { get; set; }
    /// <summary>The scene's normal orthographic size, the one the camera returns to.</summary>
    [RuntimeOnly] public float CurrentZoom { get; set; }
    [RuntimeOnly] public float FirstZoom { get; set; }
    /// <summary>The zoom-in size.</summary>
    [RuntimeOnly] public float TargetZoom { get; set; }

    public float zoomSpeed = 1f;
    public float changePosSpeed = 0.5f;

    [RuntimeOnly] public bool hasDelayTimeForZoom;
    public float delayTimeOnZoom;
    [RuntimeOnly] public bool hasDelayTimeForCameraPos;
    [RuntimeOnly] public float delayTimeForCameraChangePos;

    /// <summary>A point-to-point move is in progress.</summary>
    [RuntimeOnly] public bool changeCameraPos;

    public GameObject firstPosition;
    public GameObject targetPosition;
    /// <summary>After reaching the target, wait and return to the first position.</summary>
    public bool returnFirstPos;

    /// <summary>The camera has come within 1.15 units of <see cref="targetPosition"/>.</summary>
    [RuntimeOnly] public bool ReachToTarget { get; private set; }

    [RuntimeOnly] public Vector3 transformPosition;
    [RuntimeOnly] public bool readyToBackAfterDelayTime;
    public float delayTimeToBackToFirstPos;
    /// <summary>A point-to-point move may proceed.</summary>
    [RuntimeOnly] public bool waitToChangeCamera;
    [RuntimeOnly] public float alphaColor;

    /// <summary>The mode in force.</summary>
    [RuntimeOnly] public CameraType CameraTypes { get; set; }

    // One timer per zoom request and per return wait, instead of one routine per frame.
    private Coroutine _zoomTimer;
    private bool _zoomDelayPassed;
    private Coroutine _backTimer;
    private float[] _backgroundStartX = Array.Empty<float>();
    private float[] _middleGroundStartX = Array.Empty<float>();
    private float[] _foregroundStartX = Array.Empty<float>();

    protected override void Awake() => newCamera = GetComponent<Camera>();

    protected override void Start()
    {
        if (newCamera == null) newCamera = GetComponent<Camera>() ?? Camera.main;

        ZoomCameraOnload = PlayerPrefsManager.GetZoomStatus();
        if (ZoomCameraOnload)
        {
            FirstZoom = PlayerPrefsManager.GetFirstCameraZoom();
            TargetZoom = PlayerPrefsManager.GetTargetCameraZoom();
            hasDelayTimeForZoom = PlayerPrefsManager.GetDelayStatusForCameraZoom();
            if (hasDelayTimeForZoom) delayTimeOnZoom = PlayerPrefsManager.GetTimeForZoom();
            if (newCamera != null && FirstZoom > 0f) newCamera.orthographicSize = FirstZoom;
        }

        bool glideOnLoad = PlayerPrefsManager.GetCameraPosStatus();
        changeCameraPos = glideOnLoad;
        if (glideOnLoad)
        {
            // The boy cannot be steered while the camera holds or glides.
            GameStatusData.Instance.StatusOfGame = GameStatus.InCutScene;
            cameraType = CameraType.MovePointToPoint;
            if (firstPosition != null) PlaceAt(firstPosition.transform.position);
            hasDelayTimeForCameraPos = PlayerPrefsManager.GetDelayStatusForChangeCameraPos();
            if (hasDelayTimeForCameraPos)
            {
                delayTimeForCameraChangePos = PlayerPrefsManager.GetTimeForChangeCameraPos();
                StartCoroutine(WaitToChangePosition());
            }
            else
            {
                waitToChangeCamera = true;
            }
        }

        CurrentZoom = newCamera != null ? newCamera.orthographicSize : 5f;
        CameraTypes = glideOnLoad ? CameraType.MovePointToPoint : cameraType;
        CameraBoundSet();
        RememberLayerStarts();
        alphaColor = 1f;
    }

    /// <summary>The scene's switch starts or stops a point-to-point move.</summary>
    public void GetSwitchStatus(bool status)
    {
        if (CameraTypes == CameraType.MovePointToPoint) changeCameraPos = status;
    }

    /// <summary>Reads the four bounds from <see cref="cameraBound"/>; without one the view is unbounded.</summary>
    public void CameraBoundSet()
    {
        if (cameraBound == null)
        {
            rightBound = topBound = float.MaxValue;
            leftBound = bottomBound = float.MinValue;
            return;
        }
        var box = cameraBound.bounds;
        rightBound = box.xMax;
        leftBound = box.xMin;
        topBound = box.yMax;
        bottomBound = box.yMin;
    }

    protected override void LateUpdate()
    {
        if (newCamera == null) return;
        GetCameraVector();
        ChangeCameraBehaveOnType();
        CameraZoomBehave();
        ForegroundBehave();
        // The layers follow wherever this frame's steps have put the camera, in every mode, so
        // they do not jump when a glide hands over to following.
        EnvironmentParallaxView();
    }

    private void GetCameraVector()
    {
        var bottomLeft = newCamera.ScreenToWorldPoint(Vector3.Zero);
        var topRight = newCamera.ScreenToWorldPoint(new Vector3(newCamera.pixelWidth, newCamera.pixelHeight, 0f));
        cameraBottomLeft = new Vector2(bottomLeft.X, bottomLeft.Y);
        cameraTopRight = new Vector2(topRight.X, topRight.Y);
    }

    private bool ViewInsideBounds =>
        cameraTopRight.Y < topBound && cameraTopRight.X < rightBound &&
        cameraBottomLeft.Y > bottomBound && cameraBottomLeft.X > leftBound;

    private void ChangeCameraBehaveOnType()
    {
        switch (CameraTypes)
        {
            case CameraType.MovePointToPoint: MoveCameraToTargetPosition(); break;
            case CameraType.Follower: FallowTheTarget(); break;
        }
    }

    private void FallowTheTarget()
    {
        if (changeCameraPos)
        {
            Zoom();
            return;
        }
        if (fallowTarget == null) return;

        float dt = Time.deltaTime;
        transformPosition = transform.position;
        float targetX = fallowTarget.transform.position.X;
        float d = MathF.Abs(transformPosition.X - targetX);
        fallowSpeed = Mathf.Lerp(fallowSpeed, d < NearFollowDistance ? SlowFollowRate : FastFollowRate, dt * 10f);

        var goal = new Vector3(targetX, transformPosition.Y, CameraDepth) + offset;
        // The camera only stops at a bound on the side it would move to; it is never pushed back.
        bool mayMove = (targetX > transformPosition.X && cameraTopRight.X < rightBound) ||
                       (targetX < transformPosition.X && cameraBottomLeft.X > leftBound);
        if (mayMove)
        {
            float fromX = transformPosition.X;
            transformPosition = Vector3.Lerp(new Vector3(transformPosition.X, transformPosition.Y, CameraDepth), goal, Math.Clamp(dt * fallowSpeed, 0f, 1f));
            // A long step stops where the view meets the bound instead of showing what lies past it.
            float halfWidth = (cameraTopRight.X - cameraBottomLeft.X) / 2f;
            if (transformPosition.X > fromX) transformPosition.X = MathF.Max(fromX, MathF.Min(transformPosition.X, rightBound - halfWidth));
            else if (transformPosition.X < fromX) transformPosition.X = MathF.Min(fromX, MathF.Max(transformPosition.X, leftBound + halfWidth));
        }
        transform.position = transformPosition;
    }

    private void MoveCameraToTargetPosition()
    {
        if (!changeCameraPos) return;
        float dt = Time.deltaTime;
        var target = targetPosition != null ? targetPosition.transform.position : transform.position;

        if (!returnFirstPos)
        {
            if (waitToChangeCamera)
            {
                if (ViewInsideBounds)
                    GlideTowards(target + offset, dt * changePosSpeed);
                else
                    EndMove();
                if (changeCameraPos && DistanceSquared2D(transform.position, target) < GlideEndDistance * GlideEndDistance)
                    EndMove();
            }
        }
        else if (waitToChangeCamera && ReachToTarget && readyToBackAfterDelayTime && firstPosition != null)
        {
            var first = firstPosition.transform.position;
            if (DistanceSquared2D(transform.position, first) > ReturnDistance * ReturnDistance)
            {
                GlideTowards(first + offset, dt * changePosSpeed);
                if (FirstZoom > 0f) newCamera.orthographicSize = Mathf.Lerp(newCamera.orthographicSize, FirstZoom, dt * zoomSpeed);
            }
        }

        if (DistanceSquared2D(transform.position, target) < ReachDistance * ReachDistance)
        {
            ReachToTarget = true;
            if (returnFirstPos && _backTimer == null) _backTimer = StartCoroutine(BackTimer());
        }
    }

    private void EndMove()
    {
        changeCameraPos = false;
        // Only the cut scene this camera started is ended: a tablet or menu the player opened
        // during the glide stays open.
        var status = GameStatusData.Instance;
        if (status.StatusOfGame == GameStatus.InCutScene) status.StatusOfGame = GameStatus.InGame;
        CameraTypes = nextTypeAfterMoving;
    }

    private void CameraZoomBehave()
    {
        if (ZoomCameraOnload || ZoomCameraWhenTouch || ZoomOnDialogue)
        {
            Zoom();
            return;
        }
        // No request: the delay of the next one starts afresh.
        if (_zoomTimer != null) { StopCoroutine(_zoomTimer); _zoomTimer = null; }
        _zoomDelayPassed = false;
        if (CurrentZoom > 0f)
            newCamera.orthographicSize = Mathf.Lerp(newCamera.orthographicSize, CurrentZoom, Time.deltaTime * zoomSpeed);
    }

    private void Zoom()
    {
        // A size of 0 or less would turn the view inside out; without a target there is nothing to zoom to.
        if (TargetZoom <= 0f) return;
        float dt = Time.deltaTime;
        if (hasDelayTimeForZoom)
        {
            if (!_zoomDelayPassed)
            {
                _zoomTimer ??= StartCoroutine(ZoomInTimer());
            }
            else if (ViewInsideBounds)
            {
                newCamera.orthographicSize = Mathf.Lerp(newCamera.orthographicSize, TargetZoom, dt * zoomSpeed);
            }
        }
        else
        {
            newCamera.orthographicSize = Mathf.Lerp(newCamera.orthographicSize, TargetZoom, dt * zoomSpeed);
            if (CameraTypes == CameraType.Follower)
            {
                var p = transform.position;
                var goal = new Vector3(GetNewPosition(), p.Y, CameraDepth) + offset;
                transform.position = Vector3.Lerp(p, goal, Math.Clamp(dt, 0f, 1f));
            }
        }

        if (MathF.Abs(newCamera.orthographicSize - TargetZoom) < ZoomDoneMargin)
        {
            ZoomIsDone = true;
            if (ZoomCameraOnload)
            {
                // The loaded zoom becomes the scene's normal size, so a later zone zoom returns to it.
                ZoomCameraOnload = false;
                CurrentZoom = TargetZoom;
            }
        }
    }

    /// <summary>The x a following camera frames during a zoom: halfway from the boy to the selected object, or the boy alone.</summary>
    private float GetNewPosition()
    {
        if (fallowTarget == null) return transform.position.X;
        float boyX = fallowTarget.transform.position.X;
        if (SelectedObject == null) return boyX;
        return boyX + (SelectedObject.transform.position.X - boyX) / 2f;
    }

    private void ForegroundBehave()
    {
        float g = newCamera.orthographicSize - TargetZoom;
        float dt = Time.deltaTime;
        if (transparentForeground)
        {
            if (!transparentDone && g < 1f)
            {
                alphaColor = Mathf.Lerp(alphaColor, 0f, dt);
                TintForeground();
                if (g < 0.05f) transparentDone = true;
            }
            if (transparentDone)
            {
                if (g > 1f)
                {
                    alphaColor = Mathf.Lerp(alphaColor, 1f, dt);
                    TintForeground();
                }
                if (alphaColor > 0.99f) transparentDone = false;
            }
        }
        if (disableForeground)
        {
            if (foregroundIsDisabled && g > 0.1f)
            {
                for (int i = foregroundToDisable.Length - 1; i >= 0; i--)
                    if (foregroundToDisable[i] != null) foregroundToDisable[i].SetActive(true);
                foregroundIsDisabled = false;
            }
            else if (!foregroundIsDisabled && g < 0.1f)
            {
                for (int i = foregroundToDisable.Length - 1; i >= 0; i--)
                    if (foregroundToDisable[i] != null) foregroundToDisable[i].SetActive(false);
                foregroundIsDisabled = true;
            }
        }
    }

    private void TintForeground()
    {
        var c = new Color(1f, 1f, 1f, alphaColor);
        for (int i = foregroundSpriteRenderers.Length - 1; i >= 0; i--)
        {
            var r = foregroundSpriteRenderers[i];
            if (r != null && r.gameObject.activeInHierarchy) r.color = c;
        }
    }

    private void RememberLayerStarts()
    {
        _backgroundStartX = StartXs(background);
        _middleGroundStartX = StartXs(middleGround);
        _foregroundStartX = StartXs(foreground);
    }

    private static float[] StartXs(GameObject[] layer)
    {
        if (layer == null) return Array.Empty<float>();
        var xs = new float[layer.Length];
        for (int i = 0; i < layer.Length; i++) xs[i] = layer[i] != null ? layer[i].transform.position.X : 0f;
        return xs;
    }

    /// <summary>
    /// Each layer object sits at its laid-out x plus the camera's x times the layer's factor: a
    /// factor of 0 stays with the room, 1 moves with the camera, a negative one passes in front.
    /// The layout is what the scene shows with the camera at x = 0.
    /// </summary>
    private void EnvironmentParallaxView()
    {
        if (!hasParallaxView) return;
        transformPosition = transform.position;
        float cameraX = transformPosition.X;
        backGroundPosition = PlaceLayer(background, _backgroundStartX, cameraX, backgroundRange);
        middleGroundPosition = PlaceLayer(middleGround, _middleGroundStartX, cameraX, middleGroundRange);
        foregroundPosition = PlaceLayer(foreground, _foregroundStartX, cameraX, foregroundRange);
    }

    private static float PlaceLayer(GameObject[] layer, float[] startX, float cameraX, float range)
    {
        if (layer == null) return cameraX;
        for (int i = 0; i < layer.Length && i < startX.Length; i++)
        {
            var obj = layer[i];
            if (obj == null) continue;
            var p = obj.transform.position;
            obj.transform.position = new Vector3(startX[i] + cameraX * range, p.Y, p.Z);
        }
        return cameraX;
    }

    private void PlaceAt(Vector3 point) => transform.position = new Vector3(point.X, point.Y, transform.position.Z);

    private void GlideTowards(Vector3 goal, float t)
    {
        var p = transform.position;
        t = Math.Clamp(t, 0f, 1f);
        transform.position = new Vector3(p.X + (goal.X - p.X) * t, p.Y + (goal.Y - p.Y) * t, p.Z);
    }

    private static float DistanceSquared2D(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    private IEnumerator WaitToChangePosition()
    {
        yield return Yielding.Get(delayTimeForCameraChangePos);
        waitToChangeCamera = true;
    }

    private IEnumerator ZoomInTimer()
    {
        yield return Yielding.Get(delayTimeOnZoom);
        _zoomDelayPassed = true;
        _zoomTimer = null;
    }

    private IEnumerator BackTimer()
    {
        yield return Yielding.Get(delayTimeToBackToFirstPos);
        readyToBackAfterDelayTime = true;
    }
}
