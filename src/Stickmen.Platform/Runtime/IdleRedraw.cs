namespace Stickmen.Platform;

/// <summary>
/// Marks a still screen (the battle set-up): while this object is active and the player has left
/// the window alone for a moment, the window may draw fewer frames a second. The game still steps
/// at its full rate, and any input draws again at once. Software GL burns cores on every frame
/// of a screen where nothing but clouds drift.
/// </summary>
public sealed class IdleRedraw : Behaviour
{
    /// <summary>Frames a second to draw while idle.</summary>
    public float framesPerSecond = 30f;

    protected override void OnEnable()
    {
        var screens = Host.Current.App.IdleScreens;
        if (!screens.Contains(this)) screens.Add(this);
    }

    // Disabling and destroying both come through here, so the list holds only showing screens.
    protected override void OnDisable() => Host.Current.App.IdleScreens.Remove(this);
}
