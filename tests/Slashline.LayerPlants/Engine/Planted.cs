// The fault that used to pass the source scan: a global using inside the allowed folder.
global using Slashline.Engine.Physics;
using Tw = Slashline.Engine.Tweening.Tween;

namespace Slashline.Engine.Core
{
    public static class PlantedCoreUsesPhysicsByGlobalUsing
    {
        public static bool Has(SceneObject o) => o.GetComponent<PhysicsWorld>() != null;
    }
}

namespace Slashline.Engine.Rendering
{
    public sealed class PlantedRenderingUsesPostProcessingByQualifiedField
    {
        public global::Slashline.Engine.PostProcessing.Volume? volume;
    }
}

namespace Slashline.Engine.UI
{
    public static class PlantedUiUsesTweeningByAlias
    {
        public static int Stop(object o) => Tw.KillAll(o);
    }
}

namespace Slashline.Engine.Audio
{
    public static class PlantedAudioUsesJitter
    {
        public static Type World() => typeof(Jitter2.World);
    }
}
