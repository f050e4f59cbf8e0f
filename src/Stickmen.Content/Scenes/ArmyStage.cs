using System.Numerics;
using Stickmen.Game;

namespace Stickmen.Content;

/// <summary>
/// A small round stage with five idling stickmen of the player's army on it, in the player's
/// colour (they repaint when it changes). The colour screen, the main menu and the army screen show it.
/// </summary>
public static class ArmyStage
{
    public const string FigurePrefix = "PreviewStickman";
    /// <summary>The middle of the stage's disc, from the stage's origin.</summary>
    public static readonly Vector3 Centre = new(0, 0, 0.6f);

    /// <summary>
    /// Builds the stage centred at <paramref name="origin"/>, its stickmen standing on it in the
    /// animation <paramref name="state"/>, and returns its root (turning the root turns them all).
    /// </summary>
    public static GameObject Build(Vector3 origin, string state = "Idle")
    {
        var stage = BuildStage(origin);
        BuildFigures(stage.transform, origin, state);
        return stage;
    }

    /// <summary>
    /// The camera, sun and ambient light of a stage screen. With <paramref name="keepWidth"/> the
    /// camera backs off in windows narrower than 16:9, so the stage is not cut at the sides.
    /// </summary>
    public static Camera BuildView(Vector3 cameraPosition, Vector3 lookAt, Color sky, bool keepWidth = false)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent(new Camera { fieldOfView = 38, backgroundColor = sky });
        cameraObject.transform.position = cameraPosition;
        cameraObject.transform.LookAt(lookAt);
        if (keepWidth) cameraObject.AddComponent(new KeepWidthInView { _lookAt = lookAt });

        var sun = new GameObject("Directional Light");
        sun.AddComponent(new Light { intensity = 1.05f, color = new Color(1f, 0.96f, 0.88f) });
        sun.transform.rotation = VectorMath.Euler(48, -35, 0);
        RenderSettings.ambientLight = new Color(0.48f, 0.5f, 0.56f);
        RenderSettings.fog = false;
        return camera;
    }

    static GameObject BuildStage(Vector3 origin)
    {
        var stage = new GameObject("Stage");
        stage.transform.position = origin;
        var rim = new GameObject("StageRim");
        rim.transform.SetParent(stage.transform, false);
        rim.transform.localPosition = Centre + new Vector3(0, -0.35f, 0);
        rim.transform.localScale = new Vector3(6.2f, 0.33f, 3.6f);
        rim.AddComponent(new MeshRenderer { mesh = Primitives.Disc(14), sharedMaterial = new Material("StageRim", new Color(0.5f, 0.42f, 0.32f)) });
        var top = new GameObject("StageTop");
        top.transform.SetParent(stage.transform, false);
        top.transform.localPosition = Centre + new Vector3(0, -0.05f, 0);
        top.transform.localScale = new Vector3(5.9f, 0.05f, 3.35f);
        top.AddComponent(new MeshRenderer { mesh = Primitives.Disc(14), sharedMaterial = new Material("StageTop", new Color(0.4f, 0.62f, 0.32f)) });

        // A little of the battlefield's dressing behind the army.
        Dress(stage, SceneryContent.Prefix + "Fence", new Vector3(-2.4f, 0, 2.9f), 8);
        Dress(stage, SceneryContent.Prefix + "FenceBroken", new Vector3(1.6f, 0, 3.0f), -6);
        Dress(stage, SceneryContent.Prefix + "RockLarge0", new Vector3(4.6f, -0.05f, 1.7f), 30);
        Dress(stage, SceneryContent.Prefix + "RockMedium1", new Vector3(-4.9f, -0.05f, 1.2f), 70);
        Dress(stage, SceneryContent.Prefix + "Bush", new Vector3(3.6f, -0.05f, 3.0f), 0);
        Dress(stage, SceneryContent.Prefix + "GrassTuft", new Vector3(-3.7f, -0.05f, -0.8f), 0);
        Dress(stage, SceneryContent.Prefix + "GrassTuft", new Vector3(3.9f, -0.05f, -0.6f), 50);
        return stage;
    }

    static void Dress(GameObject stage, string resource, Vector3 position, float yaw)
    {
        if (Resources.Load<GameObject>(resource) is not { } template) return;
        var prop = EngineObject.Instantiate(template, stage.transform.position + position, VectorMath.Euler(0, yaw, 0), stage.transform);
        // Shown, not fought over: the stage needs no contacts.
        foreach (var c in prop.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }

    static void BuildFigures(Transform stage, Vector3 origin, string state)
    {
        (Vector3 Pos, float Yaw, string Weapon, string Headgear, FigureBody Body)[] cast =
        [
            (new(-3.0f, 0, 0.9f), 200, "bow", "hood", FigureBody.Biped),
            (new(-1.5f, 0, 0.2f), 188, "sword", "helmet", FigureBody.Biped),
            (new(0f, 0, 1.2f), 145, "spear", "helmet", FigureBody.Rider),
            (new(1.5f, 0, 0.2f), 172, "shield", "helmet", FigureBody.Biped),
            (new(3.0f, 0, 0.9f), 160, "staff", "hat", FigureBody.Biped),
        ];
        for (int i = 0; i < cast.Length; i++)
        {
            var (pos, yaw, weapon, headgear, body) = cast[i];
            var man = new GameObject($"{FigurePrefix}{i}");
            man.transform.position = origin + pos;
            man.transform.rotation = VectorMath.Euler(0, yaw, 0);
            man.transform.SetParent(stage, true);
            var animator = man.AddComponent<Animator>();
            animator.AddState(state, state == "Idle" ? 2f + i * 0.15f : 0.8f + i * 0.07f);
            animator.defaultState = state;
            man.AddComponent(new StickFigureRenderer
            {
                body = body,
                weapon = weapon,
                headgear = headgear,
                phase = i * 0.41f,
                animator = animator,
                bodyColor = TeamColors.Sets[0].Body,
            });
            man.AddComponent(new UnitColors { IsEnemy = false });
        }
    }
}
