namespace Stickmen.Game;

/// <summary>The modes the battle HUD offers while a battle runs. Rifle, RPG and sniper do nothing.</summary>
public enum PremiumModes
{
    PistolMode = 0,
    RifleMode = 1,
    RPGMode = 2,
    SniperMode = 3,
    MeleeMode = 4,
    HealingMode = 5,
}

/// <summary>A HUD button that asks the running battle for one mode.</summary>
public class PremiumModeButton : Behaviour
{
    public PremiumModes _mode;

    public void OnButtonPress() => GameController.Instance?.OnButtonPremiumMode((int)_mode);
}

/// <summary>
/// Shows the mode buttons greyed out until the battle runs: they are on screen during the set-up,
/// where a press would do nothing.
/// </summary>
public class PremiumButtonsAvailability : Behaviour
{
    public CanvasGroup? _group;
    bool? _shown;

    protected override void Update()
    {
        var controller = GameController.Instance;
        bool available = controller != null && controller.IsInBattle;
        if (_shown == available || !_group) return;
        _shown = available;
        _group!.alpha = available ? 1f : 0.45f;
        _group.interactable = available;
        // Greyed out they let presses through to the formation spots they stand over.
        _group.blocksRaycasts = available;
    }
}
