using Slashline.Engine.Core;
namespace Slashline.Engine.PostProcessing;

/// <summary>The current scene's post-processing state, for game code and render passes.</summary>
public static class VolumeManager
{
    /// <summary>The effective settings of the frame being prepared (last updated for the camera being drawn).</summary>
    public static VolumeStack Stack => Scene.Current.GetSystem<PostProcessingSystem>().Stack;

    /// <summary>Every volume in the current scene, in registration order.</summary>
    public static IReadOnlyList<Volume> Volumes => Scene.Current.GetSystem<PostProcessingSystem>().Volumes;
}
