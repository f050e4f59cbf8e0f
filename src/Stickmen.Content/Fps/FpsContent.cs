/*
 * Ties the first-person resource paths to factories that assemble each object from code. BuildBody
 * makes the eye, the weapon views and the damage receiver first, then hands them to the components
 * that refer to them. The pistol and blade models are drawn by the same methods in the hand and on
 * a pick-up, where only the layer and the parent's scale differ. The generator's factory loads the
 * ammunition pick-up back through the host's resources, so that path has to be registered on the
 * same host before the generator is built.
 */
using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// The first-person resources: the player body with its eye camera and weapon views, the
/// on-screen controls, the weapon and ammunition pick-ups and the pick-up generator.
/// </summary>
public static class FpsContent
{
    /// <summary>
    /// The key ends in the member's name, so renaming that member of PremiumModes changes the
    /// resource path too.
    /// </summary>
    public const string PistolPickup = GameController.WeaponPickupsPrefix + nameof(PremiumModes.PistolMode);
    public const string MeleePickup = GameController.WeaponPickupsPrefix + nameof(PremiumModes.MeleeMode);
    /// <summary>What the pistol pick-up brings: a full magazine and two spare ones.</summary>
    public const int PistolRounds = 36;
    public const int AmmoPickupRounds = 24;
    /// <summary>
    /// Height above the body's origin. The body's sphere spans 0.45 to 1.35, so the eye sits clear
    /// above it.
    /// </summary>
    public const float EyeHeight = 1.6f;

    static readonly Color DuskGlow = new(0.55f, 0.32f, 0.24f);
    static readonly Color Gunmetal = new(0.16f, 0.17f, 0.19f);
    static readonly Color GripBrown = new(0.33f, 0.22f, 0.14f);
    static readonly Color Steel = new(0.78f, 0.8f, 0.84f);
    static readonly Color Brass = new(0.8f, 0.62f, 0.22f);
    static readonly Color Skin = new(0.93f, 0.76f, 0.6f);
    static readonly Color Flash = new(1f, 0.86f, 0.4f);
    static readonly Color AmmoGreen = new(0.26f, 0.4f, 0.2f);

    public static void Register(Host host)
    {
        host.Resources.Register(GameController.PlayerBodyPath, BuildBody);
        host.Resources.Register(GameController.RootUIPath, BuildRootUI);
        // The first flag marks a pick-up that gives the weapon itself; the ammunition one below
        // passes false and brings rounds only.
        host.Resources.Register(PistolPickup, () => Pickup("PistolMode", true, FpsWeaponKind.Pistol, PistolRounds, PistolModel));
        host.Resources.Register(MeleePickup, () => Pickup("MeleeMode", true, FpsWeaponKind.Melee, 0, BladeModel));
        host.Resources.Register(GameController.PistolAmmoPath, () => Pickup("PickupPistolAmmo", false, FpsWeaponKind.Pistol, AmmoPickupRounds, AmmoBoxModel));
        // The factory captures the host because it loads the ammunition pick-up from it when it
        // runs.
        host.Resources.Register(GameController.PickupsGeneratorPath, () => BuildPickupsGenerator(host));
    }

    // ------------------------------------------------------------------ the body

    static GameObject BuildBody()
    {
        // Layer 2: the body's own shape never stops its own shots or the pointer.
        var body = new GameObject("AdvancedPlayerMobile") { layer = PhysicsWorld.IgnoreRaycastLayer };
        // Kinematic and without gravity, so forces and falling do not move the body; its position
        // has to be set by code.
        body.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        body.AddComponent(new SphereCollider { radius = 0.45f, center = new Vector3(0, 0.9f, 0) });
        var eye = new GameObject("Eye");
        eye.transform.SetParent(body.transform, false);
        eye.transform.localPosition = new Vector3(0, EyeHeight, 0);
        // The view's background and fog turn dark when it comes on; a dusk glow on the horizon makes
        // that read as evening over the field rather than an empty black sky, and the far ground,
        // fogged dark, stands against it like land at dusk.
        var camera = eye.AddComponent(new Camera { fieldOfView = 65f, nearClipPlane = 0.1f, horizonColor = DuskGlow });
        eye.tag = "MainCamera";
        eye.AddComponent(new SetFpsCameraBackgroundColor { _camera = camera });

        // The flash hangs inside the pistol view, yet the weapon handler needs it directly, hence
        // the out parameter.
        var pistol = PistolView(eye.transform, out var flash);
        var blade = BladeView(eye.transform);

        // This one receiver is shared by the player, the return to spectator and the HUD, so they
        // all refer to the same health.
        var damage = body.AddComponent(new FpsDamageReceiver { health = 1f });
        body.AddComponent(new FpsBody { _eye = eye.transform });
        body.AddComponent(new FPSPlayer { _damageHandler = damage });
        body.AddComponent(new FPSReturnToSpectatorIfDead { _damageHandler = damage });
        var weapons = body.AddComponent(new FpsWeaponHandler { _eye = eye.transform, _pistolView = pistol, _meleeView = blade, _muzzleFlash = flash });
        body.AddComponent(new FpsHud { _damageHandler = damage, _weapons = weapons });
        return body;
    }

