using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Bench;

/// <summary>
/// One formation battle in the real "Game" scene, driven the way a player would: the level is set
/// before the scene loads, the reference army is placed through the army production and the
/// formation spots, and play is pressed on the battle controller.
/// </summary>
public sealed class Battle : IDisposable
{
    public readonly Host Host;
    public readonly int Level;
    public readonly MemoryLogSink Log = new();
    readonly List<string> _placed = new();
    int _goldBefore;

    public Battle(int level, int seed)
    {
        GameStatics.ResetForNewProcess();
        Host = new Host(Harness.GameHostOptions(seed));
        Debug.AddSink(Log);
        ContentInstaller.Install(Host);
        Level = level;
        PlayerPrefs.SetInt(GameModel.LEVEL, level);
        Host.Scenes.LoadNow(GameScene.Name);
        // Starts run, the locked picker entries lose their buttons at the end of the frame, the
        // price labels fill in 0.01 s later.
        Host.Run(2);
    }

    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("the Game scene has no battle controller");

    /// <summary>What the reference placement put down, e.g. "Knight x4, Archer x2 (1,080 of 1,080 gold)".</summary>
    public string PlacementSummary => $"{string.Join(", ", _placed.GroupBy(n => n).Select(g => $"{g.Key} x{g.Count()}"))} ({_goldBefore - GameModel.Gold:N0} of {_goldBefore:N0} gold)";

    /// <summary>The gold the level gave before the placement.</summary>
    public int LevelGold => _goldBefore;

    /// <summary>
    /// The reference placement: one unit of every slot the picker offers at this level, in the
    /// picker's order, round after round while the gold lasts (a slot the rest cannot pay for is
    /// skipped), so the gold is spent down to less than the cheapest offered unit. Melee units
    /// take the front spots (towards the enemy), ranged ones the rear.
    /// With <paramref name="efficient"/>, a cross-check instead: always the offered melee unit
    /// with the most health times damage per gold that the rest still pays for.
    /// </summary>
    public void PlaceReferenceArmy(bool efficient = false)
    {
        var manager = CharacterManager.Instance ?? throw new InvalidOperationException("the Game scene has no CharacterManager");
        var grid = FormationButtonsVisuals.Instance ?? throw new InvalidOperationException("the Game scene has no formation grid");
        var slots = OfferedSlots(manager);
        if (slots.Count == 0) throw new InvalidOperationException($"the picker offers no unit at level {Level}");
        _goldBefore = GameModel.Gold;

        // Choose the army first, then give the spots out front to back.
        var chosen = new List<int>();
        int gold = GameModel.Gold;
        int spots = grid.Buttons.Count(b => b != null && b.activeSelf);
        if (efficient)
        {
            var melee = slots.Where(s => !IsRanged(manager.troops[s]))
                .OrderByDescending(s => Strength(manager.troops[s]) / Math.Max(1, manager.troops[s].troopCosts)).ToList();
            while (chosen.Count < spots && melee.FirstOrDefault(s => manager.troops[s].troopCosts <= gold, -1) is int best and >= 0)
            {
                chosen.Add(best);
                gold -= manager.troops[best].troopCosts;
            }
        }
        else
        {
            for (bool any = true; any && chosen.Count < spots;)
            {
                any = false;
                foreach (int slot in slots)
                {
                    int price = manager.troops[slot].troopCosts;
                    if (price > gold || chosen.Count >= spots) continue;
                    chosen.Add(slot);
                    gold -= price;
                    any = true;
                }
            }
        }
        PlaceArmy(chosen);
    }

    /// <summary>The slots the picker offers at this level, with their prices and whether they shoot from behind.</summary>
    public IReadOnlyList<(int Slot, int Price, bool Ranged)> Offer()
    {
        var manager = CharacterManager.Instance ?? throw new InvalidOperationException("the Game scene has no CharacterManager");
        return OfferedSlots(manager).Select(s => (s, manager.troops[s].troopCosts, IsRanged(manager.troops[s]))).ToList();
    }

