/*
 * Checks components that sit beside a Character and react to it: spikes that spin and sound while
 * it attacks, an agent radius that changes with attacks, and parts that vary a unit at start-up.
 * The attack tests switch IsAttacking by hand and let frames pass, so their expected values follow
 * from elapsed time at 60 frames a second. Spikes and SplatBoard build the needed objects with
 * their fields already filled in, and a short host.Run lets the components start before anything
 * is measured.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>Spinning spikes, the wider radius in a fight and the start-up variety parts, on real units.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitTraitTests : UnitTestBase
{
    /// <summary>
    /// Builds a new clip on each read, so every set of spikes gets its own.
    /// </summary>
    static AudioClip Loop => new("whirr", new float[22050], 22050);

    /// <summary>
    /// The spikes hang under the unit but are told their Character explicitly. The source starts at
    /// volume 0, so any volume measured later comes from the fade.
    /// </summary>
    SpikesRotateOnAttack Spikes(Character unit)
    {
        var go = new GameObject("Spikes");
        go.transform.SetParent(unit.transform, false);
        var source = go.AddComponent(new AudioSource { clip = Loop, loop = true, playOnAwake = true, volume = 0f });
        return go.AddComponent(new SpikesRotateOnAttack { _direction = new Vector3(0, 360, 0), _character = unit, _audioSource = source });
    }

    /// <summary>
    /// Makes the splat group reachable through a GameSounds object and returns it, so that a test
    /// can inspect its eight voices.
    /// </summary>
    SoundsGroup SplatBoard()
    {
        var group = new GameObject("Splats");
        var voices = Enumerable.Range(0, 8).Select(i =>
        {
            var v = new GameObject("Voice" + i);
            v.transform.SetParent(group.transform, false);
            return v.AddComponent<AudioSource>();
        }).ToArray();
        var splats = group.AddComponent(new SoundsGroup { _soundClips = [new AudioClip("splat", new float[500], 22050)], _audioSource = voices });
        new GameObject("GameSounds").AddComponent(new GameSounds { _splatSounds = splats });
        return splats;
    }

    [Fact]
    public void A_short_attack_spins_and_fades_the_whirr_up_and_down_without_a_splat()
    {
        var splats = SplatBoard();
        var unit = Spawn(Vector3.Zero);
        var spikes = Spikes(unit);
        host.Run(2);
        var source = spikes._audioSource!;
        var start = spikes.transform.localRotation;
        unit.IsAttacking = true;
        // 18 frames at 2 per second would give 0.6; one frame less gives about 0.57, and the range
        // below admits both.
        host.RunSeconds(0.3f);
        unit.IsAttacking = false;
        Assert.InRange(source.volume, 0.5f, 0.62f);   // 2 per second, a frame behind the unit
        Assert.NotEqual(start, spikes.transform.localRotation);
        // Fading out from about 0.6 takes 0.3 s, so after half a second the whirr must be silent.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, source.volume);
        Assert.False(spikes.IsRotating);
        // The attack ended before the whirr was full, so no voice may have been used for a splat.
        Assert.DoesNotContain(splats._audioSource, v => v.isPlaying);
    }

    [Fact]
    public void A_long_attack_splats_at_random_intervals_once_the_whirr_is_full_and_spills_the_targets_blood()
    {
        var splats = SplatBoard();
        // The target carries this template as its own blood, so the clones can be counted by name
        // afterwards.
        var blood = new GameObject("Blood template");
        blood.SetActive(false);
        var target = Spawn(new Vector3(3, 0, 0), enemy: true, setup: c => c._bloodPrefab = blood);
        var unit = Spawn(Vector3.Zero);
        var spikes = Spikes(unit);
        host.Run(2);
        unit.currentTarget = target.gameObject;
        unit.IsAttacking = true;
        var splats_at = new List<float>();
        float previous = 0f;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            host.Run(1);
            unit.IsAttacking = true;   // the test unit has no enemy in reach: keep it fighting
            // The timer falling from a positive value to exactly 0 marks a splat; comparing with
            // the previous frame keeps the initial zeros from counting.
            if (previous > 0f && spikes._splatTimer == 0f) splats_at.Add(Time.timeSinceLevelLoad);
            previous = spikes._splatTimer;
        }
        // The whirr fades in for 0.5 s, the first splat comes 1 s later, then every 0.4 to 0.9 s.
        Assert.InRange(splats_at[0], 1.45f, 1.7f);
        var gaps = splats_at.Zip(splats_at.Skip(1), (a, b) => b - a).ToList();
        // The bounds are 0.4 and 0.9 s with about a frame of slack.
        Assert.All(gaps, g => Assert.InRange(g, 0.39f, 0.92f));
        // A spread of more than 0.1 s rules out a fixed interval.
        Assert.True(gaps.Max() - gaps.Min() > 0.1f);
        // Each splat spills exactly one copy of the target's blood.
        Assert.Equal(splats_at.Count, host.Objects.All.Count(o => o.name == "Blood template(Clone)"));
        // The voices were created without a clip, so a clip on one of them shows that it was used,
        // even if the sound has ended.
        Assert.Contains(splats._audioSource, v => v.clip != null);
    }

    [Fact]
    public void The_wider_radius_comes_half_a_second_after_an_attack_starts_even_if_the_attack_ended()
    {
        var unit = Spawn(Vector3.Zero);
        var agent = unit.GetComponent<NavMeshAgent>()!;
        unit.gameObject.AddComponent(new SetAgentRadiusOnAttack { _agent = agent, _character = unit, _radiusNormal = 1f, _radiusAttack = 2f, _delay = 0.5f });
        host.Run(2);
        Assert.Equal(1f, agent.radius);
        unit.IsAttacking = true;
        host.RunSeconds(0.2f);
        unit.IsAttacking = false;
        // 0.45 s after the attack began the radius is still normal; the next 0.1 s passes the half
        // second and widens it.
        host.RunSeconds(0.25f);
        Assert.Equal(1f, agent.radius);
        host.RunSeconds(0.1f);
        Assert.Equal(2f, agent.radius);              // the widening was not cancelled
        host.RunSeconds(2f);
        Assert.Equal(2f, agent.radius);              // and stays until the next attack ends
        unit.IsAttacking = true;
        host.RunSeconds(0.1f);
        unit.IsAttacking = false;
        // Only about 0.15 s have passed since this second attack began, so its own delayed
        // widening is not yet due when the radius is read.
        host.Run(3);
        Assert.Equal(1f, agent.radius);
    }

    [Fact]
    public void Variety_parts_pick_from_their_sets_and_leave_the_unit_alone_when_the_set_is_empty()
    {
        host.Resources.Register("Weapons/TestAxe", () =>
        {
            var template = new GameObject("Axe");
            template.AddComponent(new HeldWeapon { weapon = "axe" });
            // The scale of 2 times the multiplier of 1.5 gives the 3 expected below, and the
            // quarter turn shows that the held copy's rotation is reset.
            template.transform.localScale = new Vector3(2f);
            template.transform.localRotation = VectorMath.Euler(0, 90, 0);
            return template;
        });
        var axe = Resources.Load<GameObject>("Weapons/TestAxe")!;
        var figureHolder = new GameObject("Figure");
        // Starts with a sword, so that reading "axe" later proves the picked weapon's name reached
        // the figure.
        var figure = figureHolder.AddComponent(new StickFigureRenderer { weapon = "sword" });
        var hand = new GameObject("Hand");
        hand.transform.SetParent(figureHolder.transform, false);
        hand.transform.localPosition = new Vector3(0.3f, 1f, 0);
        hand.AddComponent(new AddRandomMeleeWeaponPrefabs { _prefabs = [axe], _scaleMultiplier = 1.5f });
        // With an empty set the component has nothing to pick and must get through start-up
        // without throwing.
        new GameObject("Empty").AddComponent(new AddRandomMeleeWeaponPrefabs());

        var meshA = Primitives.Cube("A");
        var meshB = Primitives.Cone(5, "B");
        // With 30 props and an even choice between two meshes, the chance that one mesh is never
        // picked is about 1 in 500 million.
        var renderers = Enumerable.Range(0, 30).Select(i =>
        {
            var go = new GameObject("Prop" + i);
            var r = go.AddComponent(new MeshRenderer());
            go.AddComponent(new SetRandomMesh { _meshFilter = r, _meshes = [meshA, meshB] });
            return r;
        }).ToList();

        var animator = new GameObject("Dancer").AddComponent<Animator>();
        animator.AddState("Idle", 1f);
        animator.AddState("Dance", 2f);
        animator.gameObject.AddComponent(new SetAnimatorAnimationSpeed { _animator = animator, _animationName = "Dance", _speed = 0.5f });
        // Has no animator to act on, and start-up must cope with that too.
        new GameObject("No animator").AddComponent(new SetAnimatorAnimationSpeed { _animationName = "Dance" });

        host.Run(2);
        var held = hand.transform.Find("Axe(Clone)")!;
        Assert.Equal(new Vector3(3f), held.localScale);
        Assert.Equal(Quaternion.Identity, held.localRotation);
        Assert.Equal(hand.transform.position, held.position);
        Assert.Equal("axe", figure.weapon);
        Assert.Contains(renderers, r => r.mesh == meshA);
        Assert.Contains(renderers, r => r.mesh == meshB);
        Assert.Equal("Dance", animator.currentState);
        Assert.Equal(0.5f, animator.speed);
        host.RunSeconds(1f);
        // One second at half speed advances the state by 0.5; comparing to one decimal absorbs the
        // start-up frames.
        Assert.Equal(0.5f, animator.stateTime, 1);
    }
}
