namespace Stickmen.Game;

/// <summary>
/// The first-person body while the player fights on the field. Units look for it through
/// <see cref="Instance"/>; while there is none, the first-person player does not exist.
/// </summary>
public class FPSPlayer : Behaviour
{
    public static FPSPlayer? Instance;

    /// <summary>What enemy units damage.</summary>
    public FpsDamageReceiver? _damageHandler;

    protected override void Start() => Instance = this;

    protected override void Update() => GameModel.PlayerFpsX = transform.position.X;

    // A body switched off on the way back to the spectator view is no target any more.
    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Host reset, for tests and tools only.</summary>
    public static void ResetForNewProcess() => Instance = null;
}

/// <summary>Back to the spectator view once the body has had no health for more than a second (in all).</summary>
public class FPSReturnToSpectatorIfDead : Behaviour
{
    public FpsDamageReceiver? _damageHandler;
    public float _timer;

    protected override void Update()
    {
        if (_damageHandler == null || _damageHandler.currentHealth >= 0.01f) return;
        _timer += Time.deltaTime;
        if (_timer > 1f)
        {
            Debug.Log("FPS player died");
            GameController.Instance?.OnButtonBackToSpectatorMode();
        }
    }
}

/// <summary>The first-person controls' way back: the Back button, or Escape.</summary>
public class GameFPSUI : Behaviour
{
    public void OnBackButton() => GameController.Instance?.OnButtonBackToSpectatorMode();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && GameModel.IsInFPSMode) OnBackButton();
    }
}

/// <summary>Darkens the first-person camera's background and the fog whenever the camera comes on.</summary>
public class SetFpsCameraBackgroundColor : Behaviour
{
    public static readonly Color Dark = new(0.06f, 0.06f, 0.06f, 1f);
    public Camera? _camera;

    protected override void OnEnable()
    {
        if (_camera != null) _camera.backgroundColor = Dark;
        RenderSettings.fogColor = Dark;
    }
}

/// <summary>A shot effect that plays the rifle sound when it comes on, at most once per 0.3 s.</summary>
public class PlayRifleSound : Behaviour
{
    public float lastTime;

    protected override void OnEnable()
    {
        if (ShotSoundPacing.Due(ref lastTime)) GameSounds.Instance?.PlayRifleSound();
    }
}

/// <summary>The laser rifle's shot effect: the same pacing with the laser sound.</summary>
public class PlayLazerRifleSound : Behaviour
{
    public float lastTime;

    protected override void OnEnable()
    {
        if (ShotSoundPacing.Due(ref lastTime)) GameSounds.Instance?.PlayLazerRifleSound();
    }
}

static class ShotSoundPacing
{
    const float MinGap = 0.3f;

    /// <summary>True (and the time noted) when more than 0.3 s have passed since the last sound, in time since the scene loaded.</summary>
    public static bool Due(ref float lastTime)
    {
        float now = Time.timeSinceLevelLoad;
        if (now <= lastTime + MinGap) return false;
        lastTime = now;
        return true;
    }
}
