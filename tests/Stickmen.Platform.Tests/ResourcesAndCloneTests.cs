/*
 * Checks how objects are searched for, loaded as templates and cloned, against a running test
 * host. The resource and instantiate tests register a factory under a path, load the template it
 * builds, and compare clones with it; SettingsCloneTests clones ordinary scene objects instead.
 * The components declared here carry the fields whose treatment is checked: references inside the
 * cloned tree, references out of it, data owned by each instance, and shared assets. Values on a
 * template must be set before Instantiate, since a clone takes them as they are at that moment.
 */
using System.Numerics;
using Stickmen.Platform;

namespace Stickmen.Platform.Tests;

/// <summary>
/// The list inside this class makes a copy go two levels down: copying the object but sharing its
/// tags would still tie clone and template together.
/// </summary>
[Serializable]
public sealed class Stats
{
    public int health = 10;
    public List<string> tags = new();
}

/// <summary>Holds every kind of field a template carries.</summary>
public sealed class Holder : Behaviour
{
    /// <summary>
    /// Points into the holder's own tree in the knight template, so a clone must get its own head
    /// here and not the template's.
    /// </summary>
    public Transform? head;
    public Holder? self;
    /// <summary>
    /// Left alone by cloning while its object is outside the tree, but redirected to the clone's
    /// counterpart once that object has been moved inside.
    /// </summary>
    public GameObject? outside;
    public List<int> numbers = new();
    public int[] array = [];
    public Stats stats = new();
    public Button? button;
    /// <summary>
    /// Private, yet copied to clones because of the attribute; the next field has no attribute and
    /// is not copied.
    /// </summary>
    [SerializeField] int _serialized;
    /// <summary>
    /// A clone shows the initial 3 whatever the template holds, which is how the tests tell a field
    /// that was skipped from one that was copied.
    /// </summary>
    int _runtimeOnly = 3;
    public string headSeenInAwake = "";
    public int clicks;

    public int serialized { get => _serialized; set => _serialized = value; }
    public int runtimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

    /// <summary>
    /// Records what Awake could see, since a later look at head could not show when it was set. A
    /// clone must read "Head True": the reference is filled in and already points below the clone's
    /// own transform.
    /// </summary>
    protected override void Awake() => headSeenInAwake = head != null ? head.name + " " + head.IsChildOf(transform) : "none";
    public void OnClicked() => clicks++;
}

public sealed class FindTests : HostTest
{
    [Fact]
    public void A_search_of_a_tree_for_one_type_finds_what_was_added_or_moved_below_it_later()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", Vector3.Zero, root.transform);
        var grandchild = new GameObject("Grandchild", Vector3.Zero, child.transform);
        var side = new GameObject("Side", Vector3.Zero, root.transform);
        // Searching once while there is nothing to find means that an answer remembered from here
        // would make the later searches fail.
        Assert.Empty(root.GetComponentsInChildren<Holder>());
        var added = grandchild.AddComponent<Holder>();
        var other = new GameObject("Other");
        var moved = other.AddComponent<Holder>();
        other.transform.SetParent(side.transform);

