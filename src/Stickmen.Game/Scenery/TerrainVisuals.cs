using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Gives each battle its own ground: a colour and a fog colour by level (a random pick on the
/// endless levels) and, from level 5 on, a random turn of the ground pattern.
/// </summary>
public class TerrainVisuals : Behaviour
{
    public const int FirstTurnedLevel = 5;
    public const int RandomPickCount = 11;

    public Material? _material;
    public static Color _color;
    public static float _rotation;
    public int[] _colorLevelIndexes = [];
    public Color[] _colors = [];
    public Color[] _fogColors = [];
    public GameObject[] _additionalTerrains = [];
    public static TerrainVisuals? Instance;
    public int _indexOfColorSaved;

    protected override void Start()
    {
        Instance = this;
        NewValues();
        if (_material != null)
        {
            _material.color = _color;
            _material.SetColor("_TintColor", _color);
        }
        if (GameModel.Level >= FirstTurnedLevel)
        {
            TurnGround(transform);
            foreach (var extra in _additionalTerrains)
                if (extra) TurnGround(extra.transform);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// The ground here is a flat quad on the XZ plane, where a turn about its own z axis (the
    /// up axis of a ground authored standing) would tip it over: the turn goes about the up axis.
    /// </summary>
    static void TurnGround(Transform ground) => ground.Rotate(0f, _rotation, 0f, Space.World);

    public void NewValues()
    {
        int level = GameModel.Level;
        if (level <= GameModel.MaxLevel - 1) WalkThresholds(level);
        else Apply(Random.Range(0, RandomPickCount));
        _rotation = Random.Range(0, 360);
    }

    /// <summary>
    /// Downwards from the last entry: each entry whose threshold the level reaches (and entry 0)
    /// is applied, and the walk goes on to entry 0 only from entry 1. So the highest entry of 2
    /// or more that the level reaches wins, else entry 0.
    /// </summary>
    void WalkThresholds(int level)
    {
        int count = Math.Min(_colorLevelIndexes.Length, _colors.Length);
        if (count == 0)
        {
            Debug.LogError("TerrainVisuals: no ground colours; the ground keeps its own");
            _color = _material?.color ?? Color.white;
            return;
        }
        bool applied = false;
        for (int i = count - 1; i >= 0; i--)
        {
            if (level >= _colorLevelIndexes[i] || i == 0)
            {
                Apply(i);
                applied = true;
            }
            if (applied && i - 1 != 0) break;
        }
    }

    void Apply(int i)
    {
        if (i < 0 || i >= _colors.Length)
        {
            Debug.LogError($"TerrainVisuals: no ground colour {i}; the ground keeps its own");
            _color = _material?.color ?? Color.white;
            return;
        }
        _color = _colors[i];
        _indexOfColorSaved = i;
        if (i < _fogColors.Length) RenderSettings.fogColor = _fogColors[i];
    }

    /// <summary>The battlefield's fog colour again, after the first-person camera darkened it.</summary>
    public void ResetFog()
    {
        if (_indexOfColorSaved >= 0 && _indexOfColorSaved < _fogColors.Length) RenderSettings.fogColor = _fogColors[_indexOfColorSaved];
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess()
    {
        Instance = null;
        _color = default;
        _rotation = 0f;
    }
}

/// <summary>A scene's light, background and fog, applied when the scene starts.</summary>
public class AmbientLightSettings : Behaviour
{
    public const string DirectionalLightName = "Directional Light";

    public enum BackgroundKind { Skybox, SolidColor }

    public float ambientIntensity = 1f;
    public Color backgroundColor = new(0.62f, 0.78f, 0.93f);
    public Color lightDirectionalColor = Color.white;
    public float lightDirectionalIntensity = 1f;
    public Color ambientLight = new(0.45f, 0.45f, 0.5f);
    public bool useFog = true;
    /// <summary>Not applied: the ground's choice sets the fog colour.</summary>
    public Color fogColor = new(0.75f, 0.82f, 0.9f);
    public float fogStart = 100f;
    public float fogEnd = 300f;
    public BackgroundKind _backgroundType = BackgroundKind.SolidColor;
    public Material? _skyboxMaterial;
    public FogMode _fogMode = FogMode.Linear;
    public float _fogDensity = 1f;

    protected override void Start()
    {
        var camera = Camera.main;
        if (camera != null) camera.backgroundColor = backgroundColor;
        RenderSettings.ambientIntensity = ambientIntensity;
        RenderSettings.ambientLight = ambientLight;
        var sun = GameObject.Find(DirectionalLightName)?.GetComponent<Light>();
        if (sun != null)
        {
            sun.color = lightDirectionalColor;
            sun.intensity = lightDirectionalIntensity;
        }
        RenderSettings.fog = useFog;
        RenderSettings.fogMode = _fogMode;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.fogDensity = _fogDensity;
        Debug.Log("Fog mode " + _fogMode);
        // Our cameras clear to a colour; a sky box material stands for its colour.
        if (_backgroundType == BackgroundKind.Skybox && _skyboxMaterial != null)
        {
            RenderSettings.skyColor = _skyboxMaterial.color;
            if (camera != null) camera.backgroundColor = _skyboxMaterial.color;
        }
    }
}
