using System.Numerics;

namespace Stickmen.Game;

/// <summary>The first-person weapons a body can carry.</summary>
public enum FpsWeaponKind { Pistol, Melee }

/// <summary>
/// The body's weapon handler and inventory: which weapons it carries, the one in hand, the pistol's
/// magazine and spare rounds. The pistol shoots a ray from the middle of the view (the crosshair);
/// the blade hurts every enemy in an arc in front. Both reach enemies through their damage receiver.
/// </summary>
public class FpsWeaponHandler : Behaviour
{
    public Transform? _eye;
    /// <summary>The weapon views in front of the camera, shown for the weapon in hand.</summary>
    public GameObject? _pistolView;
    public GameObject? _meleeView;
    /// <summary>Shown for a moment at each shot (it hides itself and plays the shot sound).</summary>
    public GameObject? _muzzleFlash;

    public float pistolDamage = 40f;
    public float pistolRange = 120f;
    public float pistolInterval = 0.22f;
    public int magazineSize = 12;
    public float reloadTime = 1.2f;
    public float meleeDamage = 70f;
    public float meleeRange = 2.6f;
    /// <summary>Half the arc's opening, in degrees either side of the view.</summary>
    public float meleeHalfAngle = 55f;
    public float meleeCooldown = 0.45f;

    readonly bool[] _carried = new bool[2];
    FpsWeaponKind _current = FpsWeaponKind.Pistol;
    bool _hasCurrent;
    int _inMagazine, _spare;
    float _cooldown, _reloadLeft, _swingTime = -1f;
    Vector3 _pistolRest, _meleeRest;
    Quaternion _meleeRestRotation = Quaternion.Identity;

    public bool Carries(FpsWeaponKind kind) => _carried[(int)kind];
    public FpsWeaponKind? current => _hasCurrent ? _current : null;
    public int inMagazine => _inMagazine;
    public int spareAmmo => _spare;
    public bool reloading => _reloadLeft > 0f;
    /// <summary>Shots and swings so far (for the log and tests).</summary>
    public int shots { get; private set; }
    public int swings { get; private set; }

    protected override void Awake()
    {
        if (_pistolView != null) _pistolRest = _pistolView.transform.localPosition;
        if (_meleeView != null)
        {
            _meleeRest = _meleeView.transform.localPosition;
            _meleeRestRotation = _meleeView.transform.localRotation;
        }
        ShowViews();
    }

    /// <summary>A pick-up hands a weapon over; the first weapon (or a new pistol) goes into the hand.</summary>
    public void GiveWeapon(FpsWeaponKind kind, int rounds)
    {
        bool had = _carried[(int)kind];
        _carried[(int)kind] = true;
        if (kind == FpsWeaponKind.Pistol)
        {
            if (!had) _inMagazine = Math.Min(magazineSize, Math.Max(0, rounds));
            _spare += Math.Max(0, rounds - (had ? 0 : _inMagazine));
        }
        if (!_hasCurrent || (!had && kind == FpsWeaponKind.Pistol && _current != FpsWeaponKind.Pistol)) Select(kind);
        Debug.Log($"FPS weapon {kind}");
    }

    public void GiveAmmo(int rounds)
    {
        if (rounds <= 0) return;
        _spare += rounds;
        Debug.Log($"FPS ammo +{rounds}");
    }

    public void Select(FpsWeaponKind kind)
    {
        if (!_carried[(int)kind]) return;
        if (_hasCurrent && _current == kind) return;
        _current = kind;
        _hasCurrent = true;
        _reloadLeft = 0f;
        _swingTime = -1f;
        ShowViews();
    }

    public void SwitchWeapon() => Select(_current == FpsWeaponKind.Pistol ? FpsWeaponKind.Melee : FpsWeaponKind.Pistol);

    void ShowViews()
    {
        _pistolView?.SetActive(_hasCurrent && _current == FpsWeaponKind.Pistol);
        _meleeView?.SetActive(_hasCurrent && _current == FpsWeaponKind.Melee);
    }

    /// <summary>Fire or swing, whichever is in hand; nothing while cooling down or reloading.</summary>
    public void Attack()
    {
        if (!_hasCurrent || _cooldown > 0f) return;
        if (_current == FpsWeaponKind.Pistol) Shoot();
        else Swing();
    }

    public void Reload()
    {
        if (!_hasCurrent || _current != FpsWeaponKind.Pistol || reloading) return;
        if (_inMagazine >= magazineSize || _spare <= 0) return;
        _reloadLeft = reloadTime;
    }

