namespace Stickmen.Game;

/// <summary>
/// The scene's colour sets, indexed by colour: the unit material of each set, the light-blade
/// picture and the two tints of the unit buttons. Every table has one entry per colour index.
/// </summary>
// Starts before the units and the battle controller, whose colour steps read it 0.01 s later.
[ExecutionOrder(-100)]
public sealed class MaterialsSettings : Behaviour
{
    public static MaterialsSettings? Instance;

    public Material[] Materials = [];
    public Sprite[] LightSaberSprites = [];
    public Color[] ButtonCharacterMainColors = [];
    public Color[] ButtonCharacterSwordColors = [];

    protected override void Start() => Instance = this;

    /// <summary>The running instance, or null with an error naming the caller when the scene has none.</summary>
    public static MaterialsSettings? Current(string caller)
    {
        if (Instance) return Instance;
        Debug.LogError($"{caller}: the scene has no MaterialsSettings; colours left as they are");
        return null;
    }

    /// <summary>True when <paramref name="index"/> names a colour set that has a material.</summary>
    public bool HasColor(int index) => index >= 0 && index < Materials.Length && Materials[index] != null;

    /// <summary>Host reset for tests and tools: no instance published.</summary>
    public static void ResetForNewProcess() => Instance = null;
}
