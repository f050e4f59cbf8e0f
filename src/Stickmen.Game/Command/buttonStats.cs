namespace Stickmen.Game;

/// <summary>The badge of a castle-battle unit button: how many units of its slot wait in the build queue.</summary>
public class buttonStats : Behaviour
{
    public const string StatsChildName = "Stats";

    /// <summary>The child "Stats", hidden when the badge starts.</summary>
    public GameObject? stats;
    public GameObject? BuildQueueVisuals;
    public Text? BuildQueueText;

    protected override void Start()
    {
        stats = transform.Find(StatsChildName)?.gameObject;
        if (stats != null) stats.SetActive(false);
    }
}