        // The order follows the tree: the Child branch comes before the Side branch because it was
        // attached first.
        Assert.Equal(new[] { added, moved }, root.GetComponentsInChildren<Holder>());
        Assert.Equal(new[] { moved }, side.GetComponentsInChildren<Holder>());
        other.transform.SetParent(null);
        Assert.Equal(new[] { added }, root.GetComponentsInChildren<Holder>());
    }

    [Fact]
    public void Find_by_name_tag_and_type_skips_inactive_objects_and_disabled_components()
    {
        var alpha = new GameObject("Alpha") { tag = "Red" };
        alpha.AddComponent<Probe>();
        var beta = new GameObject("Beta") { tag = "Blue" };
        beta.AddComponent<EarlyProbe>();
        // Beta is switched off itself, while Gamma below stays switched on under an inactive
        // parent. Both must be skipped.
        beta.SetActive(false);
        var parent = new GameObject("Parent");
        var gamma = new GameObject("Gamma") { tag = "Blue" };
        gamma.transform.SetParent(parent.transform);
        gamma.AddComponent<Holder>();
        parent.SetActive(false);
        var delta = new GameObject("Delta") { tag = "Red" };
        // Only the component is disabled, so Delta is still found by its tag while its Holder is
        // not found by type.
        delta.AddComponent<Holder>().enabled = false;

        Assert.Same(alpha, GameObject.Find("Alpha"));
        Assert.Null(GameObject.Find("Beta"));
        Assert.Null(GameObject.Find("Gamma"));
        Assert.Null(GameObject.Find("NoSuchObject"));
        Assert.Null(GameObject.FindWithTag("Blue"));
        // Sorting by name keeps the check independent of the order in which the search returns
        // objects.
        Assert.Equal(new[] { alpha, delta }, GameObject.FindGameObjectsWithTag("Red").OrderBy(g => g.name));
        Assert.Null(EngineObject.FindObjectOfType<EarlyProbe>());
        Assert.Null(EngineObject.FindObjectOfType<Holder>());
        Assert.Equal(new[] { alpha.GetComponent<Probe>() }, EngineObject.FindObjectsOfType<Probe>());

        beta.SetActive(true);
        Assert.Same(beta, GameObject.Find("Beta"));
        Assert.Same(beta.GetComponent<EarlyProbe>(), EngineObject.FindObjectOfType<EarlyProbe>());
    }
}

public sealed class ResourcesTests : HostTest
{
    [Fact]
    public void A_missing_path_logs_resource_not_found_and_returns_null()
    {
        host.Resources.Register("Units/Knight", () => new GameObject("Knight"));

        Assert.Null(Resources.Load("Units/Nobody"));
        Assert.Null(Resources.Load<GameObject>("Units/Nobody"));
        Assert.Contains(log.Errors, m => m.Contains("Resource not found", StringComparison.Ordinal) && m.Contains("Units/Nobody", StringComparison.Ordinal));
        // The path exists but holds a GameObject, so asking for a Sprite yields null and an error
        // that names the path.
        Assert.Null(Resources.Load<Sprite>("Units/Knight"));
        Assert.Contains(log.Errors, m => m.Contains("Units/Knight", StringComparison.Ordinal));
        // The factory makes a new object at each call, so getting the same one twice shows that
        // the first result is kept.
        Assert.Same(Resources.Load<GameObject>("Units/Knight"), Resources.Load<GameObject>("Units/Knight"));
    }

    [Fact]
    public void A_loaded_template_is_not_in_the_scene_and_never_runs_until_cloned()
    {
        var j = new Journal();
        host.Resources.Register("T", () =>
        {
            var root = new GameObject("T");
            // Root and child write to one journal, which captures the order of calls across the
            // tree as well as their number.
            root.AddComponent<Probe>().journal = j;
            root.AddComponent<SphereCollider>();
            var child = new GameObject("Child", Vector3.One, root.transform);
            child.AddComponent<Probe>().journal = j;
            return root;
        });
        var template = Resources.Load<GameObject>("T")!;
        // Three frames pass with the template loaded, giving any Awake, Update or collider
        // registration time to show up.
        host.Run(3);

        Assert.Empty(j.Entries);
        Assert.Equal(0, host.Objects.Count);
        Assert.Null(GameObject.Find("T"));
        Assert.Null(EngineObject.FindObjectOfType<Probe>());
        Assert.Empty(host.Physics.Colliders);

        EngineObject.Instantiate(template);
        host.Step();
        // The three frames run so far put the cloning at frame 3, and the following Step is frame
        // 4, where Update first appears. Each object finishes Awake and OnEnable before its child
        // begins.
        Assert.Equal(new[] { "T(Clone).Awake", "T(Clone).OnEnable", "Child.Awake", "Child.OnEnable" }, j.InFrame(3));
        Assert.Contains("T(Clone).Update", j.InFrame(4));
        Assert.Single(host.Physics.Colliders);

        // A template refuses to be destroyed: it survives the step and an error is logged, so
        // later loads and clones still have it.
        EngineObject.Destroy(template);
        host.Step();
        Assert.True(template != null);
        Assert.Contains(log.Errors, m => m.Contains("template", StringComparison.Ordinal));
    }
}

