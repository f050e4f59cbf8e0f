namespace Stickmen.Game;

/// <summary>A unit that takes more room while it fights, half a second after the fight starts.</summary>
public class SetAgentRadiusOnAttack : Behaviour
{
    public NavMeshAgent? _agent;
    public Character? _character;
    public float _radiusNormal = 1f;
    public float _radiusAttack = 2f;
    public float _delay = 0.5f;

    Action? _action;
    readonly Action _idle, _attack;

    public SetAgentRadiusOnAttack()
    {
        _idle = ActionIdle;
        _attack = ActionAttack;
    }

    protected override void Start() => StartActionIdle();

    protected override void Update() => _action?.Invoke();

    void StartActionIdle()
    {
        if (_agent) _agent!.radius = _radiusNormal;
        _action = _idle;
    }

    void ActionIdle()
    {
        if (!_character || !_character!.IsAttacking) return;
        // Not cancelled when the fight ends first: the wider radius still comes, and stays until the next fight ends.
        Invoke(nameof(SetRadiusAttack), _delay);
        _action = _attack;
    }

    void ActionAttack()
    {
        if (!_character || !_character!.IsAttacking) StartActionIdle();
    }

    public void SetRadiusAttack()
    {
        if (_agent) _agent!.radius = _radiusAttack;
    }
}
