/*
 * Builds a scene of three roots: a camera, a canvas with the end card, and an object whose script
 * opens the card. Build takes the card through EndCardBuilder's steps in turn and places the roots
 * last.
 */
using Slashline.Game.AdShell;
using Slashline.Game.Content;
using Slashline.Game.Scenes;
using Slashline.Game.Services;

namespace Slashline.Game.Examples;

/// <summary>The end card alone, with the example script that opens it two seconds after the start.</summary>
public static class EndCardScene
{
    public static void Build(SceneContext ctx)
    {
        var scene = ctx.Scene;
        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.03f, 0.06f);

        var canvas = SceneParts.PortraitCanvas("EndCardCanvas", 10, CanvasScaleMode.Expand);
        var card = EndCardBuilder.BuildCard(canvas);
        EndCardBuilder.ApplyPictures(card);
        // Settings go onto a card that already has its pictures, and picture files follow,
        // resolved through the same settings.
        ctx.Settings.Apply(card, EndCardBuilder.SettingsSection);
        EndCardBuilder.ApplyPictureFiles(card, ctx.Settings.ResolveFile);

        var caller = new SceneObject("EndCardCaller");
        caller.AddComponent<ExampleEndCardCallScript>();

        // The toast is built as an argument, so it is on the canvas before the fitting runs.
        EndCardBuilder.FitToScreenShapes(canvas, card, AdHostStoreToast.Build(canvas));

        scene.Place(cam, canvas, caller);
    }
}
