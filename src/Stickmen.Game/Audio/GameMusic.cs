/*
 * Eases one audio source's volume toward a target that two GameModel events switch. The handlers
 * only store the target; Update does the moving, and without a source it does nothing.
 */
namespace Stickmen.Game;

/// <summary>The background music: quiet after a win, back up when the next battle starts.</summary>
public class GameMusic : Behaviour
{
    public const float FadePerSecond = 0.5f;
    public const float WinVolume = 0.1f;

    public AudioSource? _audio;
    public float _targetVolume = 1f;

    readonly GameModel.GameEvent _onWin, _onStart;

    public GameMusic()
    {
        _onWin = OnWin;
        _onStart = OnStart;
    }

    public void OnWin() => _targetVolume = WinVolume;
    public void OnStart() => _targetVolume = 1f;

    protected override void OnEnable()
    {
        GameModel.OnPlayerWin += _onWin;
        GameModel.OnStart += _onStart;
    }

    protected override void OnDisable()
    {
        GameModel.OnPlayerWin -= _onWin;
        GameModel.OnStart -= _onStart;
    }

    protected override void Update()
    {
        if (!_audio) return;
        // From 1 down to 0.1 at 0.5 per second takes 1.8 seconds of game time.
        _audio!.volume = Mathf.MoveTowards(_audio.volume, _targetVolume, FadePerSecond * Time.deltaTime);
    }
}
