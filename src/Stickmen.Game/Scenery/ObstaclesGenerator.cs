using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// Scatters copies of its obstacle templates in a band along x in front of (and optionally behind)
/// its own position. The layout is made once per level and kept while the level stays the same:
/// the object survives scene loads, so replaying a level keeps its field.
/// </summary>
public sealed class ObstaclesGenerator : Behaviour
{
    // Back band: fixed numbers, not the spacing fields.
    const int BackCount = 10;
    const float BackSpacingFactor = 10f, BackSpacing = 4f, BackOffset = 5f;

    /// <summary>Obstacles placed in front.</summary>
    public int Count = 60;
    /// <summary>Depth of the band along z from the generator.</summary>
    public int ZDistMax = 60;
    [SerializeField] GameObject[] _obstaclesPrefabs = [];
    /// <summary>Sink each obstacle 2 to 4 units below the generator.</summary>
    [SerializeField] bool _translateRandomY;
    /// <summary>Turn about half of the obstacles by 90 degrees.</summary>
    [SerializeField] bool _random90Degree;
    int _currentLevel = -1;
    /// <summary>Lift each obstacle by a small random amount.</summary>
    [SerializeField] bool _translateSmallY;
    [SerializeField] float _spacing = 4f;
    [SerializeField] float _spacingFactor = 10f;
    [SerializeField] float _delayTime = 0.01f;
    [SerializeField] bool _backObstacles = true;
    /// <summary>
    /// The battlefield's sets outlive scene loads (the whole set they belong to is kept); a
    /// generator that comes and goes with something else (the first-person pick-ups) must not.
    /// </summary>
    [SerializeField] bool _keepAcrossLoads = true;

    // Resource data, set by the content layer's builders.
    public GameObject[] ObstaclesPrefabs { get => _obstaclesPrefabs; set => _obstaclesPrefabs = value ?? []; }
    public bool TranslateRandomY { get => _translateRandomY; set => _translateRandomY = value; }
    public bool Random90Degree { get => _random90Degree; set => _random90Degree = value; }
    public bool TranslateSmallY { get => _translateSmallY; set => _translateSmallY = value; }
    public float Spacing { get => _spacing; set => _spacing = value; }
    public float SpacingFactor { get => _spacingFactor; set => _spacingFactor = value; }
    public float DelayTime { get => _delayTime; set => _delayTime = value; }
    public bool BackObstacles { get => _backObstacles; set => _backObstacles = value; }
    public bool KeepAcrossLoads { get => _keepAcrossLoads; set => _keepAcrossLoads = value; }

    /// <summary>Level the current layout was made for; -1 before the first.</summary>
    public int CurrentLevel => _currentLevel;

    protected override void Awake()
    {
        if (_keepAcrossLoads) DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => Init();

    /// <summary>Rebuilds (after <see cref="_delayTime"/>) when the level changed; otherwise the layout stays.</summary>
    public void Init()
    {
        int level = GameModel.Level;
        if (level == _currentLevel) return;
        Invoke(nameof(CreateNewObstacles), _delayTime);
        _currentLevel = level;
    }

    public void CreateNewObstacles()
    {
        var self = transform;
        for (int i = self.childCount - 1; i >= 0; i--) Destroy(self.GetChild(i).gameObject);
        if (_obstaclesPrefabs.Length == 0)
        {
            Debug.LogError($"ObstaclesGenerator {name}: no obstacle templates; nothing placed");
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            var origin = self.position;
            var prefab = _obstaclesPrefabs[Random.Range(0, _obstaclesPrefabs.Length)];
            float u = Random.value, w = Random.value;
            float y = origin.Y;
            if (_translateRandomY) y -= 2f * Random.value + 2f;
            if (_translateSmallY) y += 0.1f * Random.value;
            Debug.Log(name);
            Place(prefab, new Vector3(origin.X + _spacing * i + u * i * _spacingFactor, y, origin.Z + w * ZDistMax));
        }

        if (!_backObstacles) return;
        for (int i = 0; i < BackCount; i++)
        {
            var origin = self.position;
            var prefab = _obstaclesPrefabs[Random.Range(0, _obstaclesPrefabs.Length)];
            float u = Random.value, w = Random.value;
            float y = origin.Y;
            if (_translateRandomY) y -= 2f * Random.value + 2f;
            if (_translateSmallY) y += 0.01f * Random.value;
            Place(prefab, new Vector3(origin.X - (BackSpacingFactor * u * i + BackSpacing * i + BackOffset), y, origin.Z + w * ZDistMax));
        }
    }

    void Place(GameObject? prefab, Vector3 position)
    {
        // A hole in the template list skips that placement; the rest of the layout goes on.
        if (!prefab)
        {
            Debug.LogError($"ObstaclesGenerator {name}: an obstacle template is missing");
            return;
        }
        var copy = Instantiate(prefab!, position, Quaternion.Identity);
        if (_random90Degree && Random.value > 0.5f) copy.transform.Rotate(0f, 90f, 0f);
        copy.transform.SetParent(transform, true);
    }
}
