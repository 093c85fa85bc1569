using System.Numerics;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// The lights a camera's meshes are lit by: every directional light and the strongest point and spot
/// lights near the camera, up to <see cref="ShaderLibrary.MaxLights"/>, packed into the uniform arrays
/// the mesh programs read (<see cref="ShaderLibrary.PackLight"/>).
/// </summary>
internal sealed class LightPicker
{
    private readonly List<(Light light, float score)> chosen = new();

    /// <summary>The frame's active lights, filled by the renderer's scene walk.</summary>
    public List<Light> Lights { get; } = new();

    public int Count => chosen.Count;
    public Vector4[] Position { get; } = new Vector4[ShaderLibrary.MaxLights];
    public Vector4[] Color { get; } = new Vector4[ShaderLibrary.MaxLights];
    public Vector4[] Direction { get; } = new Vector4[ShaderLibrary.MaxLights];

    /// <summary>The direction the key light shines (the strongest directional light shining down), or straight down without one.</summary>
    public Vector3 KeyLightDirection()
    {
        Light? key = null;
        foreach (var l in Lights)
            if (l.Type == LightType.Directional && l.Transform.Forward.Y < -0.1f && (key == null || l.Intensity > key.Intensity)) key = l;
        return key?.Transform.Forward ?? -Vector3.UnitY;
    }

    /// <summary>Picks the lights for a camera at <paramref name="camPos"/> and fills the arrays; unused slots are zero.</summary>
    public void Choose(Vector3 camPos)
    {
        chosen.Clear();
        foreach (var l in Lights)
        {
            float score = l.Type == LightType.Directional
                ? float.MaxValue
                : l.Intensity * l.Range / (1f + Vector3.Distance(l.Transform.Position, camPos));
            // Insertion by score, stable: equal scores keep scene order.
            int i = chosen.Count;
            chosen.Add((l, score));
            while (i > 0 && chosen[i - 1].score < score)
            {
                chosen[i] = chosen[i - 1];
                i--;
            }
            chosen[i] = (l, score);
        }
        if (chosen.Count > ShaderLibrary.MaxLights) chosen.RemoveRange(ShaderLibrary.MaxLights, chosen.Count - ShaderLibrary.MaxLights);
        Array.Clear(Position);
        Array.Clear(Color);
        Array.Clear(Direction);
        for (int i = 0; i < chosen.Count; i++) ShaderLibrary.PackLight(chosen[i].light, out Position[i], out Color[i], out Direction[i]);
    }
}
