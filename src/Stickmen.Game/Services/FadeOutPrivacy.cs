namespace Stickmen.Game;

/// <summary>The goodbye screen's fade: transparent when shown, fully opaque one second later.</summary>
public class FadeOutPrivacy : Behaviour
{
    public CanvasGroup? _canvasGroup;

    protected override void OnEnable()
    {
        if (_canvasGroup != null) _canvasGroup.alpha = 0f;
    }

    protected override void Update()
    {
        if (_canvasGroup != null) _canvasGroup.alpha = Mathf.Clamp01(_canvasGroup.alpha + Time.deltaTime);
    }
}
