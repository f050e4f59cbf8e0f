namespace Stickmen.Game;

/// <summary>An emitter that launches an energy ball from where it is every 2 seconds, the first 2 s after it starts.</summary>
public class ShootEnergyBall : Behaviour
{
    public const string BallPath = "Game/EnergyBall";
    const float Interval = 2f;

    /// <summary>Seconds since the last launch.</summary>
    public float _timer;

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer <= Interval) return;
        GameFactory.CreateGameObject(BallPath, transform.position);
        _timer = 0f;
    }
}
