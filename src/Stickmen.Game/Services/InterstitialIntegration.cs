namespace Stickmen.Game;

/// <summary>
/// Full-screen advertisements between battles. For now only the allowance that a finished
/// battle sets for the next scene start; showing advertisements arrives with the ads feature.
/// </summary>
public class InterstitialIntegration : Behaviour
{
    /// <summary>Set when a formation battle ends (victory or defeat); consumed by the next start of this component.</summary>
    public static bool AllowShowInterstitial;
}
