using System.Numerics;

namespace Stickmen.Game;

/// <summary>
/// A gold deposit: registers itself in the game model, shrinks as it is mined and goes when its
/// remainder falls below 0.
/// </summary>
public class GoldResource : Behaviour
{
    public const string ResourcePath = "Game/Gold/Gold0";
    /// <summary>What one mining gatherer takes per second.</summary>
    public const float MinedPerSecond = 0.01f;

    public float _maxScale = 1f;
    public float _minScale = 0.3f;
    /// <summary>The visible part that is scaled; may be empty.</summary>
    public GameObject? _container;
    public float _resourceRemaining = 1f;

    public float ResourceRemaining => _resourceRemaining;

    protected override void Start()
    {
        GameModel.GoldResources.Add(this);
        _resourceRemaining = Random.Range(0f, 1f) + 0.3f;
        UpdateScale();
    }

    /// <summary>Mines one frame's worth.</summary>
    public void CollectResource()
    {
        _resourceRemaining -= MinedPerSecond * Time.deltaTime;
        UpdateScale();
        if (_resourceRemaining < 0f) DestroyGold();
    }

    public void DestroyGold()
    {
        GameModel.GoldResources.Remove(this);
        Destroy(gameObject);
    }

    void UpdateScale()
    {
        if (!_container) return;
        float s = _minScale + (_maxScale - _minScale) * Math.Clamp(_resourceRemaining, 0f, 1f);
        _container!.transform.localScale = new Vector3(s);
    }
}
