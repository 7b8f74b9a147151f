/*
 * Boots the main menu and checks that the manager's links to its main HUD parts are filled, so a
 * broken link shows up here by itself.
 */
using CoreScript.Hud;
using CoreScript.Managers;
using Game.Tests.Core;

namespace Game.Tests.Hud;

public sealed class HudSmokeTests : IDisposable
{
    private readonly GameWorld _world = new();
    public void Dispose() => _world.Dispose();

    [Fact]
    public void Boots()
    {
        var m = _world.BootMainMenu();
        Assert.NotNull(m.gameHud);
        Assert.NotNull(m.missionInformationOnTablet);
        Assert.NotNull(m.gameHud.inventoryBag);
        Assert.NotNull(m.gameHud.fadeScreen);
        Assert.NotNull(m.gameHud.bag.bagAnimator);
    }
}
