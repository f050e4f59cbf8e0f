namespace Stickmen.Game;

/// <summary>Points at the first mission until a mission button is pressed, or for good once the tutorial is won.</summary>
public sealed class TutorialArrowFirstMission : Behaviour
{
    GameModel.GameEvent? _handler;

    protected override void OnEnable() => GameModel.OnPressMission += _handler ??= SetActiveFalse;

    protected override void OnDisable()
    {
        if (_handler != null) GameModel.OnPressMission -= _handler;
    }

    protected override void Start()
    {
        if (GameModel.FirstMissionPressed || GameModel.TutorialFinished) SetActiveFalse();
    }

    public void SetActiveFalse()
    {
        GameModel.FirstMissionPressed = true;
        Destroy(gameObject);
    }
}