/// <summary>Clones the knight template as it wakes: a clone made while another is being made.</summary>
public sealed class MountSpawner : Behaviour
{
    /// <summary>
    /// Has the same name and type as the field in Holder, and both trees have a child called Head,
    /// so mixing up the two clones would give a wrong reference here.
    /// </summary>
    public Transform? head;
    public Holder? mount;

    /// <summary>
    /// Runs while the outer Instantiate is still under way, so the inner clone needs its own record
    /// of which object replaces which. The knight must be registered before this component wakes.
    /// </summary>
    protected override void Awake() => mount = EngineObject.Instantiate(Resources.Load<GameObject>("Units/Knight")!).GetComponent<Holder>();
}

public sealed class InstantiateTests : HostTest
{
    /// <summary>
    /// Counts calls of the listener added at run time on the template. It must stay 0, because
    /// clones do not take that listener over.
    /// </summary>
    int _runtimeCalls;

    /// <summary>
    /// Registers and loads a knight whose values all differ from the defaults, so a field that was
    /// not copied shows up. The reference to outside is set on the loaded template, after the
    /// factory has run.
    /// </summary>
    GameObject BuildTemplate(GameObject outside)
    {
        host.Resources.Register("Units/Knight", () =>
        {
            var root = new GameObject("Knight") { tag = "Player", layer = 5 };
            root.transform.localScale = new Vector3(2, 2, 2);
            var holder = root.AddComponent<Holder>();
            var head = new GameObject("Head", Vector3.Zero, root.transform);
            head.transform.localPosition = new Vector3(0, 1.5f, 0);
            var hidden = new GameObject("Hidden", Vector3.Zero, head.transform);
            hidden.SetActive(false);
            var button = head.AddComponent<Button>();
            button.interactable = false;
            // The target is the template's own holder, so a clone has to redirect the call to its
            // own copy of the component.
            button.onClick.AddPersistentListener(holder, nameof(Holder.OnClicked));
            button.onClick.AddListener(() => _runtimeCalls++);
            holder.head = head.transform;
            holder.self = holder;
            holder.button = button;
            holder.numbers.AddRange([1, 2, 3]);
            holder.array = [4, 5];
            holder.stats.health = 42;
            holder.stats.tags.Add("armoured");
            holder.serialized = 8;
            // Differs from the initial 3, so a clone that shows 3 has not taken the value over.
            holder.runtimeOnly = 9;
            return root;
        });
        var template = Resources.Load<GameObject>("Units/Knight")!;
        template.GetComponent<Holder>()!.outside = outside;
        return template;
    }

    [Fact]
    public void A_template_changed_after_its_first_clone_is_cloned_as_it_is_now()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        // This clone is thrown away; it is made so that anything remembered about the template's
        // structure or fields would be out of date after the changes below.
        EngineObject.Instantiate(template);
        host.Resources.Register("Parts/Plume", () => new GameObject("Plume"));
        var plume = Resources.Load<GameObject>("Parts/Plume")!;
        plume.transform.SetParent(template.transform.Find("Head"), false);
        // The field now refers to an object inside the tree, so the next clone must point it at
        // its own plume.
        template.GetComponent<Holder>()!.outside = plume;
        template.AddComponent<Probe>();

        var clone = EngineObject.Instantiate(template);