    static GameObject ViewRoot(string name, Transform eye, Vector3 at, Quaternion turn)
    {
        var go = new GameObject(name) { layer = Camera.WeaponViewLayer };
        // Passing false keeps the local values as they are, so the position and turn set next are
        // relative to the eye and the view follows it.
        go.transform.SetParent(eye, false);
        go.transform.localPosition = at;
        go.transform.localRotation = turn;
        return go;
    }

    /// <summary>
    /// The size becomes the cube's local scale, so the parent's scale multiplies it: the pistol's
    /// slide, 0.24 long, is about 0.15 in the hand (0.62) and 0.53 on a pick-up (2.2). Anything
    /// hung under a box would be stretched with it, so parts go side by side under one parent.
    /// </summary>
    static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Color color, int layer, Quaternion? turn = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        if (turn is { } t) go.transform.localRotation = t;
        go.AddComponent(new MeshRenderer { mesh = Shared.Cube, sharedMaterial = new Material(name, color) });
        return go;
    }

    /// <summary>
    /// The meshes are made once and used by every box and flash here, so altering one in place
    /// would change them all. Colours stay separate, as each box gets its own material.
    /// </summary>
    static class Shared
    {
        public static readonly Mesh Cube = Primitives.Cube("FpsCube");
        public static readonly Mesh Ball = Primitives.Sphere(8, 5, "FpsBall");
    }

    /// <summary>The pistol held low on the right, its muzzle flash (with its light and shot sound) at the front.</summary>
    static GameObject PistolView(Transform eye, out GameObject flash)
    {
        int l = Camera.WeaponViewLayer;
        var view = ViewRoot("Pistol view", eye, new Vector3(0.17f, -0.16f, 0.5f), VectorMath.Euler(-1f, -3f, 0f));
        view.transform.localScale = new Vector3(0.62f, 0.62f, 0.62f);
        PistolModel(view.transform, l);
        Box(view.transform, "Hand", new Vector3(0, -0.1f, -0.05f), new Vector3(0.08f, 0.09f, 0.1f), Skin, l, VectorMath.Euler(12f, 0, 0));
        Box(view.transform, "Sleeve", new Vector3(0.02f, -0.14f, -0.2f), new Vector3(0.1f, 0.1f, 0.24f), new Color(0.2f, 0.3f, 0.55f), l, VectorMath.Euler(12f, 0, 0));
        flash = new GameObject("Muzzle flash") { layer = l };
        flash.transform.SetParent(view.transform, false);
        // The slide ends at 0.04 + 0.12 = 0.16, so 0.2 puts the flash just ahead of it.
        flash.transform.localPosition = new Vector3(0, 0.01f, 0.2f);
        flash.transform.localScale = new Vector3(0.035f, 0.035f, 0.06f);
        flash.AddComponent(new MeshRenderer { mesh = Shared.Ball, sharedMaterial = new Material("Muzzle flash", Flash) });
        flash.AddComponent(new Light { type = LightType.Point, color = new Color(1f, 0.75f, 0.4f), intensity = 1.4f, range = 6f });
        flash.AddComponent(new DeactivateAfterTime { _deactivateTime = 0.06f });
        flash.AddComponent(new PlayRifleSound());
        // Left inactive, so the ball and its light stay hidden until the object is switched on;
        // DeactivateAfterTime is set to 0.06 to end it.
        flash.SetActive(false);
        return view;
    }

    static void PistolModel(Transform parent, int layer)
    {
        Box(parent, "Slide", new Vector3(0, 0.02f, 0.04f), new Vector3(0.05f, 0.06f, 0.24f), Gunmetal, layer);
        Box(parent, "Frame", new Vector3(0, -0.02f, 0.05f), new Vector3(0.046f, 0.03f, 0.2f), new Color(0.1f, 0.1f, 0.12f), layer);
        Box(parent, "Grip", new Vector3(0, -0.07f, -0.04f), new Vector3(0.044f, 0.11f, 0.06f), GripBrown, layer, VectorMath.Euler(14f, 0, 0));
        Box(parent, "Sight", new Vector3(0, 0.055f, 0.14f), new Vector3(0.012f, 0.012f, 0.014f), Brass, layer);
    }

    /// <summary>
    /// Fits the one-argument model parameter of Pickup and draws on layer 0 instead of the weapon
    /// view layer.
    /// </summary>
    static GameObject PistolModel(Transform parent) { PistolModel(parent, 0); return parent.gameObject; }

    /// <summary>A short sword held up on the right, edge forward.</summary>
    static GameObject BladeView(Transform eye)
    {
        int l = Camera.WeaponViewLayer;
        var view = ViewRoot("Blade view", eye, new Vector3(0.26f, -0.26f, 0.6f), VectorMath.Euler(-25f, -12f, 10f));
        view.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        BladeModel(view.transform, l);
        Box(view.transform, "Hand", new Vector3(0, -0.02f, 0), new Vector3(0.09f, 0.1f, 0.09f), Skin, l);
        // The blade starts hidden while the pistol view stays active, so a new body shows the
        // pistol.
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Stands along Y with the origin at the grip: the blade runs from 0.07 to 0.65, the turned tip
    /// closes its end, and the hilt reaches from 0.03 down to -0.11.
    /// </summary>
    static void BladeModel(Transform parent, int layer)
    {
        Box(parent, "Blade", new Vector3(0, 0.36f, 0), new Vector3(0.025f, 0.58f, 0.07f), Steel, layer);
        Box(parent, "Tip", new Vector3(0, 0.66f, 0), new Vector3(0.02f, 0.05f, 0.04f), Steel, layer, VectorMath.Euler(45f, 0, 0));
        Box(parent, "Guard", new Vector3(0, 0.06f, 0), new Vector3(0.05f, 0.03f, 0.2f), Brass, layer);
        Box(parent, "Hilt", new Vector3(0, -0.04f, 0), new Vector3(0.035f, 0.14f, 0.035f), GripBrown, layer);
    }

    static GameObject BladeModel(Transform parent) { BladeModel(parent, 0); return parent.gameObject; }

    static GameObject AmmoBoxModel(Transform parent)
    {
        Box(parent, "Box", new Vector3(0, 0.2f, 0), new Vector3(0.55f, 0.34f, 0.36f), AmmoGreen, 0);
        // Wider and deeper than the box by 0.02, so the brass stands 0.01 proud on each side
        // instead of lying in the same plane.
        Box(parent, "Band", new Vector3(0, 0.3f, 0), new Vector3(0.57f, 0.06f, 0.38f), Brass, 0);
        return parent.gameObject;
    }

    // ------------------------------------------------------------------ pick-ups

    /// <summary>A turning pick-up on a small plinth; its trigger is a child, its body the pick-up itself.</summary>
    static GameObject Pickup(string name, bool weapon, FpsWeaponKind kind, int rounds, Func<Transform, GameObject> model)
    {
        var go = new GameObject(name) { layer = PhysicsWorld.IgnoreRaycastLayer };
        go.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        go.AddComponent(new WeaponPickup { givesWeapon = weapon, weapon = kind, rounds = rounds });
        var trigger = new GameObject("Trigger") { layer = PhysicsWorld.IgnoreRaycastLayer };
        trigger.transform.SetParent(go.transform, false);
        // Reaches the body's sphere (radius 0.45, centre at 0.9) when the two, standing at equal
        // height, are about 1.42 apart across the ground.
        trigger.AddComponent(new SphereCollider { isTrigger = true, radius = 1f, center = new Vector3(0, 0.6f, 0) });
        var look = new GameObject("Model") { layer = PhysicsWorld.IgnoreRaycastLayer };
        look.transform.SetParent(go.transform, false);
        look.transform.localPosition = new Vector3(0, 0.35f, 0);
        // Weapon models are built at hand size and need enlarging to be seen on the field; the
        // ammunition box already has its full size.
        look.transform.localScale = weapon ? new Vector3(2.2f, 2.2f, 2.2f) : Vector3.One;
        // The spin sits on the model's node, so the root and the trigger stay still.
        look.AddComponent(new SimpleRotation { speed = -90f });
        // The returned object is not needed: the method adds its boxes to the node it is given.
        model(look.transform);
        return go;
    }

    /// <summary>Ammunition boxes strewn along the field while first person lasts; they go with the mode.</summary>
    static GameObject BuildPickupsGenerator(Host host)
    {
        var root = new GameObject("ObstaclesGeneratorPickups");
        var row = new GameObject("Ammo boxes");
        row.transform.SetParent(root.transform, false);
        row.transform.localPosition = new Vector3(-30, 0, -9);
        // If nothing loads, the prefab list below stays empty rather than holding a null entry.
        var ammo = host.Resources.Load<GameObject>(GameController.PistolAmmoPath);
        row.AddComponent(new ObstaclesGenerator
        {
            Count = 7,
            ZDistMax = 20,
            ObstaclesPrefabs = ammo != null ? [ammo] : [],
            Spacing = 8f,
            SpacingFactor = 1.5f,
            BackObstacles = false,
            KeepAcrossLoads = false,
        });
        return root;
    }

    // ------------------------------------------------------------------ on-screen controls

    static GameObject BuildRootUI()
    {
        var canvas = Ui.Canvas("RootUI", sortingOrder: 5);
        // The components come first because the labels and the Back listener below are wired into
        // them.
        var controls = canvas.AddComponent<FpsControls>();
        canvas.AddComponent<FpsControlManager>();
        var back = canvas.AddComponent<GameFPSUI>();
        var root = canvas.transform;

        // Each bar is 12 long and centred 13 out, so it covers 7 to 19: inside the 40-wide element
        // and 5 clear of the dot's edge. The bars ignore the pointer, so presses at the centre
        // pass through.
        var cross = Ui.Element("Crosshair", root, Ui.Center, Vector2.Zero, new Vector2(40, 40));
        foreach (var (name, at, size) in new[]
                 {
                     ("Left", new Vector2(-13, 0), new Vector2(12, 3)), ("Right", new Vector2(13, 0), new Vector2(12, 3)),
                     ("Up", new Vector2(0, -13), new Vector2(3, 12)), ("Down", new Vector2(0, 13), new Vector2(3, 12)),
                     ("Dot", Vector2.Zero, new Vector2(4, 4)),
                 })
            Ui.Panel(name, cross.transform, Ui.Center, at, size, new Color(1f, 1f, 1f, 0.9f), 1).raycastTarget = false;

        // Offsets run from the corner to the panel's centre with Y downward: 140 - 120 and 50 - 30
        // both leave a margin of 20.
        var healthBox = Ui.Panel("Health panel", root, Ui.BottomLeft, new Vector2(140, -50), new Vector2(240, 60));
        healthBox.raycastTarget = false;
        controls.healthText = Ui.Label("Health", healthBox.transform, "Health 100", Ui.Center, Vector2.Zero, new Vector2(230, 56), 32, color: new Color(0.55f, 1f, 0.55f), bold: true);
        var ammoBox = Ui.Panel("Ammo panel", root, Ui.BottomRight, new Vector2(-140, -50), new Vector2(240, 60));
        ammoBox.raycastTarget = false;
        // Empty until the controls' text is set, whereas the health label starts with a value.
        controls.ammoText = Ui.Label("Ammo", ammoBox.transform, "", Ui.Center, Vector2.Zero, new Vector2(230, 56), 32, color: new Color(1f, 0.86f, 0.3f), bold: true);

        var button = Ui.Button("Back", root, "Back", Ui.TopLeft, new Vector2(90, 52), new Vector2(140, 64), color: new Color(0.9f, 0.92f, 0.95f), fontSize: 28);
        // The listener is bound by method name on the canvas's own GameFPSUI; nameof makes a
        // rename show up at compile time.
        button.onClick.AddPersistentListener(back, nameof(GameFPSUI.OnBackButton));
        // Opens with the pistol's hint, matching the view that starts active; the controls keep
        // the label so its text can be replaced.
        var hint = Ui.Label("Hint", root, FpsControls.PistolHint,
            Ui.TopCenter, new Vector2(60, 34), new Vector2(900, 30), 18, color: new Color(1f, 1f, 1f, 0.8f));
        hint.raycastTarget = false;
        controls.hintText = hint;
        return canvas;
    }
}