    void Shoot()
    {
        if (reloading) return;
        if (_inMagazine <= 0)
        {
            Reload();
            return;
        }
        _inMagazine--;
        _cooldown = pistolInterval;
        shots++;
        if (_muzzleFlash != null)
        {
            // Re-enabled each shot: the flash shows for a moment and its sound keeps its own pace.
            _muzzleFlash.SetActive(false);
            _muzzleFlash.SetActive(true);
        }
        if (_pistolView != null) _pistolView.transform.localPosition = _pistolRest + new Vector3(0f, 0.015f, -0.06f);
        var eye = _eye ?? transform;
        var ray = new Ray(eye.position, eye.forward);
        // The nearest unit on the line takes the shot; an own unit in the way takes it harmlessly.
        float best = pistolRange;
        var victim = NearestOnRay(GameModel.EnemyAllUnits, ray, ref best);
        if (NearestOnRay(GameModel.PlayerAllUnits, ray, ref best) != null) victim = null;
        if (victim != null)
        {
            var receiver = victim.GetComponent<FpsDamageReceiver>();
            if (receiver != null && receiver.IsUnit)
            {
                receiver.Damage(pistolDamage);
                Debug.Log($"FPS hit {receiver.name}, health {receiver.currentHealth:0}");
                if (receiver.currentHealth < 1f) Debug.Log($"FPS kill {receiver.name}");
            }
        }
        // An empty magazine reloads by itself.
        if (_inMagazine == 0) Reload();
    }

    /// <summary>
    /// The unit whose standing shape the ray meets first, nearer than <paramref name="best"/>. A unit
    /// is taken as an upright capsule from its feet to the top of its head (twice its body centre),
    /// so a shot at the head counts as well as one at the chest.
    /// </summary>
    static GameObject? NearestOnRay(List<GameObject> units, Ray ray, ref float best)
    {
        GameObject? found = null;
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (!unit) continue;
            var body = unit.GetComponent<Collider>();
            var feet = unit.transform.position;
            float radius = 0.45f, height = 1.8f;
            if (body != null)
            {
                var centre = body.worldCenter;
                radius = MathF.Max(0.2f, body.boundingRadius * 0.9f);
                height = MathF.Max(0.5f, 2f * (centre.Y - feet.Y) + radius * 0.2f);
            }
            float d = RayCapsule(ray, feet, height, radius);
            if (d < best)
            {
                best = d;
                found = unit;
            }
        }
        return found;
    }

    /// <summary>Distance along the ray to an upright capsule standing at <paramref name="foot"/>, or +infinity.</summary>
    static float RayCapsule(Ray ray, Vector3 foot, float height, float radius)
    {
        var a = foot + new Vector3(0f, radius, 0f);
        var b = foot + new Vector3(0f, MathF.Max(radius, height - radius), 0f);
        // Closest approach between the ray and the capsule's axis, then back along the ray to the surface.
        var dir = ray.direction;
        var axis = b - a;
        var w = ray.origin - a;
        float aa = Vector3.Dot(dir, dir), bb = Vector3.Dot(dir, axis), cc = Vector3.Dot(axis, axis);
        float dd = Vector3.Dot(dir, w), ee = Vector3.Dot(axis, w);
        float denom = aa * cc - bb * bb;
        float s = denom > 1e-6f ? Math.Clamp((bb * ee - cc * dd) / denom, 0f, float.MaxValue) : 0f;
        float t = cc > 1e-6f ? Math.Clamp((ee + s * bb) / cc, 0f, 1f) : 0f;
        // Recompute s for the clamped axis point.
        var onAxis = a + axis * t;
        s = MathF.Max(0f, Vector3.Dot(onAxis - ray.origin, dir) / aa);
        var closest = ray.origin + dir * s;
        float miss = Vector3.Distance(closest, onAxis);
        if (miss > radius) return float.PositiveInfinity;
        float back = MathF.Sqrt(MathF.Max(0f, radius * radius - miss * miss));
        return MathF.Max(0f, s - back);
    }

    void Swing()
    {
        _cooldown = meleeCooldown;
        _swingTime = 0f;
        swings++;
        var eye = _eye ?? transform;
        var origin = transform.position;
        var forward = eye.forward.Flat().NormalizedOrZero();
        float cosLimit = MathF.Cos(meleeHalfAngle * Mathf.Deg2Rad);
        var enemies = GameModel.EnemyAllUnits;
        for (int i = 0; i < enemies.Count; i++)
        {
            var unit = enemies[i];
            if (!unit) continue;
            var to = (unit.transform.position - origin).Flat();
            float d = to.Length();
            if (d > meleeRange) continue;
            if (d > 0.3f && Vector3.Dot(to / d, forward) < cosLimit) continue;
            var receiver = unit.GetComponent<FpsDamageReceiver>();
            if (receiver == null) continue;
            receiver.Damage(meleeDamage);
            Debug.Log($"FPS blade hit {receiver.name}, health {receiver.currentHealth:0}");
            if (receiver.currentHealth < 1f) Debug.Log($"FPS kill {receiver.name}");
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_cooldown > 0f) _cooldown -= dt;
        if (_reloadLeft > 0f)
        {
            _reloadLeft -= dt;
            if (_reloadLeft <= 0f)
            {
                _reloadLeft = 0f;
                int moved = Math.Min(magazineSize - _inMagazine, _spare);
                _inMagazine += moved;
                _spare -= moved;
            }
        }
        AnimateViews(dt);
    }

    void AnimateViews(float dt)
    {
        if (_pistolView != null && _pistolView.activeSelf)
        {
            var t = _pistolView.transform;
            // Recoil settles back; a reload dips the pistol out of the way.
            var rest = _pistolRest + (reloading ? new Vector3(0f, -0.12f, 0f) : Vector3.Zero);
            t.localPosition = Vector3.Lerp(t.localPosition, rest, Math.Clamp(dt * 14f, 0f, 1f));
        }
        if (_meleeView != null && _meleeView.activeSelf)
        {
            var t = _meleeView.transform;
            if (_swingTime >= 0f)
            {
                _swingTime += dt;
                float p = Math.Clamp(_swingTime / (meleeCooldown * 0.8f), 0f, 1f);
                // Across from right to left and back.
                float arc = MathF.Sin(p * MathF.PI);
                t.localRotation = _meleeRestRotation * VectorMath.Euler(20f * arc, -75f * arc, 35f * arc);
                t.localPosition = _meleeRest + new Vector3(-0.18f * arc, 0.04f * arc, 0.08f * arc);
                if (p >= 1f) _swingTime = -1f;
            }
            else
            {
                t.localRotation = _meleeRestRotation;
                t.localPosition = _meleeRest;
            }
        }
    }
}