        var clonedPlume = clone.transform.Find("Head")!.Find("Plume");
        Assert.NotNull(clonedPlume);
        Assert.Same(clonedPlume!.gameObject, clone.GetComponent<Holder>()!.outside);
        Assert.NotNull(clone.GetComponent<Probe>());
        // The Probe was added to the root, and must not have reached the plume further down.
        Assert.Null(template.transform.Find("Head")!.Find("Plume")!.GetComponent<Probe>());
    }

    [Fact]
    public void A_clone_is_deep_with_references_into_the_template_pointing_into_the_clone()
    {
        var outside = new GameObject("Outside");
        var template = BuildTemplate(outside);
        var src = template.GetComponent<Holder>()!;

        var clone = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var h = clone.GetComponent<Holder>()!;

        Assert.Equal("Knight(Clone)", clone.name);
        Assert.Equal(("Player", 5), (clone.tag, clone.layer));
        Assert.Equal(new Vector3(10, 0, 0), clone.transform.position);
        var head = clone.transform.Find("Head")!;
        Assert.Equal("Head", head.name);
        Assert.Same(head, h.head);
        Assert.Same(h, h.self);
        Assert.Same(head.GetComponent<Button>(), h.button);
        Assert.Same(outside, h.outside);
        Assert.Equal("Head True", h.headSeenInAwake);
        // The head sits 1.5 up in a root scaled by 2, so it is 3 above the clone's position at x =
        // 10.
        Assert.Equal(new Vector3(10, 3, 0), head.position);
        Assert.False(head.Find("Hidden")!.gameObject.activeSelf);
        Assert.False(h.button!.interactable);

        Assert.NotSame(src.numbers, h.numbers);
        Assert.Equal(new[] { 1, 2, 3 }, h.numbers);
        Assert.NotSame(src.array, h.array);
        Assert.Equal(new[] { 4, 5 }, h.array);
        Assert.NotSame(src.stats, h.stats);
        Assert.NotSame(src.stats.tags, h.stats.tags);
        Assert.Equal((42, "armoured"), (h.stats.health, h.stats.tags.Single()));
        // Changing the clone's lists and then counting the template's shows that the contents are
        // separate, beyond the lists being different objects.
        h.numbers.Add(99);
        h.stats.tags.Add("muddy");
        Assert.Equal(3, src.numbers.Count);
        Assert.Single(src.stats.tags);

        Assert.Equal(8, h.serialized);
        Assert.Equal(3, h.runtimeOnly);
    }

    [Fact]
    public void A_clone_keeps_persistent_button_listeners_remapped_and_drops_runtime_ones()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        var a = EngineObject.Instantiate(template).GetComponent<Holder>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Holder>()!;

        // One click must reach only the holder of this clone, leaving the other clone and the
        // template at 0.
        a.button!.onClick.Invoke();

        Assert.Equal(1, a.clicks);
        Assert.Equal(0, b.clicks);
        Assert.Equal(0, template.GetComponent<Holder>()!.clicks);
        Assert.Equal(0, _runtimeCalls);
        // The template's button has two listeners; only the persistent one is carried over.
        Assert.Equal(1, a.button.onClick.ListenerCount);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_clones_component_under_the_given_parent()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        var parent = new GameObject("Army", new Vector3(0, 0, 5));

        // Passing a component clones its whole object and returns the matching component of the
        // copy.
        var h = EngineObject.Instantiate(template.GetComponent<Holder>()!, parent.transform);

        Assert.NotSame(template.GetComponent<Holder>(), h);
        Assert.Same(parent.transform, h.transform.parent);
        // The knight stands at the origin of its template, and that position counts as local to
        // the parent, which puts it at z = 5.
        Assert.Equal(new Vector3(0, 0, 5), h.transform.position);
        Assert.Equal("Knight(Clone)", h.name);
        Assert.Same(h.transform.Find("Head"), h.head);
    }

    [Fact]
    public void A_clone_made_in_the_awake_of_another_clone_has_references_into_its_own_tree()
    {
        var template = BuildTemplate(new GameObject("Outside"));
        host.Resources.Register("Units/Rider", () =>
        {
            var root = new GameObject("Rider");
            var spawner = root.AddComponent<MountSpawner>();
            spawner.head = new GameObject("Head", Vector3.Zero, root.transform).transform;
            return root;
        });

        // The rider's Awake clones a knight before this call returns, so both clones are finished
        // by the next line.
        var rider = EngineObject.Instantiate(Resources.Load<GameObject>("Units/Rider")!).GetComponent<MountSpawner>()!;
        // Renaming between the two clones shows that the name is read at cloning time: the mount
        // stays a Knight and the new one is a Horse.
        template.name = "Horse";
        var horse = EngineObject.Instantiate(template);

        Assert.Same(rider.transform.Find("Head"), rider.head);
        var mount = rider.mount!;
        Assert.Same(mount.transform.Find("Head"), mount.head);
        Assert.Same(mount, mount.self);
        Assert.Same(mount.transform.Find("Head")!.GetComponent<Button>(), mount.button);
        Assert.Equal(("Knight(Clone)", "Horse(Clone)"), (mount.name, horse.name));
        // A clone made after the nested pair must also be wired to its own head, so nothing of the
        // earlier ones may linger.
        Assert.Same(horse.transform.Find("Head"), horse.GetComponent<Holder>()!.head);
    }

    [Fact]
    public void A_cloned_slider_and_toggle_keep_their_value_and_state()
    {
        host.Resources.Register("UI/Options", () =>
        {
            var root = new GameObject("Options");
            var slider = new GameObject("Volume", Vector3.Zero, root.transform).AddComponent<Slider>();
            // The maximum is set first so that 3 lies within the range when it is assigned.
            slider.maxValue = 10f;
            slider.value = 3f;
            var toggle = new GameObject("Music", Vector3.Zero, root.transform).AddComponent<Toggle>();
            toggle.isOn = false;
            return root;
        });
        var clone = EngineObject.Instantiate(Resources.Load<GameObject>("UI/Options")!);

        Assert.Equal(3f, clone.GetComponentInChildren<Slider>()!.value);
        Assert.False(clone.GetComponentInChildren<Toggle>()!.isOn);
    }
}

