using System.Numerics;

namespace Stickmen.Game;

// Small components that keep a scene alive: drifting clouds, a turning sun, flickering fires,
// spinning props and effects that switch themselves off or go.

/// <summary>Drifts the object along its own x and z axes.</summary>
public class CloudsControl : Behaviour
{
    public float cloudsMoveSpeed_x;
    public float cloudsMoveSpeed_z;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        transform.Translate(new Vector3(cloudsMoveSpeed_x * dt, 0f, cloudsMoveSpeed_z * dt), Space.Self);
    }
}

/// <summary>Turns the object about its own x and y axes.</summary>
public class SunControl : Behaviour
{
    public float sunRotationSpeed_x;
    public float sunRotationSpeed_y;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        transform.Rotate(sunRotationSpeed_x * dt, sunRotationSpeed_y * dt, 0f, Space.Self);
    }
}

/// <summary>A fire's light: its intensity flickers between two bounds on a noise track of its own.</summary>
public class FireLightControl : Behaviour
{
    public float minIntensity = 1.5f;
    public float maxIntensity = 2.5f;
    public float randomValue;
    Light? _light;

    protected override void Start()
    {
        randomValue = Random.Range(0f, 65000f);
        _light = GetComponent<Light>();
        if (_light == null) Debug.LogError($"FireLightControl on {name}: no light to flicker");
    }

    protected override void Update()
    {
        if (_light == null) return;
        float n = Mathf.PerlinNoise(randomValue, Time.time);
        _light.intensity = minIntensity + Mathf.Clamp01(n) * (maxIntensity - minIntensity);
    }
}

/// <summary>Moves the object at a steady speed in its own or the world's axes.</summary>
public class MoveTransform : Behaviour
{
    public Vector3 _direction;
    public Space _space = Space.Self;

    public void SetSpeed(Vector3 newDirection) => _direction = newDirection;

    protected override void Update() => transform.Translate(_direction * Time.deltaTime, _space);
}

/// <summary>Turns the object about its own axes, in degrees per second.</summary>
public class RotateTransformLocal : Behaviour
{
    public Vector3 _rotation;

    protected override void Update() => transform.Rotate(_rotation * Time.deltaTime, Space.Self);
}

/// <summary>Turns the object about its own vertical axis, the other way from positive angles.</summary>
public class SimpleRotation : Behaviour
{
    public float speed;

    protected override void Update() => transform.Rotate(0f, -speed * Time.deltaTime, 0f, Space.Self);
}

/// <summary>Turns the object by a fixed amount every frame, after all other per-frame work.</summary>
public class LateRotate : Behaviour
{
    public Vector3 _rotation;

    protected override void LateUpdate() => transform.Rotate(_rotation, Space.Self);
}

/// <summary>Switches its object off a moment after it comes on; a new enable starts a new count.</summary>
public class DeactivateAfterTime : Behaviour
{
    public float _deactivateTime = 0.1f;
    public float _timer;

    protected override void OnEnable() => _timer = 0f;

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer <= _deactivateTime) return;
        _timer = 0f;
        gameObject.SetActive(false);
    }
}

/// <summary>Removes its object a while after it starts (a spent effect).</summary>
public class DeleteParticles : Behaviour
{
    public float lifetime = 1f;

    protected override void Start() => Destroy(gameObject, lifetime);
}
