using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// The first-person body: mouse look with the pointer captured, WASD or the arrows to walk,
/// Space to jump. It cannot walk through units, rocks, fences or walls, nor leave the field.
/// </summary>
public class FpsBody : Behaviour
{
    /// <summary>The eye (the camera's object), turned up and down; the body turns left and right.</summary>
    public Transform? _eye;
    public float moveSpeed = 6.5f;
    public float jumpSpeed = 6f;
    public float gravity = 18f;
    public float radius = 0.45f;
    /// <summary>Obstacles lower than this are stepped over (pebbles, grass).</summary>
    public float stepHeight = 0.35f;
    /// <summary>Degrees of turn per pixel of pointer movement at a pointer sensitivity of 1 (the setting's default 2 gives 0.12).</summary>
    public float degreesPerPixelPerSensitivity = 0.06f;
    public float degreesPerPixel = 0.12f;
    public float pitchLimit = 80f;
    /// <summary>The walkable field on x and z.</summary>
    public Vector2 fieldMin = new(-70, -30), fieldMax = new(70, 30);

    float _yaw, _pitch, _verticalSpeed, _groundY;
    bool _grounded = true;

    public float yaw => _yaw;
    public float pitch => _pitch;
    public bool grounded => _grounded;

    protected override void Start()
    {
        _yaw = transform.eulerAngles.Y;
        _groundY = transform.position.Y;
        // The settings menu's pointer sensitivity and clamp angle, kept within the menu's ranges.
        float sensitivity = GameSettings.CamMouseSensitivity;
        if (!float.IsFinite(sensitivity)) sensitivity = GameSettings.DefaultCamMouseSensitivity;
        degreesPerPixel = degreesPerPixelPerSensitivity * Math.Clamp(sensitivity, GameSettings.MinMouseSensitivity, GameSettings.MaxMouseSensitivity);
        float clamp = GameSettings.CamClampAngle;
        if (!float.IsFinite(clamp)) clamp = GameSettings.DefaultCamClampAngle;
        pitchLimit = Math.Clamp(clamp, GameSettings.MinClampAngle, GameSettings.MaxClampAngle);
        ApplyTurn();
    }

    protected override void OnEnable() => Cursor.lockState = CursorLockMode.Locked;
    protected override void OnDisable() => Cursor.lockState = CursorLockMode.None;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Look();
        var position = transform.position;
        position += Walk() * dt;
        position = Jump(position, dt);
        position = PushOutOfObstacles(position);
        position.X = Math.Clamp(position.X, fieldMin.X, fieldMax.X);
        position.Z = Math.Clamp(position.Z, fieldMin.Y, fieldMax.Y);
        transform.position = position;
    }

    void Look()
    {
        // In pixels, not the axes: their scale is the battle camera's drag setting.
        var delta = Input.mouseDelta;
        float dx = delta.X, dy = -delta.Y;
        if (dx == 0f && dy == 0f) return;
        _yaw = (_yaw + dx * degreesPerPixel) % 360f;
        _pitch = Math.Clamp(_pitch - dy * degreesPerPixel, -pitchLimit, pitchLimit);
        ApplyTurn();
    }

    void ApplyTurn()
    {
        transform.rotation = VectorMath.Euler(0f, _yaw, 0f);
        if (_eye != null) _eye.localRotation = VectorMath.Euler(_pitch, 0f, 0f);
    }

    Vector3 Walk()
    {
        var input = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        if (input.LengthSquared() < 1e-6f) return Vector3.Zero;
        if (input.LengthSquared() > 1f) input = Vector3.Normalize(input);
        return Vector3.Transform(input, VectorMath.Euler(0f, _yaw, 0f)) * moveSpeed;
    }

    Vector3 Jump(Vector3 position, float dt)
    {
        if (_grounded && Input.GetKeyDown(KeyCode.Space))
        {
            _verticalSpeed = jumpSpeed;
            _grounded = false;
        }
        if (_grounded) return position;
        _verticalSpeed -= gravity * dt;
        position.Y += _verticalSpeed * dt;
        if (position.Y <= _groundY)
        {
            position.Y = _groundY;
            _verticalSpeed = 0f;
            _grounded = true;
        }
        return position;
    }

    /// <summary>Every solid collider (units, rocks, fences, walls) pushes the body out sideways.</summary>
    Vector3 PushOutOfObstacles(Vector3 position)
    {
        var colliders = Host.Current.Physics.Colliders;
        var self = transform;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.isTrigger || !c.isActiveAndEnabled || c.transform.IsChildOf(self)) continue;
            float r = c.boundingRadius;
            var centre = c.worldCenter;
            // The ground and other wide flat things are not in the way; nor is what the body is above.
            if (r > 20f) continue;
            float dxz = MathF.Abs(centre.X - position.X) + MathF.Abs(centre.Z - position.Z);
            if (dxz > r + radius + 1f) continue;
            position = c switch
            {
                SphereCollider s => OutOfSphere(s, position),
                BoxCollider b => OutOfBox(b, position),
                _ => position,
            };
        }
        return position;
    }

    Vector3 OutOfSphere(SphereCollider s, Vector3 position)
    {
        var centre = s.worldCenter;
        float r = s.boundingRadius;
        if (centre.Y + r < position.Y + stepHeight) return position;
        var flat = new Vector2(position.X - centre.X, position.Z - centre.Z);
        float reach = r + radius;
        float d2 = flat.LengthSquared();
        if (d2 >= reach * reach) return position;
        float d = MathF.Sqrt(d2);
        var away = d > 1e-4f ? flat / d : new Vector2(-1f, 0f);
        var pushed = new Vector2(centre.X, centre.Z) + away * reach;
        return new Vector3(pushed.X, position.Y, pushed.Y);
    }

    Vector3 OutOfBox(BoxCollider box, Vector3 position)
    {
        var t = box.transform;
        var half = Vector3.Abs(box.size * t.lossyScale * 0.5f);
        var centre = box.worldCenter;
        if (centre.Y + half.Y < position.Y + stepHeight) return position;
        var inv = Quaternion.Inverse(t.rotation);
        var local = Vector3.Transform(position - centre, inv);
        var closest = new Vector3(Math.Clamp(local.X, -half.X, half.X), local.Y, Math.Clamp(local.Z, -half.Z, half.Z));
        var flat = new Vector2(local.X - closest.X, local.Z - closest.Z);
        float d = flat.Length();
        if (d >= radius) return position;
        Vector3 pushedLocal;
        if (d > 1e-4f) pushedLocal = closest + new Vector3(flat.X, 0f, flat.Y) / d * radius;
        else
        {
            // Inside the box: out through the nearest side.
            float toX = half.X - MathF.Abs(local.X), toZ = half.Z - MathF.Abs(local.Z);
            pushedLocal = toX < toZ
                ? new Vector3(MathF.CopySign(half.X + radius, local.X), local.Y, local.Z)
                : new Vector3(local.X, local.Y, MathF.CopySign(half.Z + radius, local.Z));
        }
        var world = centre + Vector3.Transform(pushedLocal, t.rotation);
        return new Vector3(world.X, position.Y, world.Z);
    }
}