/// <summary>Settings made only of plain values, one inside another, with no [Serializable] mark.</summary>
public sealed class Fuse
{
    public float delay = 1f;
    public Color colour = Color.white;
    public Spread spread = new();
    /// <summary>
    /// Copied along with the public fields although it is private and unmarked, unlike such a field
    /// directly on a component: the clone reads "long" and not "fuse".
    /// </summary>
    string _label = "fuse";

    public string label { get => _label; set => _label = value; }
}

/// <summary>
/// Sits one level below Fuse, so it shows whether the copy goes deeper than the first object.
/// </summary>
public sealed class Spread
{
    public float radius = 2f;
}

/// <summary>A component holding settings of its own next to assets every instance shares.</summary>
public sealed class Charge : Behaviour
{
    /// <summary>
    /// Each clone gets its own copy of this object, while the asset fields below keep pointing at
    /// the same objects as the source.
    /// </summary>
    public Fuse fuse = new();
    public Mesh? mesh;
    public Material? material;
    public AudioClip? bang;
    public Sprite? icon;
    public GameObject? shrapnel;
}

public sealed class SettingsCloneTests : HostTest
{
    /// <summary>
    /// Returns an ordinary scene object with emission off and a rate of 30, the values each clone
    /// is expected to start with.
    /// </summary>
    static GameObject EmitterTemplate()
    {
        var go = new GameObject("Emitter");
        var ps = go.AddComponent(new ParticleSystem { playOnAwake = true, maxParticles = 50 });
        ps.emission.enabled = false;
        ps.emission.rateOverTime = 30f;
        return go;
    }

