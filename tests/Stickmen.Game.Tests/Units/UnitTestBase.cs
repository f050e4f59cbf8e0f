using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>
/// A small unit template ("Units/TestUnit": agent that stays in place, animator, health bar,
/// selection marker) and helpers to place units on either side. Units stand still unless a test
/// gives them speed, so distances stay exactly as placed.
/// </summary>
public abstract class UnitTestBase : GameTestBase
{
    protected const string UnitPath = "Units/TestUnit";
    protected const string BloodPath = "Game/BloodRedDarker";
    protected static readonly Color Red = new(1, 0, 0, 1);
    protected static readonly Color Cyan = new(0, 1, 1, 1);

    protected UnitTestBase()
    {
        ResetUnitStatics();
        host.Resources.Register(UnitPath, () => BuildUnit("TestUnit"));
        host.Resources.Register(BloodPath, () => new GameObject("BloodRedDarker"));
        // Enemy set-up clears overlapping scenery with this; here it only has to exist.
        host.Resources.Register("Game/TempDestroyOverlapping", () => new GameObject("TempDestroyOverlapping"));
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetUnitStatics();
    }

    static void ResetUnitStatics()
    {
        Manager.ResetForNewProcess();
        GameSounds.ResetForNewProcess();
        FPSPlayer.ResetForNewProcess();
        PlayerCastleVisuals.ResetForNewProcess();
        EnemyCastleVisuals.ResetForNewProcess();
    }

    /// <summary>A unit template with every child a unit needs.</summary>
    protected static GameObject BuildUnit(string name, float scale = 1f)
    {
        var root = new GameObject(name);
        root.transform.localScale = new Vector3(scale);
        var agent = root.AddComponent<NavMeshAgent>();
        agent.speed = 0f;
        agent.radius = 0.1f;
        agent.stoppingDistance = 1.5f;
        var animator = root.AddComponent<Animator>();
        animator.AddState("Idle", 1f);
        animator.AddState("Running", 0.8f);
        animator.AddState("Attacking", 0.6f);
        animator.AddState("Spawning", 1f);
        var unit = root.AddComponent<Character>();
        unit.UnitType = UnitTypes.UnarmedKnight;
        unit.lives = 100f;
        unit.damage = 10f;
        unit.minAttackDistance = 5f;

        var healthHolder = new GameObject("Health");
        healthHolder.transform.SetParent(root.transform, false);
        var bar = new GameObject("Healthbar");
        bar.transform.SetParent(healthHolder.transform, false);
        var slider = bar.AddComponent<Slider>();
        var fill = new GameObject("Fill");
        fill.transform.SetParent(bar.transform, false);
        slider.fillRect = fill.AddComponent<RectTransform>();
        fill.AddComponent<Image>();
        new GameObject("selected object").transform.SetParent(root.transform, false);
        return root;
    }

    protected static GameObject Template(string path = UnitPath) => Resources.Load<GameObject>(path)!;

    /// <summary>A unit of the template registered on its side; an opponent gets SetIsEnemy before it starts.</summary>
    protected static Character Spawn(Vector3 position, bool enemy = false, Action<Character>? setup = null, string path = UnitPath)
    {
        var go = EngineObject.Instantiate(Template(path), position, Quaternion.Identity);
        var unit = go.GetComponent<Character>()!;
        setup?.Invoke(unit);
        if (enemy)
        {
            GameModel.AddEnemyTroop(go);
            unit.SetIsEnemy();
        }
        else GameModel.AddPlayerTroop(go);
        return unit;
    }

    /// <summary>A bare opposing entry: something to target that does not fight back.</summary>
    protected static GameObject Dummy(Vector3 position, bool enemy = true)
    {
        var go = new GameObject("Dummy", position);
        if (enemy) GameModel.AddEnemyTroop(go);
        else GameModel.AddPlayerTroop(go);
        return go;
    }

    /// <summary>Enough frames for the first target search after a command (every 0.444 s).</summary>
    protected void RunPastSearch() => host.Run(30);

    protected static void Attack(bool enemySide = false)
    {
        if (enemySide) GameModel.OnOpponentSelectAttackInvoke();
        else GameModel.OnPlayerSelectAttackInvoke();
    }

    protected static string StateOf(Character unit) => unit.GetComponent<Animator>()!.currentState;
}
