/*
 * Checks the dictionary that is serialized as two parallel arrays, keys and values.
 * OnBeforeSerialize fills the arrays from the map, and OnAfterDeserialize builds the map from the
 * arrays and then drops them. The tests cover damaged array pairs, a round trip through both
 * calls, and the cloning of a component that holds such tables.
 */
using System.Numerics;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Model;

[Collection(GameStaticsCollection.Name)]
public sealed class SerializableDictionaryTests : GameTestBase
{
    [Fact]
    public void New_gives_the_concrete_type_with_an_empty_map()
    {
        var table = SerializableDictionary<string, int>.New<StringIntDictionary>();
        Assert.IsType<StringIntDictionary>(table);
        Assert.Empty(table.dictionary);
        Assert.Null(table.keys);
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_the_arrays_are_dropped()
    {
        // Pairs are read in order, so a is first 1 and then overwritten by 3, while b stays 2.
        var table = new StringIntDictionary { keys = ["a", "b", "a"], values = [1, 2, 3] };

        table.OnAfterDeserialize();

        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2 }, table.dictionary);
        Assert.Null(table.keys);
        Assert.Null(table.values);
    }

    /// <summary>
    /// Entries pair up by index as far as the shorter array goes, and a missing array counts as no
    /// entries. In the last row the null key is skipped together with its value 2, so c still gets
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { 1 }, "a=1")]
    [InlineData(new[] { "a", "b" }, new int[0], "")]
    [InlineData(new[] { "a" }, new[] { 1, 2, 3 }, "a=1")]
    [InlineData(null, new[] { 1 }, "")]
    [InlineData(new[] { "a" }, null, "")]
    [InlineData(new[] { "a", null, "c" }, new[] { 1, 2, 3 }, "a=1,c=3")]
    public void Mismatched_or_missing_data_loads_what_pairs_up(string[]? keys, int[]? values, string expected)
    {
        var table = new StringIntDictionary { keys = keys, values = values };

        table.OnAfterDeserialize();

        Assert.Equal(expected, string.Join(",", table.dictionary.Select(p => $"{p.Key}={p.Value}")));
    }

    [Fact]
    public void Serializing_and_loading_again_keeps_every_pair_in_map_order()
    {
        var table = GameObjectUnitDamageFactorDictionary.New<GameObjectUnitDamageFactorDictionary>();
        table.dictionary[UnitTypes.Giant] = 0.5f;
        table.dictionary[UnitTypes.Archer] = 2f;
        table.dictionary[UnitTypes.Bot] = 1.25f;

        table.OnBeforeSerialize();
        Assert.Equal([UnitTypes.Giant, UnitTypes.Archer, UnitTypes.Bot], table.keys!);
        Assert.Equal([0.5f, 2f, 1.25f], table.values!);

        // The map is replaced by an empty one, so the three pairs found afterwards can only come
        // from the arrays.
        table.dictionary = new();
        table.OnAfterDeserialize();
        Assert.Equal(3, table.dictionary.Count);
        Assert.Equal(2f, table.dictionary[UnitTypes.Archer]);
    }

    sealed class Tables : Behaviour
    {
        /// <summary>
        /// One table has plain keys and the other has GameObject keys; cloning must copy the first
        /// and also redirect the references in the second.
        /// </summary>
        public GameObjectUnitDamageFactorDictionary damageFactors = SerializableDictionary<UnitTypes, float>.New<GameObjectUnitDamageFactorDictionary>();
        public GameObjectFloatDictionary weights = SerializableDictionary<GameObject, float>.New<GameObjectFloatDictionary>();
    }

    [Fact]
    public void A_cloned_unit_gets_its_own_tables_with_references_into_the_clone()
    {
        host.Resources.Register("Test/Tabled", () =>
        {
            var root = new GameObject("Tabled");
            var part = new GameObject("Part");
            part.transform.SetParent(root.transform, false);
            var tables = root.AddComponent<Tables>();
            tables.damageFactors.dictionary[UnitTypes.Giant] = 0.5f;
            // The key is a child of the same prefab, which is the case where a copied reference
            // would still point into the template.
            tables.weights.dictionary[part] = 3f;
            return root;
        });
        var template = Resources.Load<GameObject>("Test/Tabled")!.GetComponent<Tables>()!;

        var clone = GameFactory.CreateGameObject("Test/Tabled", Vector3.Zero)!.GetComponent<Tables>()!;
        // If clone and template shared one map, this 4 would also replace the template's 0.5.
        clone.damageFactors.dictionary[UnitTypes.Giant] = 4f;

        Assert.Equal(0.5f, template.damageFactors.dictionary[UnitTypes.Giant]);
        // The clone's single key must be its own first child, not the template's Part.
        var clonedPart = Assert.Single(clone.weights.dictionary).Key;
        Assert.Same(clone.transform.GetChild(0).gameObject, clonedPart);
    }
}
