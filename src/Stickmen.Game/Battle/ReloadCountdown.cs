namespace Stickmen.Game;

/// <summary>Counts down on a result panel to the moment the battle scene reloads.</summary>
public sealed class ReloadCountdown : Behaviour
{
    /// <summary>Seconds from the panel appearing to the reload.</summary>
    public float seconds = 3f;
    public string prefix = "Next battle in ";
    public Text? label;
    float _shownAt;
    int _lastShown = -1;

    protected override void OnEnable()
    {
        _shownAt = Time.time;
        _lastShown = -1;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (label == null) return;
        int left = Math.Max(0, (int)MathF.Ceiling(seconds - (Time.time - _shownAt)));
        if (left == _lastShown) return;
        _lastShown = left;
        label.text = prefix + left + "…";
    }
}
