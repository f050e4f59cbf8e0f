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
}
