using System.Collections;
using System.Reflection;
using Stickmen.Content;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Units;

/// <summary>
/// Clones of the real templates, compared with their templates field by field: every cloned field
/// holds the template's value, a reference into the template's tree points at the clone's own
/// counterpart, collections are the clone's own with the same items, and the rest is shared.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UnitCloneTests : GameTestBase
{
    public UnitCloneTests() => ContentInstaller.Install(host);

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (var type in ContentFiles.LoadUnits().Keys)
        {
            data.Add("Units/" + type);
            data.Add(UnitPrefabs.VariantPrefix + type);
        }
        data.Add(SceneryContent.TempDestroyOverlapping);
        return data;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryClonedFieldHoldsTheTemplatesValueWithItsTreeMapped(string path)
    {
        var template = Resources.Load<GameObject>(path)!;
        // The second clone too: a template's later clones are made from what its first one learnt.
        for (int i = 0; i < 2; i++)
        {
            // Compared before the clone wakes up: what its start-up makes of the copies is its own business.
            using var _ = host.Deferring();
            var clone = EngineObject.Instantiate(template);
            var pairs = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
            Pair(template, clone, pairs, root: true);
            foreach (var (from, to) in pairs)
                if (from is Component c && c is not Transform)
                    foreach (var f in ClonedFields(c.GetType()))
                        AssertCopied(f.GetValue(from), f.GetValue(to), pairs, $"{path}: {from.GetType().Name}.{f.Name} on {((Component)from).gameObject.name}");
        }
    }

    [Fact]
    public void AComponentOfATemplatesChildClonesThatChildsTree()
    {
        var template = Resources.Load<GameObject>("Units/Knight")!;
        var bar = template.transform.Find("Health")!.Find("Healthbar")!.GetComponent<Slider>()!;
        var clone = EngineObject.Instantiate(bar);
        Assert.Equal("Healthbar(Clone)", clone.gameObject.name);
        Assert.Null(clone.transform.parent);
        Assert.Same(clone.GetComponent<RectTransform>(), clone.fillRect);
        Assert.NotSame(bar.fillRect, clone.fillRect);
    }

    /// <summary>Walks both trees side by side, recording each template object's counterpart.</summary>
    static void Pair(GameObject from, GameObject to, Dictionary<EngineObject, EngineObject> pairs, bool root = false)
    {
        Assert.Equal(root ? from.name + "(Clone)" : from.name, to.name);
        Assert.Equal(from.tag, to.tag);
        Assert.Equal(from.layer, to.layer);
        Assert.Equal(from.activeSelf, to.activeSelf);
        Assert.Equal(from.transform.localPosition, to.transform.localPosition);
        Assert.Equal(from.transform.localRotation, to.transform.localRotation);
        Assert.Equal(from.transform.localScale, to.transform.localScale);
        Assert.Equal(from.components.Select(c => c.GetType()), to.components.Select(c => c.GetType()));
        pairs[from] = to;
        for (int i = 0; i < from.components.Count; i++)
        {
            pairs[from.components[i]] = to.components[i];
            if (from.components[i] is Behaviour b) Assert.Equal(b.enabled, ((Behaviour)to.components[i]).enabled);
        }
        Assert.Equal(from.transform.childCount, to.transform.childCount);
        for (int i = 0; i < from.transform.childCount; i++)
        {
            Assert.Same(to.transform, to.transform.GetChild(i).parent);
            Pair(from.transform.GetChild(i).gameObject, to.transform.GetChild(i).gameObject, pairs);
        }
    }

    /// <summary>The fields a clone copies: public or [SerializeField], writable, not delegates, declared below Component.</summary>
    static IEnumerable<FieldInfo> ClonedFields(Type type)
    {
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                    && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))))
                    yield return f;
    }

    static void AssertCopied(object? from, object? to, Dictionary<EngineObject, EngineObject> pairs, string what, int depth = 0)
    {
        switch (from)
        {
            case null:
                Assert.True(to is null, what);
                return;
            case EngineObject eo:
                Assert.True(ReferenceEquals(pairs.TryGetValue(eo, out var counterpart) ? counterpart : eo, to), what);
                return;
            case string or ValueType:
                Assert.True(Equals(from, to), $"{what}: {from} against {to}");
                return;
        }
        Assert.True(to != null && from.GetType() == to.GetType(), what);
        if (from is IDictionary fromMap)
        {
            var toMap = (IDictionary)to!;
            Assert.False(ReferenceEquals(from, to), what);
            Assert.True(fromMap.Count == toMap.Count, $"{what}: {fromMap.Count} entries, the clone {toMap.Count}");
            foreach (DictionaryEntry e in fromMap) AssertCopied(e.Value, toMap[e.Key], pairs, $"{what}[{e.Key}]", depth + 1);
            return;
        }
        if (from is IList fromList)
        {
            var toList = (IList)to!;
            // An empty array has nothing to copy and may be shared; anything else is the clone's own.
            if (fromList.Count > 0 || from is not Array) Assert.False(ReferenceEquals(from, to), what);
            Assert.True(fromList.Count == toList.Count, $"{what}: {fromList.Count} items, the clone {toList.Count}");
            for (int i = 0; i < fromList.Count; i++) AssertCopied(fromList[i], toList[i], pairs, $"{what}[{i}]", depth + 1);
            return;
        }
        // Records and settings objects are copied, assets shared: either way the clone sees the same values.
        if (ReferenceEquals(from, to) || depth > 3) return;
        foreach (var f in from.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                AssertCopied(f.GetValue(from), f.GetValue(to), pairs, $"{what}.{f.Name}", depth + 1);
    }
}
