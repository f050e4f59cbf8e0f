/*
 * Build puts together a camera, outdoor light, ground and twelve stick figures, then a canvas with
 * a title and a logging button. Each figure carries an animator, a renderer that uses it, a
 * navigation agent and a Wanderer. The Wanderer looks up the agent and animator on its own object
 * in Start, then its Update alternates between resting and walking for as long as it runs.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Content;

/// <summary>
/// A small proving ground for the engine: a field, a dozen stickmen walking between waypoints,
/// and one button that writes to the log.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public const string ButtonName = "Sandbox button";

    static readonly Vector3[] Waypoints =
    [
        new(-12, 0, -6), new(12, 0, -6), new(12, 0, 6), new(-12, 0, 6), new(0, 0, 0), new(-6, 0, 9), new(6, 0, -9),
    ];

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent(new Camera { fieldOfView = 50, backgroundColor = SceneLook.Sky });
        camera.transform.position = new Vector3(0, 16, -24);
        camera.transform.LookAt(new Vector3(0, 0, 1));

        SceneLook.Outdoor(new Vector3(50, -30, 0), new Color(0.42f, 0.45f, 0.52f), 30, 90);

        Ground.Build(new Vector2(300, 220), new Color(0.36f, 0.6f, 0.3f), seed: 7);

        var colors = new[] { new Color(0.2f, 0.4f, 0.9f), new Color(0.85f, 0.2f, 0.2f) };
        string[] weapons = ["sword", "bow", "staff", "spear", "shield", "axe"];
        for (int i = 0; i < 12; i++)
        {
            var man = new GameObject($"Stickman {i}");
            // Twelve figures share seven waypoints, so figures 7 to 11 reuse waypoints 0 to 4, and
            // the offset keeps them apart. Figure 0 starts at x -16, z -7; figure 7 uses the same
            // waypoint but starts at x -11.1, z -6.
            man.transform.position = Waypoints[i % Waypoints.Length] + new Vector3(i * 0.7f - 4, 0, (i % 3) - 1);
            var animator = man.AddComponent<Animator>();
            animator.AddState("Idle", 2f);
            animator.AddState("Running", 0.7f);
            man.AddComponent(new StickFigureRenderer
            {
                bodyColor = colors[i % 2],
                weapon = weapons[i % weapons.Length],
                headgear = i % 4 == 0 ? "helmet" : i % 4 == 2 ? "hat" : "",
                body = i == 5 ? FigureBody.Rider : FigureBody.Biped,
                phase = i * 0.37f,
                animator = animator,
            });
            // Speeds repeat in four steps, 2.5, 2.9, 3.3 and 3.7. Wanderer reads the stopping
            // distance back to decide when a figure has arrived.
            man.AddComponent(new NavMeshAgent { speed = 2.5f + (i % 4) * 0.4f, stoppingDistance = 0.3f, radius = 0.45f });
            // All the figures hold the same array, which Wanderer only reads; changing an element
            // would change the route of every one.
            man.AddComponent(new Wanderer { waypoints = Waypoints, seedOffset = i });
        }

        var canvas = Ui.Canvas("Canvas");
        Ui.Label("Title", canvas.transform, "Stickmen sandbox", Ui.TopLeft, new Vector2(180, 40), new Vector2(340, 50), 30, TextAnchor.MiddleLeft, bold: true);
        Ui.Button(ButtonName, canvas.transform, "Sandbox button", Ui.BottomCenter, new Vector2(0, -70), new Vector2(300, 76),
            () => Debug.Log("Sandbox button pressed"));
    }
}

/// <summary>Walks between waypoints, resting a moment at each.</summary>
public sealed class Wanderer : Behaviour
{
    public Vector3[] waypoints = [];
    public int seedOffset;
    NavMeshAgent? _agent;
    Animator? _animator;
    float _restUntil;
    bool _walking;

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
        // The random first rest, up to 1.5 seconds, keeps the figures from setting off in step.
        _restUntil = Time.time + Stickmen.Platform.Random.Range(0f, 1.5f);
    }

    protected override void Update()
    {
        // With no waypoints there is no valid index to draw below, so the figure simply stands.
        if (_agent == null || waypoints.Length == 0) return;
        if (_walking)
        {
            // The extra 0.05 lets an agent that halts just short of its stopping distance still
            // count as arrived: at 0.3 the walk ends within 0.35.
            if (_agent.remainingDistance > _agent.stoppingDistance + 0.05f) return;
            _walking = false;
            _restUntil = Time.time + Stickmen.Platform.Random.Range(0.5f, 2f);
            _animator?.Play("Idle");
        }
        else if (Time.time >= _restUntil)
        {
            _walking = true;
            // The array length is passed as the upper bound, so Range must exclude it. The
            // waypoint just reached can be drawn again, which only makes for a short walk.
            _agent.SetDestination(waypoints[Stickmen.Platform.Random.Range(0, waypoints.Length)]);
            _animator?.Play("Running");
        }
    }
}
