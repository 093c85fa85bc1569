/*
 * Builds the toast on a bare canvas, asks the ad host for an install and follows the alpha of the
 * toast's group over simulated time.
 */
using Slashline.Game.Content;
using Slashline.Game.Scenes;
using Slashline.Game.Services;

namespace Slashline.Game.Tests.Services;

public class StoreToastTests
{
    [Fact]
    public void An_install_request_shows_the_store_toast_which_then_fades_away()
    {
        using var scene = new Scene("toast");
        var canvas = SceneParts.PortraitCanvas("Canvas", 0);
        var toast = AdHostStoreToast.Build(canvas);
        scene.Place(canvas);
        scene.Frame(1 / 60f);
        var group = toast.GetComponent<UIGroup>()!;
        Assert.Equal(0f, group.Alpha);

        scene.GetSystem<AdHost>().InstallFullGame();
        Assert.Equal(1f, group.Alpha);
        Assert.Contains("store would open", toast.SceneObject.GetComponentInChildren<UIText>()!.Text);
        // Sixty frames are one second, when the toast must still be fully opaque. Ninety more make
        // 2.5 seconds, by which time the alpha must have reached exactly zero.
        for (int i = 0; i < 60; i++) scene.Frame(1 / 60f);
        Assert.Equal(1f, group.Alpha);
        for (int i = 0; i < 90; i++) scene.Frame(1 / 60f);
        Assert.Equal(0f, group.Alpha);
    }
}
