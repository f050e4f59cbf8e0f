using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>
/// A dictionary the serializer can store: the map is the live data, and <see cref="keys"/> and
/// <see cref="values"/> hold it as two parallel arrays only between a save and the next load.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> where TKey : notnull
{
    public TKey[]? keys;
    public TValue[]? values;
    public Dictionary<TKey, TValue> dictionary = new();

    /// <summary>A concrete table with an empty map (its own field's), for the constructors of its owners.</summary>
    public static T New<T>() where T : SerializableDictionary<TKey, TValue>, new() => new();

    public void OnBeforeSerialize()
    {
        int count = dictionary.Count;
        keys = new TKey[count];
        values = new TValue[count];
        int i = 0;
        foreach (var (key, value) in dictionary)
        {
            keys[i] = key;
            values[i] = value;
            i++;
        }
    }

    /// <summary>Rebuilds the map from the arrays; a repeated key keeps its last value.</summary>
    public void OnAfterDeserialize()
    {
        int count = keys?.Length ?? 0;
        int paired = Math.Min(count, values?.Length ?? 0);
        if (paired < count)
            Debug.LogWarning($"{GetType().Name}: {count} keys but {paired} values; the keys without a value are left out");
        dictionary = new Dictionary<TKey, TValue>(count);
        for (int i = 0; i < paired; i++)
        {
            var key = keys![i];
            // A missing reference in the data (a deleted object, a null string) cannot be a key.
            if (key is null || (key is EngineObject eo && !EngineObject.IsAlive(eo)))
            {
                Debug.LogWarning($"{GetType().Name}: entry {i} has no key and is left out");
                continue;
            }
            dictionary[key] = values![i];
        }
        keys = null;
        values = null;
    }
}

[Serializable]
public sealed class StringIntDictionary : SerializableDictionary<string, int> { }

[Serializable]
public sealed class GameObjectFloatDictionary : SerializableDictionary<GameObject, float> { }

/// <summary>Damage factor per attacked unit type (keyed by type, whatever the name says).</summary>
[Serializable]
public sealed class GameObjectUnitDamageFactorDictionary : SerializableDictionary<UnitTypes, float> { }
