using System.Numerics;

namespace Stickmen.Game;

/// <summary>Clears the deposits that lie too close to this object (a castle, a gate) when it starts.</summary>
public class RemoveCloseGold : Behaviour
{
    public float _goldDist = 5f;

    protected override void Start()
    {
        var position = transform.position;
        // A copy: destroying a deposit removes it from the list.
        foreach (var deposit in GameModel.GoldResources.ToArray())
        {
            if (deposit && Vector3.Distance(deposit.transform.position, position) < _goldDist) deposit.DestroyGold();
        }
    }
}
