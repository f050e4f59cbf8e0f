using System.Numerics;

namespace Stickmen.Game;

/// <summary>Scatters a cluster of gold deposits when it starts.</summary>
public class GoldField : Behaviour
{
    public const int DepositCount = 8;

    /// <summary>Not read by any behaviour.</summary>
    public bool _isPlayerGold = true;
    /// <summary>Half side of the square the deposits are scattered in.</summary>
    public float radius = 20f;

    protected override void Start()
    {
        var centre = transform.position;
        for (int i = 0; i < DepositCount; i++)
        {
            float dx = Random.Range(-radius, radius);
            float dz = Random.Range(-radius, radius);
            var deposit = GameFactory.CreateGameObject(GoldResource.ResourcePath, centre + new Vector3(dx, 0f, dz));
            if (deposit == null) return;
            deposit.transform.Rotate(0f, Random.Range(0, 360), 0f);
        }
    }
}