    /// <summary>Free formation spots now.</summary>
    public int FreeSpots => FormationButtonsVisuals.Instance?.Buttons.Count(b => b != null && b.activeSelf) ?? 0;

    /// <summary>
    /// Places the given slots the way the reference placement does: melee units take the front
    /// spots (towards the enemy, from the middle out), ranged ones the rear.
    /// </summary>
    public void PlaceArmy(IReadOnlyList<int> chosen)
    {
        var manager = CharacterManager.Instance ?? throw new InvalidOperationException("the Game scene has no CharacterManager");
        var grid = FormationButtonsVisuals.Instance ?? throw new InvalidOperationException("the Game scene has no formation grid");
        if (_goldBefore == 0) _goldBefore = GameModel.Gold;
        var ordered = chosen.OrderBy(s => IsRanged(manager.troops[s]) ? 1 : 0).ToList();
        var free = grid.Buttons.Where(b => b != null && b.activeSelf)
            .OrderByDescending(b => b.transform.position.X)
            .ThenBy(b => MathF.Abs(b.transform.position.Z - GameScene.FormationCentre.Z))
            .ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            manager.OnSelectUnit(ordered[i]);
            int before = GameModel.PlayerTroops.Count;
            manager.SpawnCharacter(free[i].transform);
            if (GameModel.PlayerTroops.Count != before + 1)
                throw new InvalidOperationException($"placing slot {ordered[i]} on {free[i].name} placed nothing");
            _placed.Add(manager.troops[ordered[i]].deployableTroops?.name ?? "?");
        }
    }

    /// <summary>Slots the picker lets the player press at this level: shown, and with its button still there.</summary>
    static List<int> OfferedSlots(CharacterManager manager)
    {
        var picker = UnitsSelectUI.Instance ?? throw new InvalidOperationException("the Game scene has no unit picker");
        var slots = new List<int>();
        foreach (var entry in picker._unitsButtons)
        {
            if (entry == null || !entry.activeInHierarchy) continue;
            var button = entry.GetComponent<Button>();
            var select = entry.GetComponent<ButtonSelectCharacter>();
            if (button == null || !button.interactable || select == null) continue;
            if (select.index >= 0 && select.index < manager.troops.Count && manager.troops[select.index]?.deployableTroops != null)
                slots.Add(select.index);
        }
        slots.Sort();
        return slots;
    }

    /// <summary>Units that stop far from their target (archers, wizards, riflemen) shoot from behind the line.</summary>
    static bool IsRanged(Troop troop) => troop.deployableTroops?.GetComponent<NavMeshAgent>() is { stoppingDistance: > 4f };

    static float Strength(Troop troop) => troop.deployableTroops?.GetComponent<Character>() is { } c ? c.lives * c.damage : 0f;

    /// <summary>Presses play; the enemy army of the level appears and the fight order follows 0.22 s later.</summary>
    public void Play()
    {
        Controller.OnBattlePlay();
        if (!Controller.IsInBattle) throw new InvalidOperationException("the battle did not start: " + string.Join(" | ", Log.Errors));
        _fighting = Controller.CurrentAction;
    }

    // The controller's battle step, kept: IsInBattle makes a delegate on every call.
    Action? _fighting;

    public bool Decided => _fighting == null || Controller.CurrentAction != _fighting;
    public bool Won => Decided && GameModel.EnemyTroops.Count == 0;

    /// <summary>Steps until the battle is decided or the cap of game seconds since play is reached.</summary>
    public void RunToResult(float capSeconds)
    {
        while (!Decided && Controller.GameTime < capSeconds)
        {
            Host.Step();
            Host.FrameDone(Clock.FixedStep);
        }
    }

    public void Dispose()
    {
        Debug.RemoveSink(Log);
        Host.Dispose();
        GameStatics.ResetForNewProcess();
    }
}
