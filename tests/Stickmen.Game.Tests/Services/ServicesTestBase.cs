using Stickmen.Content;
using Stickmen.Game;
using Stickmen.Platform;

namespace Stickmen.Game.Tests.Services;

/// <summary>The real scenes through the content layer, with a pointer to click by name and addresses caught instead of opened.</summary>
public abstract class ServicesTestBase : GameTestBase
{
    protected readonly List<string> opened = new();

    protected ServicesTestBase()
    {
        ContentInstaller.Install(host);
        host.App.UrlOpener = uri => opened.Add(uri.AbsoluteUri);
        // Stand-ins for the screens only reached here.
        foreach (var scene in new[] { "Map" })
            if (!host.Scenes.Exists(scene)) host.Scenes.Register(scene, () => new GameObject(scene + " stand-in"));
    }

    protected void Load(string scene, int frames = 3)
    {
        host.Scenes.LoadNow(scene);
        host.Run(frames);
    }

    protected void Click(string name) => ClickNamed(name);

    protected static GameObject Find(string name) => GameObject.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object {name}");

    protected int LogCount(string text) => log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));
}
