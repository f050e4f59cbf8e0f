/*
 * Registers builders for the numbered battlefields, the gold deposit and the explosion, and
 * assembles each from game objects when its builder runs. Register ties a zone index to a closure
 * over its theme; Build then lays the ground, scatters 70 props and adds two gold fields under one
 * root. Ground and props are seeded from the index, so an index keeps its layout between builds.
 * The four prop meshes in static fields are shared between battlefields, while the scenery
 * materials are made anew for each.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The campaign battlefields "Backgrounds/Background&lt;N&gt;": the ground in the zone's colour, the
/// zone's scenery around the field (forest, desert, crystals, lava), the sky and fog, and a gold
/// field on each side. Also the gold deposit "Game/Gold/Gold0" and the explosion "Game/Explosion".
/// </summary>
public static class BackgroundPrefabs
{
    /// <summary>
    /// The two fields mirror each other across x = 0. With radius 7 each covers 15 to 29 units from
    /// the middle along x and z from 4 to 18, short of the scenery band that starts at z = 24.
    /// </summary>
    public static readonly Vector3 PlayerGoldField = new(-22, 0, 11);
    public static readonly Vector3 EnemyGoldField = new(22, 0, 11);
    public const float GoldFieldRadius = 7f;

    public static void Register(Host host, IReadOnlyDictionary<int, ZoneTheme> themes)
    {
        host.Resources.Register(GoldResource.ResourcePath, BuildDeposit);
        host.Resources.Register(Castle.ExplosionPath, BuildExplosion);
        // Each pass has its own index and theme, so a closure keeps the pair it was made with;
        // nothing is built until the path's builder is invoked.
        foreach (var (index, theme) in themes)
            host.Resources.Register(Manager.BackgroundPath + index, () => Build(index, theme));
    }

    static GameObject Build(int index, ZoneTheme theme)
    {
        var root = new GameObject("Background" + index);
        root.AddComponent(new BackgroundLook { sky = theme.Sky, ambient = theme.Ambient });
        var ground = Ground.Build(new Vector2(320, 240), theme.Ground, seed: 100 + index);
        ground.tag = "Battle ground";
        ground.transform.SetParent(root.transform, false);
        Scenery(root.transform, theme, new System.Random(index * 7919 + 13));
        GoldField(root.transform, "Player gold", PlayerGoldField);
        GoldField(root.transform, "Enemy gold", EnemyGoldField);
        return root;
    }

    static void GoldField(Transform parent, string name, Vector3 at)
    {
        var field = new GameObject(name, at);
        field.transform.SetParent(parent, true);
        field.AddComponent(new GoldField { radius = GoldFieldRadius });
    }

    /// <summary>
    /// Filled on first use and then kept; size and colour come from the piece's scale and material,
    /// which is how forest and desert can share the trunk.
    /// </summary>
    static Mesh? _trunk, _crown, _crystal, _pool;

    /// <summary>Props in a band behind the field and at its far ends, none where the armies walk.</summary>
    static void Scenery(Transform parent, ZoneTheme theme, System.Random rng)
    {
        var main = new Material("SceneryMain", theme.Scenery);
        var trunk = new Material("SceneryTrunk", theme.Trunk);
        var rock = new Material("SceneryRock", Color.Lerp(theme.Ground, Color.black, 0.3f));
        // The order and number of rng draws define the layout: one more call inside the loop
        // shifts all later props of that index.
        for (int i = 0; i < 70; i++)
        {
            float x = (float)rng.NextDouble() * 200f - 100f;
            float z = 24f + (float)rng.NextDouble() * 50f;
            // Every fifth prop (i = 4, 9, 14 and so on) goes to the opposite side of the field, z
            // from -34 down to -54. It uses one draw more, as the first z was already drawn.
            if (i % 5 == 4) { z = -34f - (float)rng.NextDouble() * 20f; }
            var at = new Vector3(x, 0, z);
            float s = 0.8f + (float)rng.NextDouble() * 0.8f;
            var prop = new GameObject("Prop", at);
            prop.transform.SetParent(parent, true);
            prop.transform.localRotation = VectorMath.Euler(0, (float)rng.NextDouble() * 360f, 0);
            switch (theme.scenery)
            {
                case "forest":
                    Piece(prop, _trunk ??= Primitives.Prism(6, "Trunk"), trunk, Vector3.Zero, new Vector3(0.4f * s, 3f * s, 0.4f * s));
                    Piece(prop, _crown ??= Primitives.Cone(7, "Crown"), main, new Vector3(0, 2.2f * s, 0), new Vector3(2.2f * s, 5f * s, 2.2f * s));
                    break;
                case "desert":
                    // Multiples of 3 become trees with bush variant i % 4. The rest are stones, so
                    // i % 6 can only be 1, 2, 4 or 5 here.
                    if (i % 3 == 0)
                    {
                        Piece(prop, _trunk ??= Primitives.Prism(6, "Trunk"), trunk, Vector3.Zero, new Vector3(0.3f * s, 5f * s, 0.3f * s));
                        Piece(prop, SceneryMeshes.Bush(i % 4), main, new Vector3(0, 5f * s, 0), new Vector3(2.4f * s, 0.8f * s, 2.4f * s));
                    }
                    else Piece(prop, SceneryMeshes.Stone(i % 6, new Vector3(1.6f, 1.1f, 1.3f)), rock, Vector3.Zero, new Vector3(s * 1.5f));
                    break;
                case "crystals":
                    Piece(prop, _crystal ??= Primitives.Cone(5, "Crystal"), main, Vector3.Zero, new Vector3(0.7f * s, 4.5f * s, 0.7f * s));
                    Piece(prop, _crystal, main, new Vector3(0.8f * s, 0, 0.4f * s), new Vector3(0.45f * s, 2.6f * s, 0.45f * s));
                    if (i % 2 == 0) Piece(prop, SceneryMeshes.Stone(i % 6, new Vector3(1.4f, 0.9f, 1.2f)), rock, new Vector3(-1.5f, 0, 0), new Vector3(s));
                    break;
                // A scenery name not listed above lands here, a misspelt one included: rocks, with
                // a pool in the scenery colour beside every third.
                default:
                    Piece(prop, SceneryMeshes.Stone(i % 6, new Vector3(1.8f, 1.4f, 1.5f)), rock, Vector3.Zero, new Vector3(s * 1.4f));
                    if (i % 3 == 0) Piece(prop, _pool ??= Primitives.Disc(10, "LavaPool"), main, new Vector3(3f, 0, 0), new Vector3(2.4f * s, 0.05f, 1.6f * s));
                    break;
            }
        }
    }

    /// <summary>
    /// The piece is parented first and placed afterwards, so its offset and scale are relative to
    /// the prop and turn with it.
    /// </summary>
    static void Piece(GameObject parent, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var piece = new GameObject("Piece");
        piece.transform.SetParent(parent.transform, false);
        piece.transform.localPosition = at;
        piece.transform.localScale = scale;
        piece.AddComponent(new MeshRenderer { mesh = mesh, sharedMaterial = material });
    }

    static readonly Color GoldColor = new(1f, 0.78f, 0.15f);

    /// <summary>A gold deposit: a glinting lump on a rock; the lump shrinks as it is mined.</summary>
    static GameObject BuildDeposit()
    {
        var go = new GameObject("Gold0");
        var rock = new GameObject("Rock");
        rock.transform.SetParent(go.transform, false);
        rock.AddComponent(new MeshRenderer { mesh = SceneryMeshes.Stone(77, new Vector3(1.1f, 0.4f, 1f)), sharedMaterial = new Material("GoldRock", new Color(0.45f, 0.4f, 0.36f)) });
        // The lump is an object of its own so that it can be scaled, between 0.3 and 1, without
        // touching the rock.
        var container = new GameObject("Gold");
        container.transform.SetParent(go.transform, false);
        container.AddComponent(new MeshRenderer { mesh = SceneryMeshes.Stone(78, new Vector3(0.9f, 0.9f, 0.8f), 0.3f), sharedMaterial = new Material("Gold", GoldColor) });
        go.AddComponent(new GoldResource { _container = container, _minScale = 0.3f, _maxScale = 1f });
        return go;
    }

    static GameObject BuildExplosion()
    {
        var go = new GameObject("Explosion");
        var ps = go.AddComponent(new ParticleSystem
        {
            loop = false,
            duration = 0.1f,
            burstCount = 60,
            startColor = new Color(1f, 0.7f, 0.2f),
            endColor = new Color(0.3f, 0.3f, 0.3f, 0f),
            startLifetime = 1.6f,
            startSpeed = 7f,
            startSize = 0.6f,
            gravityModifier = 0.2f,
            shapeRadius = 1.5f,
            coneAngle = 80,
            direction = Vector3.UnitY,
            maxParticles = 60,
        });
        ps.emission.enabled = false;
        // Two seconds outlast the effect: 0.1 s of emission plus 1.6 s of particle life ends at
        // 1.7 s.
        go.AddComponent(new DestroyAfterLifetime { lifetime = 2f });
        return go;
    }
}
