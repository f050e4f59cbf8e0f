namespace Stickmen.Platform;

/// <summary>Body plans of the procedural figure.</summary>
public enum FigureBody
{
    Biped,
    /// <summary>A biped rider on a four-legged mount.</summary>
    Rider,
    Spider,
    Shark,
    Robot,
}

/// <summary>
/// Draws a stick figure (sphere head, capsule limbs) posed from the object's animation state:
/// the animator's current state, else the legacy player's clip. Names containing "Run", "Attack",
/// "Death"/"Die", "Spawn" pick the run cycle, the swing, the fall and the cast; anything else idles.
/// </summary>
[Poolable]
public sealed class StickFigureRenderer : Behaviour
{
    public FigureBody body = FigureBody.Biped;
    public Color bodyColor = new(0.2f, 0.35f, 0.85f);
    public Color headColor = new(0.95f, 0.8f, 0.65f);
    public Color mountColor = new(0.45f, 0.3f, 0.2f);
    public Color accessoryColor = new(0.6f, 0.6f, 0.65f);
    /// <summary>Standing height in world units before the object's scale.</summary>
    public float height = 1.8f;
    /// <summary>Limb thickness multiplier.</summary>
    public float thickness = 1f;
    /// <summary>Forward lean of the spine, 0 upright to 1 bent over (zombies).</summary>
    public float hunch;
    /// <summary>Held item: "", "sword", "axe", "spear", "club", "bow", "staff", "rifle", "pistol", "shield", "pickaxe", "flamethrower".</summary>
    public string weapon = "";
    /// <summary>"", "helmet", "hat", "horns", "hood", "crown", "bandana".</summary>
    public string headgear = "";
    /// <summary>Phase offset so a crowd does not move in step.</summary>
    public float phase;
    public Animator? animator;
    public Animation? legacyAnimation;
    /// <summary>
    /// When set (archers), the figure holds an arrow exactly while this object is active, instead
    /// of drawing its own during the bow draw: the game decides when the arrow is in the hand.
    /// </summary>
    public GameObject? heldArrow;

    // Parsed once per distinct value; the fields above stay plain strings for scene data.
    string? _stateName, _weaponName, _headgearName;
    FigureMotion _motion;
    FigureWeapon _weapon;
    FigureHeadgear _headgear;
    bool _searchedAnimator;
    static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // The parsed names follow the fields by themselves; only the search for an animator is remembered.
    internal override void ResetForReuse() => _searchedAnimator = false;

    /// <summary>The current animation as the poser reads it.</summary>
    public FigureAnimation CurrentAnimation
    {
        get
        {
            if (animator == null && legacyAnimation == null && !_searchedAnimator)
            {
                // Content usually wires the animator; pick up a sibling once when it did not.
                _searchedAnimator = true;
                animator = GetComponent<Animator>();
                legacyAnimation = animator == null ? GetComponent<Animation>() : null;
            }
            string name; float time, length; bool loop;
            if (animator != null)
            {
                var info = animator.GetCurrentAnimatorStateInfo(0);
                (name, time, length, loop) = (info.Name, info.Time, info.Length, info.Loop);
            }
            else if (legacyAnimation?.current is { } clip)
                (name, time, length, loop) = (clip.name, clip.time, clip.length, clip.Info.Loop);
            else
                (name, time, length, loop) = ("Idle", Host.CurrentOrNull?.Clock.time ?? 0f, 2f, true);
            if (!ReferenceEquals(name, _stateName)) { _stateName = name; _motion = StickFigurePoser.MotionOf(name); }
            return new FigureAnimation(_motion, time, length, loop, phase);
        }
    }

    /// <summary>The look as the poser reads it; unknown weapon or headgear names are logged once and drawn without.</summary>
    public FigureLook Look
    {
        get
        {
            if (!ReferenceEquals(weapon, _weaponName))
            {
                _weaponName = weapon;
                if (!StickFigurePoser.TryParseWeapon(weapon, out _weapon))
                    Warn("weapon:" + weapon, $"Unknown stick figure weapon \"{weapon}\" on {name}; drawn empty-handed");
            }
            if (!ReferenceEquals(headgear, _headgearName))
            {
                _headgearName = headgear;
                if (!StickFigurePoser.TryParseHeadgear(headgear, out _headgear))
                    Warn("headgear:" + headgear, $"Unknown stick figure headgear \"{headgear}\" on {name}; drawn bare-headed");
            }
            return new FigureLook(body, _weapon, _headgear, thickness, hunch, bodyColor, headColor, mountColor, accessoryColor)
            {
                HeldArrow = heldArrow is null ? null : heldArrow && heldArrow.activeInHierarchy,
            };
        }
    }

    static void Warn(string key, string message)
    {
        lock (_warned) if (!_warned.Add(key)) return;
        Debug.LogWarning(message);
    }

    /// <summary>Poses this figure at its transform into a reused buffer.</summary>
    public void BuildPose(FigurePose into) =>
        StickFigurePoser.Pose(Look, CurrentAnimation, height, transform.localToWorldMatrix, into);
}
