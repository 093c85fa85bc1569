using System.Numerics;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// Keeps inset cameras' viewports the same shape on any screen. A normalised viewport stretches with
/// the screen, so an inset drawn square on a portrait screen turns into a wide strip on a landscape
/// one. This holds the rectangle <see cref="designInset"/> makes on <see cref="designScreen"/> in
/// pixels, scaled by the screen's shorter side and kept at the same gaps from the left and top edges.
/// It checks the screen every frame, so the inset follows a resized window; inactive cameras are
/// laid out too, so one switched on later already fits.
/// </summary>
public sealed class InsetFraming : Behaviour
{
    public List<Camera> views = new();
    /// <summary>The inset as designed (normalised x, y, width, height; origin bottom-left).</summary>
    public Vector4 designInset = new(0.03f, 0.74f, 0.4f, 0.22f);
    /// <summary>The screen the inset was designed on, in pixels.</summary>
    public Vector2 designScreen = new(540, 960);

    [RuntimeState] private int laidOutWidth, laidOutHeight;

    /// <summary>The normalised viewport for a screen of this size.</summary>
    public Vector4 ViewportFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || designScreen.X <= 0 || designScreen.Y <= 0) return designInset;
        float k = MathF.Min(width, height) / MathF.Min(designScreen.X, designScreen.Y);
        float left = designInset.X * designScreen.X * k;
        float w = designInset.Z * designScreen.X * k;
        float h = designInset.W * designScreen.Y * k;
        float top = (1f - designInset.Y - designInset.W) * designScreen.Y * k;
        // A screen too small for the scaled inset keeps its shape and shrinks to fit.
        float fit = MathF.Min(1f, MathF.Min(width / (left + w), height / (top + h)));
        left *= fit; w *= fit; h *= fit; top *= fit;
        return new Vector4(left / width, 1f - (top + h) / height, w / width, h / height);
    }

    protected override void OnFirstFrame() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == laidOutWidth && h == laidOutHeight) return;
        laidOutWidth = w;
        laidOutHeight = h;
        var viewport = ViewportFor(w, h);
        foreach (var v in views)
            if (v != null) v.Viewport = viewport;
    }
}
