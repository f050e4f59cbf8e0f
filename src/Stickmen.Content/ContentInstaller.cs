using Stickmen.Platform;

namespace Stickmen.Content;

/// <summary>Registers every scene and resource of the game with a host.</summary>
public static class ContentInstaller
{
    /// <summary>The scenes a run may start with when none is named, in order of preference.</summary>
    static readonly string[] StartScenes = ["Privacy", SandboxScene.Name];

    public static void Install(Host host)
    {
        host.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
    }

    public static string DefaultScene(Host host) => StartScenes.First(host.Scenes.Exists);
}
