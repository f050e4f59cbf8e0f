namespace Stickmen.Game;

/// <summary>Hides its object a moment after it is shown, in real time (a paused game still un-blacks).</summary>
public sealed class HideAfterSeconds : Behaviour
{
    public float seconds = 0.3f;
    float _shownAt;

    protected override void OnEnable() => _shownAt = Time.unscaledTime;

    protected override void Update()
    {
        if (Time.unscaledTime - _shownAt >= seconds) gameObject.SetActive(false);
    }
}
