/*
 * Builds both sides' castles from scaled primitives, one layout serving both by mirroring x.
 * Register stores the rubble builder and a closure per index and side; Build later creates the
 * keep, the gate and the towers through Part, which makes them destructible, and adds walls and
 * markers that carry no Castle component. The index alone picks shape and height, the theme the
 * colours. The list of destructible parts is gathered at the very end, so it depends on the parts
 * being attached first.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The castles of the campaign, "PlayerCastles/PlayerCastle&lt;N&gt;" and "EnemyCastles/EnemyCastle&lt;N&gt;":
/// a gate, towers and a keep, each a destructible part, in the stone and roof colours of the zone
/// that uses the index and in one of three shapes picked by the index. The player's castle stands
/// towards -x, the opponent's towards +x, both placed at the origin.
/// </summary>
public static class CastlePrefabs
{
    public const string RubblePath = "Game/CastleRubble";
    public const float CastleX = 48f;
    public const float GateX = 40f;
    /// <summary>
    /// Both points lie 4 units on the field side of their gates, at x = -36 and x = 36.
    /// </summary>
    public static readonly Vector3 PlayerGate = new(-GateX + 4f, 0, 0);
    public static readonly Vector3 EnemyGate = new(GateX - 4f, 0, 0);

    public static void Register(Host host, IReadOnlyDictionary<int, ZoneTheme> playerThemes, IReadOnlyDictionary<int, ZoneTheme> enemyThemes)
    {
        // Build loads the rubble by this path, so the path has to be registered before a castle is
        // first built.
        host.Resources.Register(RubblePath, BuildRubble);
        foreach (var (index, theme) in playerThemes)
            host.Resources.Register(Manager.PlayerCastlePath + index, () => Build(host, index, theme, enemy: false));
        foreach (var (index, theme) in enemyThemes)
            host.Resources.Register(Manager.EnemyCastlePath + index, () => Build(host, index, theme, enemy: true));
    }

    static GameObject Build(Host host, int index, ZoneTheme theme, bool enemy)
    {
        // Offsets along x are written for the +x side and multiplied by this sign to mirror them.
        float side = enemy ? 1f : -1f;
        var root = new GameObject(enemy ? "Enemy castle" : "Player castle");
        string tag = enemy ? Castle.EnemyTag : Castle.PlayerTag;
        var stone = new Material("CastleStone", theme.Stone);
        var darkStone = new Material("CastleStoneDark", Color.Lerp(theme.Stone, Color.black, 0.25f));
        var roof = new Material("CastleRoof", enemy ? theme.Roof : theme.PlayerRoof);
        var rubble = host.Resources.Load<GameObject>(RubblePath);
        int shape = index % 3;
        // Varies the height in five steps from 1 to 1.24 without randomness: index 1 gives 37 % 5
        // = 2, so 1.12; index 2 gives 74 % 5 = 4, so 1.24.
        float height = 1f + (index * 37 % 5) * 0.06f;

        // The keep: the heart of the castle. Taking the opponent's wins the battle.
        var keep = Part(root, "Keep", new Vector3(side * (CastleX + 4), 0, 0), tag, 700f, 6f, rubble, victory: enemy);
        // Blocks are placed by their centre, so half the height as y puts the foot on the ground.
        Block(keep, new Vector3(0, 7 * height, 0), new Vector3(10, 14 * height, 12), stone);
        Block(keep, new Vector3(0, 14.6f * height, 0), new Vector3(10.6f, 1.2f, 12.6f), darkStone);
        Roof(keep, new Vector3(0, 15.2f * height, 0), shape == 1 ? new Vector3(5.5f, 5.5f, 5.5f) : new Vector3(8.2f, shape == 2 ? 3 : 6, 8.2f), roof, shape);

        // The gate faces the field; units come out of it.
        var gate = Part(root, "Castle gate", new Vector3(side * GateX, 0, 0), tag, 450f, 4.5f, rubble, victory: false);
        Block(gate, new Vector3(0, 4, -3.2f), new Vector3(3, 8, 2.4f), stone);
        Block(gate, new Vector3(0, 4, 3.2f), new Vector3(3, 8, 2.4f), stone);
        Block(gate, new Vector3(0, 7, 0), new Vector3(3, 2.4f, 4.2f), darkStone);
        // The door fills the 4-wide opening between the posts, whose inner faces are at z = -2 and
        // z = 2, and sits 0.2 towards the field.
        Block(gate, new Vector3(side * -0.2f, 3, 0), new Vector3(0.5f, 6, 4), new Material("CastleDoor", new Color(0.36f, 0.24f, 0.14f)));

        // Towers 0 and 1 flank the gate at x = 41; only shape 1 adds 2 and 3, at the rear at x =
        // 58. Even numbers take z = -10, odd ones z = 10.
        int towers = shape == 1 ? 4 : 2;
        for (int t = 0; t < towers; t++)
        {
            float z = t % 2 == 0 ? -10f : 10f;
            float x = t < 2 ? GateX + 1f : CastleX + 10f;
            var tower = Part(root, "Tower" + t, new Vector3(side * x, 0, z), tag, 300f, 3.5f, rubble, victory: false);
            float h = (shape == 2 ? 13 : 10) * height;
            var body = new GameObject("Body");
            body.transform.SetParent(tower.transform, false);
            body.transform.localScale = new Vector3(2.6f, h, 2.6f);
            body.AddComponent(new MeshRenderer { mesh = _towerBody ??= Primitives.Prism(8, "TowerBody"), sharedMaterial = stone });
            var cap = new GameObject("Roof");
            cap.transform.SetParent(tower.transform, false);
            cap.transform.localPosition = new Vector3(0, h, 0);
            cap.transform.localScale = shape == 2 ? new Vector3(3.2f, 1f, 3.2f) : new Vector3(3.3f, 5f, 3.3f);
            // Only the chosen branch is evaluated, so a cap mesh is created when a shape first
            // needs it.
            cap.AddComponent(new MeshRenderer { mesh = shape == 2 ? _flatCap ??= Primitives.Disc(8, "TowerCap") : _towerRoof ??= Primitives.Cone(8, "TowerRoof"), sharedMaterial = roof });
        }

        // Walls between the towers and the keep; they stand for the look only.
        var walls = new GameObject("Walls");
        walls.transform.SetParent(root.transform, false);
        Block(walls, new Vector3(side * (GateX + 1), 3, -6.6f), new Vector3(2, 6, 5), stone);
        Block(walls, new Vector3(side * (GateX + 1), 3, 6.6f), new Vector3(2, 6, 5), stone);
        Block(walls, new Vector3(side * (GateX + 6), 2.5f, -10), new Vector3(9, 5, 2), darkStone);
        Block(walls, new Vector3(side * (GateX + 6), 2.5f, 10), new Vector3(9, 5, 2), darkStone);

        // The side's marker: defence point before the gate, the gate where units leave.
        var defence = Marker(root, enemy ? "Enemy defence" : "Player defence", new Vector3(side * (GateX - 14), 0, 0));
        var gatePoint = Marker(root, enemy ? "Enemy gate" : "Player gate", enemy ? EnemyGate : PlayerGate);
        if (enemy)
        {
            root.AddComponent(new EnemyCastleVisuals { DefensePosOpponent = defence, GatePosEnemy = gatePoint });
            gatePoint.tag = EnemySpawner.SpawnPositionTag;
        }
        else root.AddComponent(new PlayerCastleVisuals { DefensePosPlayer = defence, GatePosPlayer = gatePoint });
        // Collected last: a Castle part attached after this call would be missing from the array.
        root.AddComponent(new CastleVisuals { CastleDestructionOrder = root.GetComponentsInChildren<Castle>() });
        return root;
    }

    /// <summary>
    /// Shared by the castles of both sides and created on first use; each object sets its own
    /// scale, so a changed mesh shows in all of them.
    /// </summary>
    static Mesh? _towerBody, _towerRoof, _flatCap, _dome, _keepRoof;

    /// <summary>
    /// Besides the Castle's own size, the size argument sets a collider 1.6 times as wide and the
    /// gold-free distance. The keep's 6 gives 9.6 and 9; a tower's 3.5 gives 5.6 and 6.5. The
    /// collider reaches from the ground to 8 whatever the visible height.
    /// </summary>
    static GameObject Part(GameObject root, string name, Vector3 at, string tag, float lives, float size, GameObject? fracture, bool victory)
    {
        var part = new GameObject(name, at) { tag = tag };
        // Keeps the world position; the root is still at the origin, so the given coordinates are
        // also the local ones.
        part.transform.SetParent(root.transform, true);
        part.AddComponent(new Castle { lives = lives, size = size, fracture = fracture, _victoryOnDestroy = victory });
        part.AddComponent(new BoxCollider { size = new Vector3(size * 1.6f, 8, size * 1.6f), center = new Vector3(0, 4, 0) });
        // No gold grows under a castle.
        part.AddComponent(new RemoveCloseGold { _goldDist = size + 3f });
        return part;
    }

    static void Block(GameObject parent, Vector3 at, Vector3 size, Material material)
    {
        var block = new GameObject("Block");
        block.transform.SetParent(parent.transform, false);
        block.transform.localPosition = at;
        block.transform.localScale = size;
        block.AddComponent(new MeshRenderer { mesh = Primitives.Cube(), sharedMaterial = material });
    }

    static void Roof(GameObject parent, Vector3 at, Vector3 size, Material material, int shape)
    {
        var roof = new GameObject("Roof");
        roof.transform.SetParent(parent.transform, false);
        roof.transform.localPosition = at;
        roof.transform.localScale = size;
        // A four-sided cone turned by 45 degrees sits square on the keep.
        if (shape != 1) roof.transform.localRotation = VectorMath.Euler(0, 45, 0);
        roof.AddComponent(new MeshRenderer { mesh = shape == 1 ? _dome ??= Primitives.Dome(10, 3, "KeepDome") : _keepRoof ??= Primitives.Cone(4, "KeepRoof"), sharedMaterial = material });
    }

    static GameObject Marker(GameObject root, string name, Vector3 at)
    {
        var marker = new GameObject(name, at);
        marker.transform.SetParent(root.transform, true);
        return marker;
    }

    /// <summary>What is left of a broken part: a heap of stones.</summary>
    static GameObject BuildRubble()
    {
        var go = new GameObject("Rubble");
        var material = new Material("Rubble", new Color(0.42f, 0.4f, 0.38f));
        for (int i = 0; i < 5; i++)
        {
            var stone = new GameObject("Stone");
            stone.transform.SetParent(go.transform, false);
            // Steps of 1.3 radians put the five stones at angles 0 to 5.2, nearly the full 6.28,
            // on a ring of radius 2.2.
            float a = i * 1.3f;
            stone.transform.localPosition = new Vector3(MathF.Cos(a) * 2.2f, 0, MathF.Sin(a) * 2.2f);
            stone.AddComponent(new MeshRenderer { mesh = SceneryMeshes.Stone(40 + i, new Vector3(1.6f, 1.2f, 1.4f)), sharedMaterial = material });
        }
        return go;
    }
}
