using System.Numerics;
using System.Runtime.CompilerServices;
using Stickmen.Platform;

namespace Stickmen.Game;

/// <summary>Creates scene objects from templates stored under a resource path.</summary>
public static class GameFactory
{
    public static GameObject? CreateGameObject(string path, Vector3 position) =>
        CreateGameObject(path, position, Quaternion.Identity);

    /// <summary>
    /// A new object cloned from the template under <paramref name="path"/>, or null with an error
    /// in the log when there is no such template; the caller then ends its step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GameObject? CreateGameObject(string path, Vector3 position, Quaternion rotation)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError("GameFactory.CreateGameObject: no resource path given");
            return null;
        }
        var resource = Resources.Load(path); // logs a missing path itself
        if (resource == null) return null;
        if (resource is not GameObject template || !EngineObject.IsAlive(template))
        {
            Debug.LogError($"GameFactory.CreateGameObject: resource \"{path}\" is a {resource.GetType().Name}, not an object template");
            return null;
        }
        return EngineObject.Instantiate(template, position, rotation);
    }
}
