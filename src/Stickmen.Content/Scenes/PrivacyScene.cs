using System.Numerics;

namespace Stickmen.Content;

/// <summary>
/// The first scene: the start policy screen. A player who accepted it before is sent straight on
/// to the main menu by the consent component.
/// </summary>
public static class PrivacyScene
{
    public const string Name = PrivacyPolicy.PrivacyScene;

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent(new Camera { backgroundColor = new Color(0.07f, 0.09f, 0.14f) });
        camera.transform.position = new Vector3(0, 2, -10);
        PrivacyScreens.Build(adsObject: null);
    }
}
