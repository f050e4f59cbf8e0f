using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Pans the battle camera sideways with a one-finger swipe (or a mouse drag) and lets it glide
/// on after the release, slowing down, within the strip between two markers. Sits on the panning
/// object, or a child of it, so the limits are tested where the movement happens.
/// </summary>
public class Inertia : Behaviour
{
    // Touches in the top 15 % or the left 10 % of the screen belong to the interface there.
    const float SwipeAreaMaxHeight = 0.85f;
    const float SwipeAreaMinLeft = 0.1f;
    // Close to either end no glide is built up while swiping.
    const float NoGlideMargin = 100f;
    const float TouchPixelsToWorld = 0.1f;
    const float MouseSmoothing = 5f;
    const float NearEnemyCastle = 7f;
    const float NearPlayerCastle = 10f;
    /// <summary>World units per second the arrow keys pan in selection mode.</summary>
    const float KeyPanSpeed = 25f;

    /// <summary>Current pan speed (x pans), in screen pixels per frame for touch, mouse axis units for the mouse.</summary>
    public Vector3 speed;
    /// <summary>Smoothed swipe speed, handed over to <see cref="speed"/> when the finger lifts.</summary>
    public Vector3 avgSpeed;
    public bool dragging;
    /// <summary>Decay rate of the mouse glide, per second.</summary>
    public float lerpSpeed = 3f;
    public Touch theTouch;
    /// <summary>The object that is moved: the camera rig.</summary>
    public Transform? refObject;
    public Transform? _minXPos;
    public Transform? _maxXPos;
    public static Inertia? Instance;

    // Which variant runs: the touch one once fingers were seen, the mouse one after a mouse press.
    bool _touchInput;
    bool _reportedMissing;

    protected override void Start()
    {
        dragging = false;
        Instance = this;
    }

    // A reloaded scene must not reach the destroyed instance of the one before.
    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>True from 7 units before the right limit on.</summary>
    public bool CameraNearEnemyCastle() => _maxXPos != null && transform.position.X > _maxXPos.position.X - NearEnemyCastle;

    /// <summary>True from 10 units after the left limit downwards.</summary>
    public bool CameraNearPlayerCastle() => _minXPos != null && transform.position.X < _minXPos.position.X + NearPlayerCastle;

    /// <summary>Inside the swipe area (screen pixels, top left origin as the input gives them).</summary>
    public static bool IsInSwipeArea(Vector2 screenPoint)
    {
        float heightFromBottom = Screen.height - screenPoint.Y;
        return heightFromBottom < SwipeAreaMaxHeight * Screen.height && screenPoint.X > SwipeAreaMinLeft * Screen.width;
    }

    protected override void Update()
    {
        if (refObject == null || _minXPos == null || _maxXPos == null)
        {
            if (!_reportedMissing) Debug.LogError("Inertia: the moved object or a limit marker is missing; the camera does not pan");
            _reportedMissing = true;
            return;
        }
        float left = _minXPos.position.X, right = _maxXPos.position.X;
        // In selection mode a drag draws the selection rectangle: the arrow keys pan instead.
        if (CharacterManager.selectionMode)
        {
            UpdateKeys(left, right);
            return;
        }
        if (Input.touchCount > 0) _touchInput = true;
        else if (Input.GetMouseButtonDown(0)) _touchInput = false;

        if (_touchInput) UpdateTouch(left, right);
        else UpdateMouse(left, right);
    }

    void UpdateTouch(float left, float right)
    {
        int touches = Input.touchCount;
        var primary = touches > 0 ? Input.GetTouch(0) : default;
        bool inside = touches > 0 && IsInSwipeArea(primary.position);
        float dt = Time.deltaTime;

        if (touches > 0 && primary.phase == TouchPhase.Began && inside) dragging = true;

        if (touches == 1 && dragging && inside)
        {
            theTouch = primary;
            // Screen y runs down; the swipe speed keeps the usual up-is-positive sense.
            speed = new Vector3(primary.deltaPosition.X, -primary.deltaPosition.Y, 0f);
            float x = transform.position.X;
            if (x < left + NoGlideMargin || x > right - NoGlideMargin) avgSpeed = Vector3.Zero;
            avgSpeed = Vector3.Lerp(avgSpeed, speed, Mathf.Clamp01(dt));
        }
        else
        {
            // A second finger holds the swipe without following it; lifting or leaving the area releases it.
            if ((!inside || touches == 0) && dragging)
            {
                dragging = false;
                speed = avgSpeed;
            }
            speed = Vector3.Lerp(speed, Vector3.Zero, Mathf.Clamp01(dt));
        }

        var own = transform.position;
        if (own.X < left && speed.X > 0f)
        {
            speed.X = 0f;
            avgSpeed = Vector3.Zero;
            transform.position = new Vector3(left, own.Y, own.Z);
        }
        else if (own.X > right && speed.X < 0f)
        {
            speed.X = 0f;
            avgSpeed = Vector3.Zero;
            transform.position = new Vector3(right, own.Y, own.Z);
        }

        // The view follows the finger: the rig moves against it. A step that would cross a limit is not taken.
        float step = -TouchPixelsToWorld * speed.X * GameSettings.CameraMoveFactor;
        float next = transform.position.X + step;
        if (next > left && next < right) refObject!.Translate(new Vector3(step, 0f, 0f), Space.Self);
    }

    void UpdateKeys(float left, float right)
    {
        dragging = false;
        speed = avgSpeed = Vector3.Zero;
        float direction = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (direction == 0f) return;
        float x = transform.position.X;
        float step = direction * KeyPanSpeed * GameSettings.CameraMoveFactor * Time.deltaTime;
        step = Math.Clamp(x + step, left, right) - x;
        if (step != 0f) refObject!.Translate(new Vector3(step, 0f, 0f), Space.Self);
    }

    void UpdateMouse(float left, float right)
    {
        var pointer = Input.mousePosition;
        bool inside = IsInSwipeArea(pointer);
        float dt = Time.deltaTime;

        if (Input.GetMouseButtonUp(0) || !inside) dragging = false;
        if (Input.GetMouseButtonDown(0) && inside) dragging = true;

        bool held = Input.GetMouseButton(0);
        if (held && dragging)
        {
            speed = new Vector3(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), 0f);
            avgSpeed = Vector3.Lerp(avgSpeed, speed, Mathf.Clamp01(MouseSmoothing * dt));
        }
        else
        {
            // The release was already seen above, so the glide carries the last drag speed on.
            if (!held && dragging)
            {
                dragging = false;
                speed = avgSpeed;
            }
            speed = Vector3.Lerp(speed, Vector3.Zero, Mathf.Clamp01(lerpSpeed * dt));
        }

        float x = transform.position.X;
        if ((x < left && speed.X > 0f) || (x > right && speed.X < 0f)) speed.X = 0f;
        // The player's camera speed setting scales the pan.
        refObject!.Translate(new Vector3(-speed.X * GameSettings.CameraMoveFactor, 0f, 0f), Space.Self);
    }
}