/// <summary>
/// The on-screen controls' manager: told which body it drives, it turns the mouse and keys into
/// that body's weapon actions (click to shoot or swing, R to reload, 1 and 2 or Q and the wheel to
/// change weapons).
/// </summary>
public class FpsControlManager : Behaviour
{
    public FpsWeaponHandler? player;

    protected override void Update()
    {
        var p = player;
        if (p == null || !p.isActiveAndEnabled) return;
        if (Input.GetMouseButtonDown(0) || (Input.GetMouseButton(0) && p.current == FpsWeaponKind.Melee)) p.Attack();
        if (Input.GetKeyDown(KeyCode.R)) p.Reload();
        if (Input.GetKeyDown(KeyCode.Alpha1)) p.Select(FpsWeaponKind.Pistol);
        if (Input.GetKeyDown(KeyCode.Alpha2)) p.Select(FpsWeaponKind.Melee);
        if (Input.GetKeyDown(KeyCode.Q) || Input.GetAxis("Mouse ScrollWheel") != 0f) p.SwitchWeapon();
    }
}

/// <summary>The on-screen control set: the health and ammunition texts, the display that fills them and the key hint.</summary>
public class FpsControls : Behaviour
{
    public const string PistolHint = "WASD move   Mouse look   Click shoot or swing   R reload   1 / 2 weapon   Space jump   Esc back";
    public const string BladeHint = "WASD move   Mouse look   Click swing   Space jump   Esc back";

    public Text? healthText;
    public Text? ammoText;
    public Text? hintText;
    public FpsHud? hud;

    // The blade alone has nothing to reload or switch to: the hint names only the keys that do something.
    protected override void LateUpdate()
    {
        if (hintText == null) return;
        var weapons = FPSPlayer.Instance != null ? FPSPlayer.Instance.GetComponent<FpsWeaponHandler>() : null;
        string hint = weapons == null || weapons.Carries(FpsWeaponKind.Pistol) ? PistolHint : BladeHint;
        if (hintText.text != hint) hintText.text = hint;
    }
}

/// <summary>The heads-up display on the body: writes health and ammunition into the labels it was given.</summary>
public class FpsHud : Behaviour
{
    public FpsDamageReceiver? _damageHandler;
    public FpsWeaponHandler? _weapons;
    public Text? healthLabel;
    public Text? ammoLabel;

    int _shownHealth = int.MinValue, _shownMagazine = int.MinValue, _shownSpare = int.MinValue;
    FpsWeaponKind? _shownWeapon;
    bool _shownReloading;

    protected override void LateUpdate()
    {
        if (healthLabel != null && _damageHandler != null)
        {
            float full = MathF.Max(1e-4f, _damageHandler.startHealth);
            int percent = (int)MathF.Ceiling(Math.Clamp(_damageHandler.currentHealth / full, 0f, 1f) * 100f);
            if (percent != _shownHealth)
            {
                _shownHealth = percent;
                healthLabel.text = "Health " + percent;
            }
        }
        if (ammoLabel == null || _weapons == null) return;
        var weapon = _weapons.current;
        if (weapon == _shownWeapon && _weapons.inMagazine == _shownMagazine && _weapons.spareAmmo == _shownSpare && _weapons.reloading == _shownReloading) return;
        _shownWeapon = weapon;
        _shownMagazine = _weapons.inMagazine;
        _shownSpare = _weapons.spareAmmo;
        _shownReloading = _weapons.reloading;
        ammoLabel.text = weapon switch
        {
            FpsWeaponKind.Pistol => _shownReloading ? "Reloading..." : $"{_shownMagazine} / {_shownSpare}",
            FpsWeaponKind.Melee => "Blade",
            _ => "",
        };
    }
}
