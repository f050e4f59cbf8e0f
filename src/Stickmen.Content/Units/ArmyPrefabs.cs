/*
 * Registers a builder for each level's enemy army under its resource path. The data file is read
 * when a builder runs, not at registration, and each spawn entry becomes a child point.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>The enemy army of each level: a group of spawn points read from its data file.</summary>
public static class ArmyPrefabs
{
    public const int Levels = 23;

    public static void Register(Host host)
    {
        for (int level = 1; level <= Levels; level++)
        {
            // Each lambda needs its own copy; sharing the loop variable would make them all build
            // level 24.
            int l = level;
            host.Resources.Register(GameController.ArmyPathPrefix + l, () => Build(l));
        }
    }

    static GameObject Build(int level)
    {
        var army = ContentFiles.LoadArmy(level);
        var root = new GameObject("EnemyArmyLevel" + level);
        // Enemies face the player's side (-x).
        var facing = VectorMath.LookRotation(-Vector3.UnitX);
        for (int i = 0; i < army.spawns.Count; i++)
        {
            var s = army.spawns[i];
            var point = new GameObject($"SpawnPoint{i}");
            point.transform.SetParent(root.transform, false);
            point.transform.localPosition = new Vector3(s.x, 0, s.z);
            point.transform.localRotation = facing;
            // Enum.Parse throws on an unknown type name, and upper and lower case matter.
            point.AddComponent(new EnemySpawnPoint { _unitType = Enum.Parse<UnitTypes>(s.type) });
        }
        return root;
    }
}
