using System.Numerics;

namespace Stickmen.Game;

/// <summary>A set of obstacle generators made for one kind of background, started together.</summary>
public sealed class ObstacleGeneratorRoot : Behaviour
{
    /// <summary>Name of the set in the battle scene; the battle finds it again after a reload by it.</summary>
    public const string SceneObjectName = "ObstaclesGenerator";
    public const string ResourcePrefix = "Game/ObstaclesGenerator";

    public BackgroundTypes BackgroundType;

    /// <summary>Starts every generator on this object and below it (a generator skips a level it already built).</summary>
    public void Init()
    {
        foreach (var generator in GetComponentsInChildren<ObstaclesGenerator>()) generator.Init();
    }

    /// <summary>
    /// The battle's obstacle set: the one kept from an earlier battle when it was made for the
    /// same background, else a new one from the background's resource. Null (with an error in the
    /// log) when that resource is missing.
    /// </summary>
    public static ObstacleGeneratorRoot? CreateOrReuse(BackgroundTypes background)
    {
        var found = GameObject.Find(SceneObjectName);
        var root = found ? found!.GetComponent<ObstacleGeneratorRoot>() : null;
        if (root == null || root.BackgroundType != background)
        {
            if (found) Destroy(found);
            var created = GameFactory.CreateGameObject(ResourcePrefix + background, Vector3.Zero, Quaternion.Identity);
            if (created == null) return null;
            created.name = SceneObjectName;
            root = created.GetComponent<ObstacleGeneratorRoot>();
            if (root == null)
            {
                Debug.LogError($"Resource \"{ResourcePrefix}{background}\" has no ObstacleGeneratorRoot");
                return null;
            }
            root.BackgroundType = background;
            root.Init();
        }
        root.Init();
        return root;
    }
}
