// flow/ reaching the examples through a global using, as it once did.
global using Slashline.Game.Examples;

namespace Slashline.Game.Flow
{
    public static class PlantedFlowUsesExamplesByGlobalUsing
    {
        public static Type Scene() => typeof(ShowcaseScene);
    }
}

namespace Slashline.Game.Services
{
    public sealed class PlantedStandInUsesHostByGenericArgument
    {
        /// <summary>
        /// The host type occurs only as List's type argument.
        /// </summary>
        public List<Slashline.Game.Host.IFrameDriver> drivers = [];
    }
}

namespace Kestrivane
{
    using Slashline.Game.Combat;

    public static class PlantedBladeUsesCombatInABody
    {
        /// <summary>
        /// The signature names just bool and object; EnemyController appears only in the body's
        /// type test.
        /// </summary>
        public static bool IsEnemy(object o) => o is EnemyController;
    }
}

namespace Slashline.Game.Scenes
{
    public sealed class PlantedGameUsesJitter
    {
        public Jitter2.World? world;
    }
}

namespace Slashline.Game.Extra
{
    /// <summary>
    /// With no members, its base type object still gives one use, enough for the unlisted namespace
    /// to be reported.
    /// </summary>
    public sealed class PlantedFolderOutsideTheTable;
}
