namespace Stickmen.Game;

/// <summary>Shows the opponent's house picture chosen on the map; without one the resource's own stays.</summary>
public class SetEnemyHouseGameImage : Behaviour
{
    public Image? _spriteRenderer;

    protected override void Start()
    {
        var sprite = GameModel.EnemyHouseSprite;
        if (sprite != null && _spriteRenderer) _spriteRenderer!.sprite = sprite;
    }
}
