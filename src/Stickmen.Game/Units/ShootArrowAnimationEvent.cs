namespace Stickmen.Game;

/// <summary>On an archer's animated model: relays the model's release event to the archer.</summary>
public class ShootArrowAnimationEvent : Behaviour
{
    public archer? _archer;

    /// <summary>Animation event.</summary>
    public void OnShoot()
    {
        if (_archer) _archer!.ShootVisualArrow();
        else Debug.LogError($"ShootArrowAnimationEvent on {name}: no archer to shoot with");
    }
}
