/*
 * Builds a single end card in its own scene, so that tests can change its settings, turn the
 * screen and read the result. The constructor sets up log and screen first, then builds the card,
 * runs configure and, unless place is false, places the canvas and steps one frame. Turn changes
 * just the screen size, so callers step a frame to let the card react.
 */
using Slashline.Game.AdShell;
using Slashline.Game.Content;
using Slashline.Game.Scenes;
using Slashline.Game.Services;

namespace Slashline.Game.Tests.AdShell;

/// <summary>An end card built as the scene builds it, with default settings, on a screen of a given size.</summary>
internal sealed class EndCardFixture : IDisposable
{
    public const float Dt = 1 / 60f;
    public readonly Scene Scene = new("end-card-test");
    public readonly MemoryLogSink Log = new();
    public readonly EndCardController Card;

    public EndCardFixture(int width = 1080, int height = 1920, Action<EndCardController>? configure = null, bool place = true)
    {
        Scene.Log.AddSink(Log);
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        // The instance is static and outlives a scene; a card left registered there would make
        // this one a surplus second card, which is destroyed once placed.
        EndCardController.Instance = null;
        Canvas = SceneParts.PortraitCanvas("Canvas", 0);
        Card = EndCardBuilder.BuildCard(Canvas);
        configure?.Invoke(Card);
        if (place) Place();
    }

    public SceneObject Canvas { get; }

    public void Place()
    {
        Scene.Place(Canvas);
        Scene.Frame(Dt);
    }

    public AdHost Host => Scene.GetSystem<AdHost>();

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Frame(Dt);
    }

    /// <summary>Opens the card and runs until its buttons take presses.</summary>
    public void OpenAndSettle()
    {
        Card.OpenEndCard();
        // Rounds up to whole frames and adds one, so a wait of 1.01 s would take 61 + 1 = 62
        // frames.
        Frames((int)MathF.Ceiling(EndCardController.ReadSeconds / Dt) + 1);
        Assert.True(Card.AcceptsPresses, "the card's buttons still take no press");
    }

    public void Turn(int width, int height)
    {
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
    }

    public int Installs => Host.Calls.Count(c => c.Kind == AdHostCallKind.InstallFullGame);

    public void Dispose()
    {
        Scene.Dispose();
        EndCardController.Instance = null;
    }
}