    /// <summary>
    /// The cap of 50 applies to the total: 3 + 10 + 20 keeps 33, 30 + 30 stops at 50, and a single
    /// burst of 80 is cut to 50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 3, 10, 20 }, 33)]
    [InlineData(new[] { 30, 30 }, 50)]
    [InlineData(new[] { 80 }, 50)]
    public void Emitted_particles_are_kept_up_to_the_cap_however_they_come(int[] bursts, int expected)
    {
        // With playing off and a lifetime of 10 seconds, the one frame run below neither adds nor
        // ends a particle.
        var ps = new GameObject("Burst").AddComponent(new ParticleSystem { playOnAwake = false, maxParticles = 50, startLifetime = 10f });
        foreach (int n in bursts) ps.Emit(n);
        Assert.Equal(expected, ps.particleCount);
        host.Run(1);
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_clones_emission_is_its_own_apart_from_the_template_and_the_other_clones()
    {
        var template = EmitterTemplate();
        var source = template.GetComponent<ParticleSystem>()!;
        var a = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        var b = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        Assert.Equal((false, 30f), (a.emission.enabled, a.emission.rateOverTime));

        // One clone and the source are changed in different settings, so sharing in either
        // direction would show in the other objects.
        a.emission.enabled = true;
        source.emission.rateOverTime = 5f;
        host.Run(31);   // half a second of playing

        Assert.False(b.emission.enabled);
        Assert.False(source.emission.enabled);
        Assert.Equal(30f, a.emission.rateOverTime);
        Assert.Equal((true, false), (a.isEmitting, b.isEmitting));
        // Half a second at 30 per second gives 15. Had the source's new rate of 5 leaked in, there
        // would be only 2 or 3.
        Assert.Equal(15, a.particleCount);
        Assert.Equal(0, b.particleCount);

        b.emission.enabled = true;
        a.emission.enabled = false;
        // No frame runs between the switch and this check, so isEmitting has to follow the setting
        // at once.
        Assert.Equal((false, true), (a.isEmitting, b.isEmitting));
    }

    [Fact]
    public void Settings_objects_are_copied_for_each_clone_and_assets_stay_shared()
    {
        var shrapnel = new GameObject("Shrapnel");
        var template = new GameObject("Grenade");
        var charge = template.AddComponent(new Charge
        {
            mesh = Primitives.Sphere(4, 3, "Ball"),
            material = new Material("Iron", Color.black),
            bang = new AudioClip("Bang", [0f, 1f], 8000),
            icon = new Sprite("Grenade", 1, 1, [0, 0, 0, 255]),
            shrapnel = shrapnel,
        });
        charge.fuse.delay = 3f;
        charge.fuse.colour = Color.red;
        charge.fuse.spread.radius = 7f;
        charge.fuse.label = "long";

        var a = EngineObject.Instantiate(template).GetComponent<Charge>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Charge>()!;
        // Only one clone is changed, at both levels of its settings; the source and the second
        // clone must keep 3 and 7.
        a.fuse.delay = 0.5f;
        a.fuse.spread.radius = 1f;

        Assert.NotSame(charge.fuse, b.fuse);
        Assert.NotSame(charge.fuse.spread, b.fuse.spread);
        Assert.Equal((3f, Color.red, 7f, "long"), (b.fuse.delay, b.fuse.colour, b.fuse.spread.radius, b.fuse.label));
        Assert.Equal((3f, 7f), (charge.fuse.delay, charge.fuse.spread.radius));
        Assert.Same(charge.mesh, b.mesh);
        Assert.Same(charge.material, b.material);
        Assert.Same(charge.bang, b.bang);
        Assert.Same(charge.icon, b.icon);
        // Shrapnel is a scene object outside the cloned tree, so like the assets it is referred to
        // and not duplicated.
        Assert.Same(shrapnel, b.shrapnel);
    }
}
