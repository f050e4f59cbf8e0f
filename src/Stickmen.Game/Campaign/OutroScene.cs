/*
 * Start hides the fade and schedules two independent calls; with the default times the fade
 * appears at 2.5 seconds and the next scene loads at 7, leaving 4.5 seconds for the fade.
 */
namespace Stickmen.Game;

/// <summary>The outro's clock: the fade after a while, then the next scene.</summary>
public sealed class OutroScene : Behaviour
{
    public GameObject? _fade;
    public float _startFadeTime = 2.5f;
    public float _startNextSceneTime = 7f;
    public string _nextSceneName = "Outro1";

    protected override void Start()
    {
        if (_fade) _fade!.SetActive(false);
        Invoke(nameof(StartFade), _startFadeTime);
        Invoke(nameof(LoadNextScene), _startNextSceneTime);
    }

    public void StartFade()
    {
        if (_fade) _fade!.SetActive(true);
    }

    public void LoadNextScene() => SceneManager.LoadScene(_nextSceneName);
}
