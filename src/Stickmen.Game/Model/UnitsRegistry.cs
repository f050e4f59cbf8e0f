using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// The unit catalogue used by the opponent's producers. Never placed in a scene; each battle
/// scene rebuilds it with <see cref="Init"/> before any unit is produced.
/// </summary>
public sealed class UnitsRegistry : Behaviour
{
    public static Dictionary<UnitTypes, UnitInfo> UnitsInfo = new();
    public static UnitTypes[] RandomUnits = [];

    /// <summary>Rebuilds the catalogue and the random list from scratch.</summary>
    public static void Init()
    {
        var info = new Dictionary<UnitTypes, UnitInfo>(44);
        void Add(UnitTypes type, int costs, int buildTime) => info.Add(type, new UnitInfo("Units/" + type, costs, buildTime));

        Add(UnitTypes.GoldMiner, 45, 6);
        Add(UnitTypes.UnarmedKnight, 30, 6);
        Add(UnitTypes.Archer, 70, 7);
        Add(UnitTypes.Giant, 120, 7);
        Add(UnitTypes.Goblin, 20, 8);
        Add(UnitTypes.Bot, 300, 9);
        Add(UnitTypes.Wizard, 100, 11);
        Add(UnitTypes.ShieldKnight, 80, 12);
        Add(UnitTypes.Cavalry, 150, 9);
        Add(UnitTypes.GoblinCavalry, 180, 11);
        Add(UnitTypes.EnemyViking, 30, 6);
        Add(UnitTypes.GoldMinerAlien, 45, 6);
        Add(UnitTypes.BotAlien, 300, 9);
        Add(UnitTypes.GoblinAlien, 20, 8);
        Add(UnitTypes.GiantAlien, 120, 7);
        Add(UnitTypes.Zombie0, 120, 7);
        Add(UnitTypes.Zombie1, 120, 7);
        Add(UnitTypes.ZombieShield, 120, 7);
        Add(UnitTypes.ZombieShieldFast, 120, 7);
        Add(UnitTypes.Spider, 120, 7);
        Add(UnitTypes.GiantZombie, 120, 7);
        Add(UnitTypes.GiantZombieWeapon, 120, 7);
        Add(UnitTypes.Zombie0Weapon, 120, 7);
        Add(UnitTypes.Zombie1Weapon, 120, 7);
        Add(UnitTypes.SpikyZombie, 120, 7);
        Add(UnitTypes.GiantSpikyZombie, 120, 7);
        Add(UnitTypes.MuscleZombie, 120, 7);
        Add(UnitTypes.MuscleZombieArmored, 120, 7);
        Add(UnitTypes.MuscleZombieArmoredWeapon, 120, 7);
        Add(UnitTypes.Pyro, 120, 7);
        Add(UnitTypes.Rifleman, 120, 7);
        Add(UnitTypes.ScifiRifleman, 120, 7);
        Add(UnitTypes.LandShark, 120, 7);
        Add(UnitTypes.GiantArmorZombie, 120, 7);
        Add(UnitTypes.LandSharkArmored, 120, 7);
        Add(UnitTypes.Golem, 120, 7);
        Add(UnitTypes.FastRed, 120, 7);
        Add(UnitTypes.GiantRed, 120, 7);
        Add(UnitTypes.IkkoIkki, 120, 7);
        Add(UnitTypes.GiantNinja, 120, 7);
        Add(UnitTypes.ShieldKnightRed, 120, 7);
        Add(UnitTypes.Knight, 30, 6);
        Add(UnitTypes.MuscleGiant, 30, 6);
        Add(UnitTypes.GiantNinjaV2, 30, 6);

        UnitsInfo = info;
        RandomUnits =
        [
            UnitTypes.MuscleGiant, UnitTypes.GiantNinja, UnitTypes.GiantNinjaV2,
            UnitTypes.Knight, UnitTypes.ShieldKnight, UnitTypes.Giant,
            UnitTypes.Archer, UnitTypes.Rifleman, UnitTypes.ScifiRifleman,
        ];
    }

    /// <summary>
    /// One of <see cref="RandomUnits"/>, each equally likely. Before <see cref="Init"/> there is
    /// nothing to draw: that is logged and <see cref="UnitTypes.Random"/> comes back, whose lookup then fails.
    /// </summary>
    public static UnitTypes GetRandomUnit()
    {
        if (RandomUnits.Length == 0)
        {
            Debug.LogError("UnitsRegistry.GetRandomUnit called before UnitsRegistry.Init");
            return UnitTypes.Random;
        }
        return RandomUnits[Stickmen.Platform.Random.Range(0, RandomUnits.Length)];
    }

    /// <summary>
    /// The catalogue entry of a type, or null with an error in the log when it has none
    /// (Random, Skeleton, ShieldKnightLight, or before Init); the caller then produces no unit.
    /// </summary>
    public static UnitInfo? GetUnitInfo(UnitTypes type)
    {
        if (UnitsInfo.TryGetValue(type, out var info)) return info;
        Debug.LogError($"UnitsRegistry has no entry for unit type {type}");
        return null;
    }

    /// <summary>Host reset, for tests and tools only: the empty catalogue of a fresh process.</summary>
    public static void ResetForNewProcess()
    {
        UnitsInfo = new Dictionary<UnitTypes, UnitInfo>();
        RandomUnits = [];
    }
}
