using Stickmen.Content;
using Stickmen.Game;

namespace Stickmen.Game.Tests.CastleBattle;

/// <summary>A bare field with every resource of the game and the scene's colour sets, for the pieces of the castle battle alone.</summary>
public abstract class FieldTestBase : GameTestBase
{
    protected FieldTestBase()
    {
        ContentInstaller.Install(host);
        TeamColors.CreateMaterialsSettings();
    }
}
